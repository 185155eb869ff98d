using Shamble.Platform.Core;

namespace Shamble.Platform.Audio;

/// <summary>Where the player's ears are: spatial sources are heard by their distance from this object.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnAttached() => World.Audio.Listeners.Add(this);

    protected internal override void OnDetached() => World.Audio.Listeners.Remove(this);
}
