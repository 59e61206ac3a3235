using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Bulwark;

/// <summary>Plays its object's sound whenever a jet passes through the trigger named "JetPass".</summary>
public sealed class JespassSound : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == "JetPass") GetComponent<AudioSource>()?.Play();
    }
}
