using System.Numerics;
using Merla.Platform.Core;

namespace Bulwark;

/// <summary>
/// Keeps a tower's range disc above the ground it covers, so hills inside the range do not cut through
/// it: while it shows, it rises to just above the highest ground under it (never below its place on the
/// tower). Without the level's ground heights it stays where the template put it.
/// </summary>
public sealed class RangeDisc : Behaviour
{
    /// <summary>Clearance over the highest ground under the disc.</summary>
    public const float Clearance = 0.15f;

    private const int Rings = 4;
    private const int SamplesPerRing = 16;

    private GameManager? gameManager;
    private float _restHeight;

    protected override void Start()
    {
        gameManager = Scenes.FindComponent<GameManager>();
        _restHeight = Transform.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (gameManager?.GroundHeight is not { } ground || SceneObject.Parent is not { } tower) return;
        var centre = tower.Transform.Position;
        float radius = 0.5f * Transform.LocalScale.X;
        float rest = centre.Y + _restHeight;
        float top = HighestGround(ground, centre, radius) + Clearance;
        Transform.Position = new Vector3(centre.X, MathF.Max(rest, top), centre.Z);
    }

    /// <summary>The highest of the ground heights at the centre and on rings out to <paramref name="radius"/>.</summary>
    public static float HighestGround(Func<float, float, float> ground, Vector3 centre, float radius)
    {
        float top = ground(centre.X, centre.Z);
        for (int ring = 1; ring <= Rings; ring++)
        {
            float r = radius * ring / Rings;
            for (int i = 0; i < SamplesPerRing; i++)
            {
                float angle = i * MathF.Tau / SamplesPerRing;
                top = MathF.Max(top, ground(centre.X + MathF.Cos(angle) * r, centre.Z + MathF.Sin(angle) * r));
            }
        }
        return top;
    }
}
