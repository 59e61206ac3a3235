using Bulwark;
using Merla.Game.Benchmark;
using Merla.Game.Scenes.Battle;
using Merla.Platform.Core;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>
/// The three benchmark tests: battles that play themselves, defended by towers placed from the start
/// strongly enough to win. The load rises from test to test: more and tougher enemies, more towers
/// (so more projectiles and flames), more scenery casting shadows, and a higher graphics preset.
/// </summary>
public static class AutoTestScenes
{
    public static readonly IReadOnlyList<string> Names = [.. Enumerable.Range(1, BenchmarkRunner.LastTest).Select(BenchmarkRunner.SceneName)];

    public static void Register(SceneManager scenes)
    {
        foreach (var test in All()) scenes.Register(test.Design.Name, engine => Build(engine, test));
    }

    public static IEnumerable<BenchmarkTest> All() => [Test1(), Test2(), Test3()];

    public static AutoTestManager Build(Engine engine, BenchmarkTest test)
    {
        var field = Battlefield.Build(engine, test.Design, touchControl: false);
        foreach (var tower in test.Towers) field.PlaceTower(tower.Type, tower.Point, tower.Level);
        return BenchmarkOverlay.Add(engine, field.GameManager, field.Hud, test.TestNo, test.Preset, test.Title);
    }

    /// <summary>The meadow with one road: jeeps, a few tanks and planes; medium quality, hard shadows.</summary>
    public static BenchmarkTest Test1() => new(1, "Meadow",
        LevelScenes.Level1() with
        {
            Name = Names[0],
            Waves =
            [
                new WaveDesign(EnemyType.Jeep, 0, 8, 10, 2, 60, 10, 15),
                new WaveDesign(EnemyType.Tank, 0, 5, 5, 3, 300, 20, 40),
                new WaveDesign(EnemyType.Plane, 1, 10, 5, 3, 100, 15, 30),
                new WaveDesign(EnemyType.Jeep, 0, 10, 16, 1, 80, 10, 12),
                new WaveDesign(EnemyType.Tank, 0, 5, 6, 2, 350, 20, 40),
            ],
            Scenery = 140,
        },
        Mixed(8, 1),
        TestPresets.Test1);

    /// <summary>The desert crossroads: two roads and the sky at once, more of everything; high quality, hard shadows.</summary>
    public static BenchmarkTest Test2() => new(2, "Desert crossroads",
        LevelScenes.Level2() with
        {
            Name = Names[1],
            Waves =
            [
                new WaveDesign(EnemyType.Jeep, 0, 9, 14, 1, 80, 10, 12),
                new WaveDesign(EnemyType.Jeep, 1, 9, 14, 1, 80, 10, 12),
                new WaveDesign(EnemyType.Tank, 0, 5, 8, 2, 400, 20, 35),
                new WaveDesign(EnemyType.Plane, 2, 11, 10, 2, 120, 15, 25),
                new WaveDesign(EnemyType.Tank, 1, 5, 10, 2, 450, 25, 35),
            ],
            Scenery = 260,
        },
        Mixed(9, 2),
        TestPresets.Test2);

    /// <summary>The mountain pass under heavy attack: the most enemies, towers, flames and scenery; ultra quality, all shadows.</summary>
    public static BenchmarkTest Test3() => new(3, "Mountain pass",
        LevelScenes.Level3() with
        {
            Name = Names[2],
            Waves =
            [
                new WaveDesign(EnemyType.Jeep, 0, 10, 20, 1, 100, 10, 10),
                new WaveDesign(EnemyType.Tank, 0, 5, 10, 2, 500, 20, 35),
                new WaveDesign(EnemyType.Plane, 1, 11, 8, 2, 100, 10, 25),
                new WaveDesign(EnemyType.Jeep, 0, 11, 26, 1, 120, 10, 10),
                new WaveDesign(EnemyType.Tank, 0, 5, 12, 2, 600, 10, 35),
                new WaveDesign(EnemyType.Plane, 1, 11, 8, 2, 100, 10, 25),
            ],
            Scenery = 420,
        },
        // Rocket launchers, the only towers that reach planes, on the pads beside the air route.
        Towers(2, TowerType.RocketLauncher, TowerType.LightGun, TowerType.RocketLauncher, TowerType.FlameThrower, TowerType.LightGun,
            TowerType.FlameThrower, TowerType.RocketLauncher, TowerType.RocketLauncher, TowerType.LightGun),
        TestPresets.Test3);

    /// <summary>A tower on each of the first <paramref name="pads"/> pads, the three kinds in turn.</summary>
    private static TowerPlacement[] Mixed(int pads, int level) =>
        Towers(level, [.. Enumerable.Range(0, pads).Select(i => (TowerType)(i % 3))]);

    /// <summary>One tower of the given kind on each pad in turn, all at one level.</summary>
    private static TowerPlacement[] Towers(int level, params TowerType[] kinds) =>
        [.. kinds.Select((kind, pad) => new TowerPlacement(kind, pad, level))];
}
