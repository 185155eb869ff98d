using Shamble.Platform.Core;

namespace Shamble.Desktop;

/// <summary>Reads the mouse, touch screen and keyboard into the world's input state.</summary>
public sealed class InputBackend
{
    public void Read(World world)
    {
    }
}
