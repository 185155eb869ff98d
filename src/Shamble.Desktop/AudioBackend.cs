using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;

namespace Shamble.Desktop;

/// <summary>Plays the world's audio sources on the sound device; silent when there is none.</summary>
public sealed class AudioBackend(Log log) : IDisposable
{
    private readonly Log _log = log;

    public void Update(World world)
    {
    }

    public void Dispose()
    {
    }
}
