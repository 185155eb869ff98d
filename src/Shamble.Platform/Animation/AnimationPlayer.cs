using Shamble.Platform.Core;

namespace Shamble.Platform.Animation;

/// <summary>
/// Plays named clips on its object: one at a time, with cross-fades between them, per-clip
/// speed and time, and events at clip times. A single-pass clip that ends stops playing and
/// holds its last pose (a death stays down). A clip used before it was added is added with its
/// usual length (see <see cref="Clips"/>).
/// </summary>
public sealed class AnimationPlayer : Component
{
    internal ClipPlayback Playback { get; }

    internal int Slot { get; set; } = -1;

    public AnimationPlayer() => Playback = new ClipPlayback(this);

    /// <summary>Adds a clip, or changes the length and looping of one already added.</summary>
    public void AddClip(string name, float length, bool loop) => Playback.Add(name, name, length, loop);

    public AnimationClipState this[string clip] => Clip(clip);

    /// <summary>The clip playing, or the last one played; null before any.</summary>
    public AnimationClipState? CurrentClip => Playback.Current;

    /// <summary>Plays a clip at once, stopping the others; a clip already playing goes on without rewinding.</summary>
    public void Play(string clip) => Playback.Play(Clip(clip), restart: false);

    /// <summary>Fades the clip in and the others out over <paramref name="fadeLength"/> seconds; a clip already playing goes on.</summary>
    public void CrossFade(string clip, float fadeLength = 0.3f) => Playback.CrossFade(Clip(clip), fadeLength, restart: false);

    /// <summary>True while the clip plays or fades out.</summary>
    public bool IsPlaying(string clip) => Playback.IsPlayingNamed(clip); // a player's slots are named as their clips

    /// <summary>True while <paramref name="clip"/>, one of this player's clips (see the indexer), plays or fades out.</summary>
    public bool IsPlaying(AnimationClipState clip) => Playback.IsPlaying(clip);

    public bool IsPlaying() => Playback.IsPlaying();

    /// <summary>Stops every clip and rewinds the current one.</summary>
    public void Stop() => Playback.Stop();

    /// <summary>For a unit that is used again: nothing playing, every clip at its start and normal speed.</summary>
    internal void Rewind() => Playback.Rewind();

    /// <summary>Calls <paramref name="callback"/> each time the clip passes <paramref name="time"/> seconds.</summary>
    public void AddEvent(string clip, float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Clip(clip).AddEvent(time, callback);
    }

    private AnimationClipState Clip(string clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Playback.Find(clip) ?? Playback.Add(clip, clip, World.Animation.Poses.DefaultLength(clip), World.Animation.Poses.LoopsByDefault(clip));
    }

    protected internal override void OnAttached() => Slot = World.Animation.Register(this);

    protected internal override void OnEnabledChanged() => World.Animation.Switched(this);

    protected internal override void OnActiveInHierarchyChanged(bool active) => World.Animation.Switched(this);

    protected internal override void OnDetached() => World.Animation.Unregister(this, Slot);
}
