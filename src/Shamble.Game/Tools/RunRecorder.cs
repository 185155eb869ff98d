using Shamble.Platform.Hosting;
using Shamble.Platform.Input;

namespace Shamble.Game.Tools;

/// <summary>Writes down every device event a frame loop applies, with the frame it came before.</summary>
public sealed class RunRecorder
{
    private readonly FrameLoop _loop;
    private readonly RunStart _start;
    private readonly List<RecordedInput> _inputs = [];

    public RunRecorder(FrameLoop loop, RunStart start)
    {
        _loop = loop;
        _start = start;
        loop.Devices.Applied += e => _inputs.Add(new RecordedInput(_loop.Frame, e));
    }

    /// <summary>The run so far: its start, its input and the frames stepped.</summary>
    public RunRecording Recording() => new(_start, [.. _inputs], _loop.Frame);
}

/// <summary>Feeds a recorded run's events to the frame loop in place of the devices.</summary>
public sealed class RunPlayback(RunRecording recording) : IInputPlayback
{
    private readonly RunRecording _recording = recording;
    private int _next;

    public long FrameCount => _recording.Frames;

    public void Feed(long frame, DeviceInput devices)
    {
        var inputs = _recording.Inputs;
        while (_next < inputs.Count && inputs[_next].Frame <= frame)
            devices.Apply(inputs[_next++].Event);
    }
}
