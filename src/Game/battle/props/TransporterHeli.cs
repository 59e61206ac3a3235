/*
 * Runs a two-step arrival driven by trigger contacts, matched by object name: the finish point
 * sets one flag and the pad the other, and neither is cleared again. Update descends only between
 * the two.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Physics;

namespace Bulwark;

/// <summary>A transport helicopter: follows its path to the finish point, then sinks onto its landing pad.</summary>
public sealed class TransporterHeli : Behaviour
{
    private static readonly Quaternion LandingHeading = MathX.FromEuler(0f, 90f, 0f);

    private bool arrived;
    private bool landed;

    public bool Arrived => arrived;

    public bool Landed => landed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == "TransportFinishPoint" && !arrived)
        {
            arrived = true;
            Log.Debug("Finished");
            if (GetComponent<PathFollower>() is { } follower) follower.Enabled = false;
        }
        if (other.SceneObject.Name == "HeliPist" && !landed)
        {
            landed = true;
            Log.Debug("Landed");
        }
    }

    protected override void Update()
    {
        if (!arrived || landed) return;
        float dt = Time.DeltaTime;
        Transform.Translate(new Vector3(0f, -0.5f * dt, 0f), Space.World);
        // Each frame closes roughly 0.2 * dt of the turn still left, about 18 % over the first
        // second, so it slows near the heading and stops wherever it is on landing.
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, LandingHeading, MathF.Min(0.2f * dt, 1f)));
    }
}
