namespace Merla.Platform.Audio;

/// <summary>How the audio output runs.</summary>
public sealed record AudioConfiguration(SpeakerMode SpeakerMode, int DspBufferSize, int SampleRate, int NumRealVoices, int NumVirtualVoices)
{
    public static AudioConfiguration Default { get; } = new(SpeakerMode.Stereo, 1024, 48000, 32, 512);

    /// <summary>Null when the configuration can be used, else why not.</summary>
    public string? Problem() =>
        !Enum.IsDefined(SpeakerMode) ? $"unknown speaker mode {(int)SpeakerMode}"
        : DspBufferSize <= 0 ? "the DSP buffer size must be above 0"
        : SampleRate <= 0 ? "the sample rate must be above 0"
        : NumRealVoices <= 0 || NumVirtualVoices < NumRealVoices ? "voices must be above 0, with at least as many virtual as real ones"
        : null;
}
