namespace Merla.Game.Scenes.Battle;

/// <summary>The looks the battlefield's objects are painted with; each has its own textures.</summary>
public enum Surface
{
    Grass,
    Sand,
    Tundra,
    Road,
    Rock,
    Snow,
    Bark,
    Leaves,
    Pine,
    DryBush,
    Concrete,
    Roof,
    Pad,
    Steel,
    DarkSteel,
    Olive,
    Khaki,
    Camo,
    Tyre,
    Glass,
    Brass,
    Signal,
    Tracer,
    Range,
    Flag,
}
