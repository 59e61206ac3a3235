using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Physics;

namespace Bulwark;

public sealed partial class GameManager
{
    private const int PrimaryButton = 0;
    private const float BuildingTimeScale = 0.5f;
    private const float MaxPlacementDistance = 5f;
    private const float SelectionRadius = 5f;

    /// <summary>Starts positioning a new tower of the kind named; an unknown name builds the last kind again.</summary>
    public void BuildingModeOn(string type)
    {
        TowerToBuild = type switch
        {
            "lightgun" => LightGunTemplate,
            "rocketlauncher" => RocketLauncherTemplate,
            "flamethrower" => FlameThrowerTemplate,
            _ => TowerToBuild,
        };
        if (TowerToBuild is null) return;
        TempTower = Instantiate(TowerToBuild);
        Time.TimeScale = BuildingTimeScale;
    }

    /// <summary>Opens the panel of a tower the player clicked (the tower shows its own range first).</summary>
    public void ActivateTowerControl(Tower tower)
    {
        RightPanel.SetActive(true);
        TowerToEdit = tower;
        ShowUpgradeButtonFor(tower);
        UpdateTowerInfo();
    }

    public void DeactivateTowerControl()
    {
        RightPanel.SetActive(false);
        if (Component.IsAlive(TowerToEdit)) TowerToEdit!.DetectCircle.SceneObject.SetActive(false);
        TowerToEdit = null;
    }

    public void UpdateTowerInfo()
    {
        if (TowerToEdit is not { } tower) return;
        UpgradeButtonText.Text = "Upgrade " + TextForms.Int(tower.UpgradeCost) + "$";
        SellButtonText.Text = "Sell " + TextForms.Int(SalePrice(tower)) + "$";
        NameText.Text = tower.TowerName;
        LevelText.Text = "Level " + TextForms.Int(tower.Level + 1);
        DamageText.Text = "Damage " + TextForms.Int(tower.Damage[tower.Level]);
        RangeText.Text = "Range " + TextForms.Int(tower.Range[tower.Level]);
    }

    /// <summary>Buys the next level. The button is hidden at the last level, so the cap needs no check here.</summary>
    public void UpgradeTower()
    {
        if (TowerToEdit is not { } tower) return;
        if (Money < tower.UpgradeCost)
        {
            ThrowMoneyMessage();
            return;
        }
        tower.Upgrade();
        SpendMoney(tower.UpgradeCost);
        ShowUpgradeButtonFor(tower);
        LevelUpSound.Play();
        UpdateTowerInfo();
    }

    /// <summary>Half the purchase price comes back; upgrades are not refunded.</summary>
    public void SellTower()
    {
        if (TowerToEdit is not { } tower) return;
        AddMoney(SalePrice(tower));
        Destroy(tower.SceneObject);
        SellSound.Play();
        DeactivateTowerControl();
    }

    /// <summary>The tower being built follows the point of the scene under the pointer.</summary>
    private void PositioningTower()
    {
        if (TempTower is null || Rendering.MainCamera is not { } camera) return;
        if (Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit)) TempTower.Transform.Position = hit.Point;
    }

    /// <summary>On release the tower lands on the nearest tower point, or is thrown away.</summary>
    private void CreatingTower()
    {
        if (TempTower is null || TowerPoints.Length == 0) return;
        var point = NearestTowerPoint(TempTower.Transform.Position);
        if (!Input.GetMouseButtonUp(PrimaryButton)) return;
        var tower = TempTower.GetComponent<Tower>()
            ?? throw new InvalidOperationException($"\"{TempTower.Name}\" is being built but has no Tower component.");
        if (Money < tower.Cost)
        {
            ThrowMoneyMessage();
            speedResume();
            DiscardTempTower();
            return;
        }
        // Only the nearest point is considered: if it is taken, the tower is refused.
        if (Vector3.Distance(point.Transform.Position, TempTower.Transform.Position) > MaxPlacementDistance || point.Children.Count > 0)
        {
            DiscardTempTower();
            speedResume();
            ErrorSound.Play();
            return;
        }
        PlaceOn(point, tower);
    }

    private void PlaceOn(SceneObject point, Tower tower)
    {
        SpendMoney(tower.Cost);
        float height = MeasureHeight(point);
        tower.SceneObject.AddComponent(new SphereCollider { Radius = SelectionRadius });
        tower.Transform.Position = point.Transform.Position + new Vector3(0f, height, 0f);
        // Parenting occupies the point and wakes the tower up.
        tower.SceneObject.SetParent(point, keepWorldPlacement: true);
        TempTower = null;
        speedResume();
        BuildSound.Play();
    }

    /// <summary>Equal distances keep the earlier point; occupied points take part.</summary>
    private SceneObject NearestTowerPoint(Vector3 position)
    {
        var best = TowerPoints[0];
        float bestDistance = Vector3.Distance(best.Transform.Position, position);
        for (int i = 1; i < TowerPoints.Length; i++)
        {
            float distance = Vector3.Distance(TowerPoints[i].Transform.Position, position);
            if (distance >= bestDistance) continue;
            best = TowerPoints[i];
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The height of the point's mesh, measured with a box collider fitted to it for the moment.</summary>
    private static float MeasureHeight(SceneObject point)
    {
        var box = point.AddComponent(new BoxCollider());
        float height = box.WorldBounds.Size.Y;
        point.RemoveComponent(box);
        return height;
    }

    private void DiscardTempTower()
    {
        Destroy(TempTower);
        TempTower = null;
    }

    private void ShowUpgradeButtonFor(Tower tower) => UpgradeButton.SetActive(tower.Damage.Length != tower.Level + 1);

    private static int SalePrice(Tower tower) => tower.Cost / 2;

    /// <summary>Dragging outside the UI moves the camera against the pointer, within the level's limits.</summary>
    private void DoNavigation()
    {
        if (_eventSystem!.IsPointerOverUi()) return;
        bool drag = App.Platform == RuntimePlatform.Android ? IsTouchDrag() : Input.GetMouseButton(PrimaryButton) && TempTower is null;
        if (drag) Pan();
    }

    private bool IsTouchDrag()
    {
        if (TempTower is not null || Input.TouchCount == 0) return false;
        var touch = Input.GetTouch(0);
        return touch.Phase == TouchPhase.Moved && !_eventSystem!.IsPointerOverUi(touch.FingerId);
    }

    private void Pan()
    {
        if (Rendering.MainCamera is not { } camera) return;
        var position = camera.Transform.Position - new Vector3(Input.GetAxis("Mouse X"), 0f, Input.GetAxis("Mouse Y"));
        position.X = Clamp(position.X, X_Min, X_Max);
        position.Z = Clamp(position.Z, Z_Min, Z_Max);
        camera.Transform.Position = position;
    }

    /// <summary>A press outside the UI closes the tower panel.</summary>
    private void DeselectOnPressOutsideUi()
    {
        if (!Input.GetMouseButtonDown(PrimaryButton) || !Component.IsAlive(TowerToEdit)) return;
        if (App.Platform == RuntimePlatform.Android)
        {
            if (Input.TouchCount == 0 || _eventSystem!.IsPointerOverUi(Input.GetTouch(0).FingerId)) return;
        }
        else if (_eventSystem!.IsPointerOverUi())
        {
            return;
        }
        DeactivateTowerControl();
    }

    /// <summary>Unlike Math.Clamp this does not throw on crossed limits, so a level with bad limits still plays.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
