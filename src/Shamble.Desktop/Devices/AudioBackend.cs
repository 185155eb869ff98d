using Raylib_cs;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;

namespace Shamble.Desktop.Devices;

/// <summary>
/// Plays the world's mixed sound on the sound device (ALSA or PulseAudio, whichever the system
/// has). The world's mixer makes the one mono stream that a capture file also takes, so what is
/// heard and what is captured are the same samples; this queues each frame's block and feeds the
/// device's stream whenever one of its buffers has been played. With no sound device the game runs
/// silently, after one warning.
/// </summary>
public sealed unsafe class AudioBackend : IAudioSink, IDisposable
{
    /// <summary>Samples in each of the device stream's two buffers (about 35 ms).</summary>
    public const int BufferFrames = 1536;

    /// <summary>More queued than this and the oldest is dropped, so a stall cannot leave the sound lagging behind the game.</summary>
    private const int MostQueued = 4 * BufferFrames;

    private readonly World _world;
    private readonly float[] _queue = new float[MostQueued];
    private readonly float[] _buffer = new float[BufferFrames];
    private readonly bool _ready;
    private AudioStream _stream;
    private int _head;
    private int _count;

    public AudioBackend(World world)
    {
        _world = world;
        AlsaMessages.Silence();
        // The device's own complaint is left out: the warning below says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            world.Log.Warning("No sound device could be opened; the game runs silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioWorld.OutputRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
        world.Audio.AddSink(this);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (samples.Length >= MostQueued)
            samples = samples[^MostQueued..];
        int overflow = _count + samples.Length - MostQueued;
        if (overflow > 0)
        {
            _head = (_head + overflow) % MostQueued;
            _count -= overflow;
        }
        int tail = (_head + _count) % MostQueued;
        int first = Math.Min(samples.Length, MostQueued - tail);
        samples[..first].CopyTo(_queue.AsSpan(tail));
        samples[first..].CopyTo(_queue);
        _count += samples.Length;
    }

    /// <summary>Hands the device every whole buffer it has room for.</summary>
    public void Update()
    {
        if (!_ready)
            return;
        while (_count >= BufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            int first = Math.Min(BufferFrames, MostQueued - _head);
            _queue.AsSpan(_head, first).CopyTo(_buffer);
            _queue.AsSpan(0, BufferFrames - first).CopyTo(_buffer.AsSpan(first));
            _head = (_head + BufferFrames) % MostQueued;
            _count -= BufferFrames;
            fixed (float* data = _buffer)
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        _world.Audio.RemoveSink(this);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
