namespace Shamble.Platform.Audio;

/// <summary>The kinds of sound the player sets a volume for, under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>What happens in the fight and on the buttons.</summary>
    Effects,

    /// <summary>The city's background: traffic, birds, crickets, campfires.</summary>
    Ambience,
}
