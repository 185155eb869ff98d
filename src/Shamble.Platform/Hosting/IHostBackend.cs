using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Platform.Hosting;

/// <summary>
/// What a host swaps into the one frame loop (<see cref="FrameLoop"/>): its clock, its devices and its
/// drawing. The window is one back end; the headless host is another with none of them.
/// </summary>
public interface IHostBackend
{
    /// <summary>True once the player closed the window (or the process was asked to end).</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds since the last frame began, by this back end's clock.</summary>
    float NextDeltaTime();

    /// <summary>Reports what the devices did since the last frame through <paramref name="devices"/>.</summary>
    void ReadDevices(World world, DeviceInput devices);

    /// <summary>Draws the frame that was just stepped; <paramref name="last"/> on the run's final frame.</summary>
    void Present(World world, long frame, bool last);

    /// <summary>Waits until the next frame is due (a window holds its frame rate; headless does not wait).</summary>
    void WaitForNextFrame();
}
