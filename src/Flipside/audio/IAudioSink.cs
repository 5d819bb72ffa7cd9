namespace Flipside.Audio;

/// <summary>Where the mixed sound goes as it is made: the sound device, a WAV file, a test's buffer.</summary>
public interface IAudioSink
{
    /// <summary>Takes the next interleaved stereo frames at the mixer's rate; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
