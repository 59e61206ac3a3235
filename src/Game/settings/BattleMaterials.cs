using Merla.Platform.Rendering;

/// <summary>
/// The material sets of a battle scene, one per kind of rendered object. Make one per scene build and
/// hand each template its set, so a kind's objects share materials and textures.
/// </summary>
public sealed class BattleMaterials
{
    private BattleMaterials()
    {
        Terrain = MaterialSet.Create("Terrain", Color.FromBytes(104, 124, 70), seed: 11, shininess: 0.05f);
        Towers = MaterialSet.Create("Tower", Color.FromBytes(132, 140, 150), seed: 23, shininess: 0.7f);
        Enemies = MaterialSet.Create("Enemy", Color.FromBytes(150, 136, 92), seed: 37, shininess: 0.4f);
        TowerPoints = MaterialSet.Create("Tower point", Color.FromBytes(170, 166, 156), seed: 41, shininess: 0.1f);
        Props = MaterialSet.Create("Prop", Color.FromBytes(120, 88, 60), seed: 53, shininess: 0.2f);
    }

    public MaterialSet Terrain { get; }
    public MaterialSet Towers { get; }
    public MaterialSet Enemies { get; }
    public MaterialSet TowerPoints { get; }
    public MaterialSet Props { get; }

    public static BattleMaterials Create() => new();
}
