using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// What makes the field look fought over rather than a test pattern: roads along the ground routes,
/// the base's buildings, and trees, rocks and bushes of the level's biome scattered over the hills.
/// None of it has a collider, so it never stands in the way of a pointer or a unit.
/// </summary>
public sealed class Scenery(BattleMaterials materials)
{
    private const float RoadStep = 3f;
    private const float RoadWidth = 5.5f;
    private const float RoadHeight = 0.06f;
    private const float JointHeight = RoadHeight * 0.6f;

    private readonly Mesh _unitBox = Mesh.Box(Vector3.One);
    private readonly Mesh _unitSphere = Mesh.Sphere(0.5f, 12);
    private readonly Mesh _unitCylinder = Mesh.Cylinder(0.5f, 1f, 12);
    private readonly Mesh _unitCone = Mesh.Cone(0.5f, 1f, 12);
    private readonly Mesh _roadPiece = Mesh.Box(new Vector3(RoadWidth, RoadHeight, 1f), "Road");
    // A little lower than the pieces, so that where both lie the piece's top is the one seen.
    private readonly Mesh _roadJoint = Mesh.Cylinder(RoadWidth / 2f, JointHeight, 32, "RoadJoint");

    /// <summary>
    /// A road along a ground path, just above the level ground: straight pieces from one point of the
    /// spline to the next, each as long as the chord between them, with a round joint at every point,
    /// so bends are rounded and have no notches.
    /// </summary>
    public void Road(SceneObject parent, SplinePath path)
    {
        var points = RoadPoints(path);
        for (int i = 0; i < points.Count; i++)
        {
            Lay(parent, "RoadJoint", _roadJoint, JointHeight, points[i], Quaternion.Identity, Vector3.One);
            if (i == 0) continue;
            var chord = points[i] - points[i - 1];
            var along = new Vector3(chord.X, 0f, chord.Z);
            if (along.LengthSquared() < 1e-6f) continue;
            Lay(parent, "Road", _roadPiece, RoadHeight, (points[i] + points[i - 1]) * 0.5f, MathX.LookRotation(along), new Vector3(1f, 1f, along.Length()));
        }
    }

    /// <summary>Points every <see cref="RoadStep"/> along the path, and its end.</summary>
    public static List<Vector3> RoadPoints(SplinePath path)
    {
        float length = path.Length;
        var points = new List<Vector3>();
        for (float d = 0f; d < length; d += RoadStep) points.Add(path.PointAt(d));
        points.Add(path.PointAt(length));
        return points;
    }

