using System.Buffers.Binary;
using Shamble.Platform.Storage;

namespace Shamble.Platform.Audio;

/// <summary>
/// Writes the world's mixed sound to a WAV file (16-bit mono PCM at
/// <see cref="AudioWorld.OutputRate"/>), so a run's sound can be checked afterwards. It is an
/// <see cref="OutputFile"/>: written under a temporary name and put in place when the capture is
/// closed, so a run that dies leaves no half file behind.
/// </summary>
public sealed class WavCapture : IAudioSink, IDisposable
{
    private const int HeaderSize = 44;

    private readonly OutputFileWriter _output;
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[8192];
    private long _samples;
    private bool _closed;
    private IOException? _failure;

    /// <summary>Opens the capture; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be made.</summary>
    public WavCapture(string path)
    {
        _output = OutputFile.Begin(path);
        _file = _output.Stream;
        try
        {
            _file.Write(Header(0));
        }
        catch
        {
            _output.Dispose();
            throw;
        }
    }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => _samples / (double)AudioWorld.OutputRate;

    /// <summary>Adds samples; a write that fails (a full disk) ends the capture, and <see cref="Dispose"/> reports it.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed || _failure != null)
            return;
        try
        {
            Append(samples);
        }
        catch (IOException e)
        {
            _failure = e;
        }
    }

    private void Append(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            int count = Math.Min(samples.Length, _buffer.Length / 2);
            for (int i = 0; i < count; i++)
            {
                short value = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), value);
            }
            _file.Write(_buffer, 0, 2 * count);
            _samples += count;
            samples = samples[count..];
        }
    }

    /// <summary>Completes the header and puts the file in place; throws <see cref="IOException"/> when that, or an earlier write, failed.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            if (_failure != null)
                throw new IOException($"The sound capture could not be written: {_failure.Message}", _failure);
            _file.Position = 0;
            _file.Write(Header(_samples));
            _output.Commit();
        }
        finally
        {
            _output.Dispose();
        }
    }

    private static byte[] Header(long samples)
    {
        uint dataBytes = (uint)Math.Min(samples * 2, uint.MaxValue - HeaderSize);
        var h = new byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), AudioWorld.OutputRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), AudioWorld.OutputRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), dataBytes);
        return h;
    }
}
