using Merla.Platform.Audio;

namespace Bulwark;

/// <summary>The sound a destructible prop makes when it breaks.</summary>
public sealed class ActorAudio
{
    public AudioClip? destroyClip;
}
