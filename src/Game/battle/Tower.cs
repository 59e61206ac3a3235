namespace Bulwark;

/// <summary>A tower the player builds, selects, upgrades and sells; it finds the level controller itself.</summary>
public sealed class Tower : TowerBase
{
    private GameManager? gameManager;

    protected override GameManager? Controller => gameManager;

    protected override void Start()
    {
        gameManager = Scenes.FindComponent<GameManager>();
        if (!CheckTemplate()) return;
        ApplyRange();
        if (gameManager is not null) return;
        Log.Error("GameManager not found!");
        Enabled = false;
    }

    /// <summary>A tap on the tower shows its range and opens its control panel.</summary>
    protected override void OnMouseUp()
    {
        DetectCircle.SceneObject.SetActive(true);
        gameManager?.ActivateTowerControl(this);
    }
}
