using Merla.Game.Scenes.Battle;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>One benchmark test: its title, the battlefield, the towers that defend it and the graphics preset it runs at.</summary>
public sealed record BenchmarkTest(int TestNo, string Title, LevelDesign Design, TowerPlacement[] Towers, TestPreset Preset);
