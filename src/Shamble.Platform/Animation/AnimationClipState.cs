namespace Shamble.Platform.Animation;

/// <summary>One clip on a player: its length, looping, speed, current time and events.</summary>
public sealed class AnimationClipState
{
    internal AnimationClipState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback speed of this clip (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the current pass.</summary>
    public float Time { get; set; }
}
