namespace Shamble.Platform.Audio;

/// <summary>Takes the world's mixed sound as it is made: mono float samples at <see cref="AudioWorld.OutputRate"/>, one block per frame.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> samples);
}
