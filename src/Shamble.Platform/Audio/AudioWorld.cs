using Shamble.Platform.Core;

namespace Shamble.Platform.Audio;

/// <summary>Audio sources and generated clips; the back end plays what this describes.</summary>
public sealed class AudioWorld(World world)
{
    public World World { get; } = world;

    internal void Advance()
    {
    }
}
