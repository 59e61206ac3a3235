namespace Merla.Platform.Audio;

/// <summary>Speaker layouts of the audio output; the numbers are the stored "Sound" values.</summary>
public enum SpeakerMode { Raw = 0, Mono = 1, Stereo = 2, Quad = 3, Surround = 4, Mode5point1 = 5, Mode7point1 = 6, Prologic = 7 }
