using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Platform.Hosting;

/// <summary>
/// Where a frame's input comes from instead of the devices: a recorded run played back. Asked once
/// before each frame with that frame's index (0 for the first).
/// </summary>
public interface IInputPlayback
{
    /// <summary>Applies the events recorded for <paramref name="frame"/>.</summary>
    void Feed(long frame, DeviceInput devices);

    /// <summary>How many frames the recording holds; the loop ends after the last.</summary>
    long FrameCount { get; }
}

/// <summary>
/// The game's frame loop, the same for the window and the headless host: input from the devices
/// (or a playback), one world step, drawing, then waiting for the next frame. The back end supplies
/// the clock, the devices and the drawing; everything else is this code.
/// </summary>
public sealed class FrameLoop
{
    private readonly World _world;
    private readonly IHostBackend _backend;

    public FrameLoop(World world, IHostBackend backend)
    {
        _world = world;
        _backend = backend;
        Devices = new DeviceInput(world);
    }

    public DeviceInput Devices { get; }

    /// <summary>Frames to run before the loop ends by itself, or null.</summary>
    public long? FrameLimit { get; set; }

    /// <summary>
    /// A frame time to use instead of the back end's clock, so a windowed run steps exactly like a
    /// headless one (a recording or a replay), or null.
    /// </summary>
    public float? FixedDeltaTime { get; set; }

    /// <summary>When set, input comes from here and not from the devices.</summary>
    public IInputPlayback? Playback { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; private set; }

    /// <summary>After each frame is stepped and drawn, with the number of frames stepped so far.</summary>
    public event Action<long>? FrameEnded;

    /// <summary>Loads <paramref name="scene"/> and runs until the window closes, the game quits or a limit is reached.</summary>
    public void Run(int scene)
    {
        _world.Scenes.LoadScene(scene);
        while (!_backend.CloseRequested)
        {
            float dt = _backend.NextDeltaTime();
            if (FixedDeltaTime is float fixedDt)
                dt = fixedDt;
            if (Playback != null)
                Playback.Feed(Frame, Devices);
            else
                _backend.ReadDevices(_world, Devices);

            _world.Step(dt);
            Frame++;
            bool last = Frame >= FrameLimit || _world.App.QuitRequested || Playback != null && Frame >= Playback.FrameCount;
            _backend.Present(_world, Frame, last);
            FrameEnded?.Invoke(Frame);
            if (last)
                break;
            _backend.WaitForNextFrame();
        }
    }
}
