namespace Bulwark;

/// <summary>
/// A tower that stands in its scene from the start (the benchmark's): its level controller is wired
/// in the scene, and it is never selected, upgraded or sold.
/// </summary>
public sealed class Tower2 : TowerBase
{
    public GameManager? gameManager;

    protected override GameManager? Controller => gameManager;

    protected override void Start()
    {
        if (!CheckTemplate()) return;
        ApplyRange();
        if (gameManager is not null) return;
        Log.Error($"Tower2 \"{SceneObject.Path}\" has no GameManager wired.");
        Enabled = false;
    }
}
