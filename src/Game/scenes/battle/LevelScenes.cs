using System.Numerics;
using Bulwark;
using Merla.Platform.Core;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The three hand-played levels, from a meadow with one road to a mountain pass under heavy attack.
/// Each gets harder: longer and stronger waves, more planes, less money to start with.
/// </summary>
public static class LevelScenes
{
    public static readonly IReadOnlyList<string> Names = ["Level1", "Level2", "Level3"];

    public static void Register(SceneManager scenes)
    {
        foreach (string name in Names) scenes.Register(name, engine => Battlefield.Build(engine, Design(name)));
    }

    /// <summary>A level as it is played by hand (see <see cref="ForHandPlay"/>).</summary>
    public static LevelDesign Design(string name) => ForHandPlay(name switch
    {
        "Level1" => Level1(),
        "Level2" => Level2(),
        "Level3" => Level3(),
        _ => throw new ArgumentException($"There is no level \"{name}\".", nameof(name)),
    });

    /// <summary>
    /// In hand play the camera backs off until the route entries and the base show clear of the HUD, and
    /// may be panned: it sees more than the benchmark's fixed camera, so the land reaches out further
    /// (scenery as dense as before) and no edge of the world comes into view. The benchmark keeps the
    /// designs' land, so its workload stays what it was.
    /// </summary>
    public static LevelDesign ForHandPlay(LevelDesign design)
    {
        var land = design.Terrain;
        var wider = land with { Width = land.Width * HandPlayWidth, Depth = land.Depth + HandPlayDepth };
        float area = wider.Width * wider.Depth / (land.Width * land.Depth);
        return design with { Terrain = wider, Scenery = (int)MathF.Round(design.Scenery * area) };
    }

    private const float HandPlayWidth = 2f, HandPlayDepth = 60f;

    /// <summary>A green valley: one road that winds twice across the field, and a few planes late on.</summary>
    public static LevelDesign Level1() => new(
        "Level1",
        new TerrainDesign(Biome.Meadow, 200f, 140f, 16f, 101),
        [
            new RouteDesign("Road", P((-45, 58), (-40, 30), (-5, 26), (30, 30), (42, 12), (20, 0), (-30, -2), (-38, -16), (-15, -24), (0, -30))),
            new RouteDesign("Sky", P((60, 70), (30, 30), (-5, 5), (0, -30)), 14f),
        ],
        [
            new WaveDesign(EnemyType.Jeep, 0, 7, 6, 3, 60, 10, 15),
            new WaveDesign(EnemyType.Jeep, 0, 8, 8, 2, 80, 10, 15),
            new WaveDesign(EnemyType.Tank, 0, 4, 4, 4, 350, 20, 40),
            new WaveDesign(EnemyType.Jeep, 0, 9, 12, 1, 90, 10, 12),
            new WaveDesign(EnemyType.Plane, 1, 10, 4, 3, 70, 10, 30),
            new WaveDesign(EnemyType.Tank, 0, 4, 5, 3, 450, 20, 40),
        ],
        P((1, -7), (1, 6), (-24, -9), (32, 19), (-34, 35), (-15, -16), (22, 24), (2, 33)),
        new Vector2(0f, -30f),
        150,
        new CameraDesign(new Vector3(0f, 70f, -60f), 55f, 50f, -25f, 25f, -66f, -48f),
        140);

    /// <summary>A desert crossroads: two roads meet before the base, and planes come over the top.</summary>
    public static LevelDesign Level2() => new(
        "Level2",
        new TerrainDesign(Biome.Desert, 200f, 140f, 12f, 202),
        [
            new RouteDesign("West", P((-78, 42), (-48, 38), (-30, 20), (-35, 4), (-15, -6), (0, -14), (0, -30))),
            new RouteDesign("East", P((78, 46), (46, 40), (32, 22), (38, 5), (15, -5), (0, -14), (0, -30))),
            new RouteDesign("Sky", P((0, 72), (-12, 40), (10, 10), (0, -30)), 15f),
        ],
        [
            new WaveDesign(EnemyType.Jeep, 0, 8, 8, 2, 80, 10, 12),
            new WaveDesign(EnemyType.Jeep, 1, 8, 8, 2, 90, 10, 12),
            new WaveDesign(EnemyType.Plane, 2, 10, 5, 3, 60, 10, 25),
            new WaveDesign(EnemyType.Tank, 0, 4, 5, 4, 450, 20, 35),
            new WaveDesign(EnemyType.Jeep, 1, 10, 14, 1, 110, 10, 10),
            new WaveDesign(EnemyType.Plane, 2, 11, 7, 2, 90, 10, 25),
            new WaveDesign(EnemyType.Tank, 1, 5, 7, 3, 600, 25, 35),
        ],
        P((-23, 5), (23, 6), (4, -3), (-7, -17), (8, -15), (-42, 24), (43, 27), (-7, -2), (58, 34)),
        new Vector2(0f, -30f),
        170,
        new CameraDesign(new Vector3(0f, 70f, -60f), 55f, 50f, -30f, 30f, -66f, -48f),
        120);

    /// <summary>A mountain pass: one long road between the peaks, heavy armour and air raids, little money.</summary>
    public static LevelDesign Level3() => new(
        "Level3",
        new TerrainDesign(Biome.Alpine, 200f, 150f, 22f, 303),
        [
            new RouteDesign("Pass", P((62, 66), (40, 46), (-18, 42), (-44, 28), (-40, 10), (10, 12), (42, 2), (36, -16), (0, -18), (-18, -24), (-6, -32))),
            new RouteDesign("Sky", P((-72, 66), (-30, 32), (5, 2), (-6, -32)), 16f),
        ],
        [
            new WaveDesign(EnemyType.Jeep, 0, 9, 10, 2, 100, 10, 12),
            new WaveDesign(EnemyType.Tank, 0, 4, 5, 4, 500, 20, 35),
            new WaveDesign(EnemyType.Plane, 1, 11, 6, 2, 80, 10, 25),
            new WaveDesign(EnemyType.Jeep, 0, 10, 16, 1, 130, 10, 10),
            new WaveDesign(EnemyType.Tank, 0, 5, 7, 3, 700, 25, 35),
            new WaveDesign(EnemyType.Plane, 1, 12, 9, 2, 100, 12, 25),
            new WaveDesign(EnemyType.Jeep, 0, 11, 20, 1, 160, 10, 10),
            new WaveDesign(EnemyType.Tank, 0, 5, 9, 3, 900, 34, 40),
        ],
        P((-25, 33), (-3, 5), (32, -9), (-38, 23), (6, -24), (-11, -14), (-12, 36), (9, 6), (29, 2)),
        new Vector2(-6f, -32f),
        160,
        new CameraDesign(new Vector3(0f, 72f, -62f), 55f, 50f, -30f, 30f, -68f, -50f),
        160);

    private static Vector2[] P(params (float X, float Z)[] points) => [.. points.Select(p => new Vector2(p.X, p.Z))];
}
