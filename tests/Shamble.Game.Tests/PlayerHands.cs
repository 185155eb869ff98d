using Shamble.Platform.Hosting;
using Shamble.Platform.Input;

namespace Shamble.Game.Tests;

/// <summary>A player's presses as the devices report them: down for one frame, then up for one.</summary>
internal sealed class PlayerHands(HeadlessHost host)
{
    private readonly DeviceInput _devices = new(host.World);

    public DeviceInput Devices => _devices;

    public void Key(Key key)
    {
        _devices.Apply(InputEvent.KeyChange(key, true));
        host.Step();
        _devices.Apply(InputEvent.KeyChange(key, false));
        host.Step();
    }

    /// <summary>A press on the pad, plugging it in first if it is not.</summary>
    public void Pad(PadButton button)
    {
        _devices.Apply(InputEvent.PadPlugged(true));
        _devices.Apply(InputEvent.PadButtonChange(button, true));
        host.Step();
        _devices.Apply(InputEvent.PadButtonChange(button, false));
        host.Step();
    }
}
