using Merla.Platform.Core;

namespace Bulwark;

public sealed partial class GameManager
{
    private const int BulletsPerTowerPoint = 30;
    private const int RocketsPerTowerPoint = 5;

    /// <summary>Every shot of the level comes from here: nothing is created while the battle runs.</summary>
    private void CreateBulletsPool() =>
        BulletsPool = CreatePool<Bullet>(BulletTemplate, "BulletsPool", BulletsPerTowerPoint * TowerPoints.Length, out BulletsPoolParent);

    private void CreateRocketsPool() =>
        RocketsPool = CreatePool<Rocket>(RocketTemplate, "RocketsPool", RocketsPerTowerPoint * TowerPoints.Length, out RocketsPoolParent);

    /// <summary>
    /// Keys 0 to <paramref name="size"/> − 1, every item parked inactive under a new root object. Items
    /// are deactivated before any of their start hooks can run, so each starts at its first firing.
    /// </summary>
    private Dictionary<int, T> CreatePool<T>(Template template, string parentName, int size, out SceneObject parent) where T : class
    {
        var pool = new Dictionary<int, T>(size);
        parent = Scenes.Create(parentName);
        for (int key = 0; key < size; key++)
        {
            var clone = Instantiate(template);
            pool[key] = Required<T>(clone, template);
            clone.SetActive(false);
            clone.SetParent(parent);
        }
        return pool;
    }
}
