/*
 * Turns the speed of a collision into damage and spends it against a toughness that shrinks with
 * each survived hit. The armor threshold is checked only on the collision path, so direct calls to
 * ReceiveDamage bypass it. A hit larger than the remaining toughness goes on to the parameterless
 * Destroy, which hides the prop first and removes it later.
 */
using System.Numerics;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;

namespace Bulwark;

/// <summary>A destructible prop (crate, barrel): absorbs hits up to its toughness, is pushed by them, then breaks.</summary>
public sealed class Actor : Behaviour
{
    private const float ForceRadius = 0.25f;
    private const float EffectLifetime = 3f;
    private const float RemovalDelay = 2f;

    public ActorParameters parameters = new();
    public ActorFX VFX = new();
    public ActorAudio SFX = new();

    private Rigidbody? actor;

    protected override void Awake() => actor = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed > parameters.armor) ReceiveDamage(speed, Transform.Position);
    }

    public void ReceiveDamage(float damage, Vector3 position)
    {
        // Equality survives: with toughness 10, hits of 6 and 4 leave 4 and 0, then a hit of 1
        // breaks the prop.
        if (parameters.toughness >= damage)
        {
            parameters.toughness -= damage;
            actor?.AddExplosionForce(parameters.damageFactor * damage, position, ForceRadius);
            if (VFX.damageFX is { } hit) Destroy(Instantiate(hit, position, Quaternion.Identity), EffectLifetime);
            return;
        }
        if (VFX.deactivateFX is { } wreck) Destroy(Instantiate(wreck, Transform.Position, Quaternion.Identity), EffectLifetime);
        Destroy();
    }

    public void Destroy()
    {
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
        if (SFX.destroyClip is { } clip) GetComponent<AudioSource>()?.PlayOneShot(clip);
        // The object outlives its collider and renderer by this delay because its own AudioSource
        // is still playing the clip.
        Destroy(SceneObject, RemovalDelay);
    }
}
