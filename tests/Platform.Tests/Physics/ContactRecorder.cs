using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

/// <summary>Writes every contact its object takes part in to a shared list, as "self>other".</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Events { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Name}>{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Events.Add($"{Name}x{collision.Collider.Name}");
    }
}
