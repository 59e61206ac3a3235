using Merla.Platform.Audio;

namespace Bulwark;

/// <summary>A turret's shot sound.</summary>
public sealed class TurretAudio
{
    public AudioClip? shotClip;
}