    private void Lay(SceneObject parent, string name, Mesh mesh, float height, Vector3 at, Quaternion rotation, Vector3 scale)
    {
        var part = materials.Part(parent, name, mesh, Surface.Road, at with { Y = at.Y + height / 2f });
        part.Transform.Rotation = rotation;
        part.Transform.LocalScale = scale;
        part.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>The player's base: a bunker behind the gate at <paramref name="gate"/>, facing the road that arrives along <paramref name="arrival"/>.</summary>
    public SceneObject Base(Engine engine, Vector3 gate, Vector3 arrival)
    {
        var root = engine.Scenes.Create("Base");
        root.Transform.Position = gate;
        root.Transform.Rotation = MathX.LookRotation(new Vector3(arrival.X, 0f, arrival.Z));
        Box(root, "Bunker", Surface.Concrete, new(0f, 2f, 7f), new(12f, 4f, 8f));
        Box(root, "Roof", Surface.Roof, new(0f, 4.3f, 7f), new(12.8f, 0.6f, 8.8f));
        Box(root, "Door", Surface.DarkSteel, new(0f, 1.4f, 2.9f), new(3.4f, 2.8f, 0.2f));
        Box(root, "Sign", Surface.Signal, new(0f, 3.3f, 2.9f), new(5f, 0.5f, 0.1f));
        foreach (float x in new[] { -7.8f, 7.8f })
        {
            Cylinder(root, "Silo", Surface.Steel, new(x, 2f, 8f), new(2.6f, 4f, 2.6f));
            Sphere(root, "SiloTop", Surface.Steel, new(x, 4f, 8f), new(2.6f, 1.2f, 2.6f));
            Box(root, "Sandbags", Surface.Khaki, new(x * 0.75f, 0.6f, -0.5f), new(4.5f, 1.2f, 1.4f));
        }
        Cylinder(root, "FlagPole", Surface.Steel, new(4.5f, 6.5f, 10f), new(0.2f, 5f, 0.2f));
        Box(root, "Flag", Surface.Flag, new(5.6f, 8.2f, 10f), new(2.2f, 1.3f, 0.06f));
        Cylinder(root, "Mast", Surface.DarkSteel, new(-3f, 5.6f, 8f), new(0.3f, 2f, 0.3f));
        Sphere(root, "Dish", Surface.Steel, new(-3f, 6.8f, 8f), new(2.2f, 0.5f, 2.2f));
        return root;
    }

    /// <summary>Scatters <paramref name="count"/> pieces of the biome's scenery over ground that is not kept level.</summary>
    public void Scatter(SceneObject parent, TerrainField field, int count, int seed)
    {
        var random = new Random(seed);
        int placed = 0;
        for (int attempt = 0; placed < count && attempt < count * 20; attempt++)
        {
            var point = new Vector2(((float)random.NextDouble() - 0.5f) * field.Width * 0.96f, ((float)random.NextDouble() - 0.5f) * field.Depth * 0.96f);
            if (field.ClearanceAt(point) < 2f) continue;
            var spot = parent.Engine.Scenes.Create("Scenery", parent);
            spot.Transform.Position = new Vector3(point.X, field.HeightAt(point.X, point.Y) - 0.15f, point.Y);
            spot.Transform.Rotation = MathX.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
            float size = 0.7f + (float)random.NextDouble() * 0.7f;
            spot.Transform.LocalScale = new Vector3(size);
            Piece(spot, field.Design.Biome, random.Next(10));
            placed++;
        }
    }

    /// <summary>One piece: mostly plants, some rocks; <paramref name="roll"/> from 0 to 9 picks which.</summary>
    private void Piece(SceneObject spot, Biome biome, int roll)
    {
        if (roll >= 7)
        {
            Rock(spot, biome);
            return;
        }
        switch (biome)
        {
            case Biome.Meadow when roll < 5: BroadleafTree(spot); break;
            case Biome.Meadow: Bush(spot, Surface.Leaves); break;
            case Biome.Desert when roll < 3: Cactus(spot); break;
            case Biome.Desert: Bush(spot, Surface.DryBush); break;
            default: PineTree(spot, roll < 3); break;
        }
    }

    private void BroadleafTree(SceneObject spot)
    {
        Cylinder(spot, "Trunk", Surface.Bark, new(0f, 1.4f, 0f), new(0.5f, 2.8f, 0.5f));
        Sphere(spot, "Crown", Surface.Leaves, new(0f, 3.6f, 0f), new(3.2f, 2.8f, 3.2f));
        Sphere(spot, "Crown", Surface.Leaves, new(0.7f, 4.4f, 0.3f), new(2f, 1.8f, 2f));
    }

    private void PineTree(SceneObject spot, bool snowy)
    {
        Cylinder(spot, "Trunk", Surface.Bark, new(0f, 1f, 0f), new(0.45f, 2f, 0.45f));
        Cone(spot, "Needles", Surface.Pine, new(0f, 3f, 0f), new(3.2f, 3.2f, 3.2f));
        Cone(spot, "Needles", snowy ? Surface.Snow : Surface.Pine, new(0f, 4.8f, 0f), new(2.3f, 2.6f, 2.3f));
        Cone(spot, "Top", snowy ? Surface.Snow : Surface.Pine, new(0f, 6.2f, 0f), new(1.4f, 1.8f, 1.4f));
    }

    private void Cactus(SceneObject spot)
    {
        Cylinder(spot, "Stem", Surface.Leaves, new(0f, 1.6f, 0f), new(0.6f, 3.2f, 0.6f));
        Cylinder(spot, "Arm", Surface.Leaves, new(0.55f, 2f, 0f), new(0.4f, 1.2f, 0.4f));
        Cylinder(spot, "Arm", Surface.Leaves, new(-0.5f, 2.5f, 0f), new(0.35f, 1f, 0.35f));
    }

    private void Bush(SceneObject spot, Surface surface)
    {
        Sphere(spot, "Bush", surface, new(0f, 0.5f, 0f), new(1.8f, 1.2f, 1.6f));
        Sphere(spot, "Bush", surface, new(0.7f, 0.4f, 0.4f), new(1.1f, 0.9f, 1.1f));
    }

    private void Rock(SceneObject spot, Biome biome)
    {
        var surface = biome == Biome.Desert ? Surface.Sand : Surface.Rock;
        Sphere(spot, "Rock", Surface.Rock, new(0f, 0.5f, 0f), new(2.6f, 1.6f, 2f));
        Sphere(spot, "Rock", surface, new(1f, 0.3f, 0.6f), new(1.2f, 0.9f, 1.3f));
        if (biome == Biome.Alpine) Sphere(spot, "Snow", Surface.Snow, new(0f, 1.15f, 0f), new(1.8f, 0.4f, 1.4f));
    }

    private void Box(SceneObject parent, string name, Surface surface, Vector3 position, Vector3 size) =>
        materials.Part(parent, name, _unitBox, surface, position, scale: size);

    private void Sphere(SceneObject parent, string name, Surface surface, Vector3 position, Vector3 size) =>
        materials.Part(parent, name, _unitSphere, surface, position, scale: size);

    private void Cylinder(SceneObject parent, string name, Surface surface, Vector3 position, Vector3 size) =>
        materials.Part(parent, name, _unitCylinder, surface, position, scale: size);

    private void Cone(SceneObject parent, string name, Surface surface, Vector3 position, Vector3 size) =>
        materials.Part(parent, name, _unitCone, surface, position, scale: size);
}
