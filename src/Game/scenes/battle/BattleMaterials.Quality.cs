namespace Merla.Game.Scenes.Battle;

public sealed partial class BattleMaterials
{
    private readonly Dictionary<Surface, MaterialSet> _sets = [];

    /// <summary>What the quality choice picks from for a surface: its textures per texture level and its four materials, made once.</summary>
    public MaterialSet SetOf(Surface surface)
    {
        if (_sets.TryGetValue(surface, out var made)) return made;
        var set = MaterialSet.From(surface.ToString(), s => Albedo(surface, s), s => NormalMap(surface, s), k => Variant(surface, k));
        _sets[surface] = set;
        return set;
    }
}
