using Shamble.Platform.Core;

namespace Shamble.Platform.Animation;

/// <summary>Plays named clips on its object, with cross-fades and clip-time events.</summary>
public sealed class AnimationPlayer : Component
{
    public void AddClip(string name, float length, bool loop)
    {
    }

    public AnimationClipState this[string clip] => new(clip, 1f, true);

    public void Play(string clip)
    {
    }

    public void CrossFade(string clip, float fadeLength = 0.3f)
    {
    }

    public bool IsPlaying(string clip) => false;

    public bool IsPlaying() => false;

    public void Stop()
    {
    }

    public void AddEvent(string clip, float time, Action callback)
    {
    }
}
