using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Physics;

namespace Bulwark;

public sealed partial class GameManager
{
    private const int PrimaryButton = 0;
    private const int SecondaryButton = 1;
    private const float BuildingTimeScale = 0.5f;
    // How far, in window pixels, the pointer may move between press and release and still be a click, not a drag.
    private const float ClickSlop = 6f;
    public const string TooFarReason = "too far from a free pad";
    public const string PadTakenReason = "pad taken";
    public const string NoMoneyReason = "not enough money";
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
        // Another build button while a tower is held swaps the kind instead of leaving the first one behind.
        if (TempTower is not null) DiscardTempTower();
        TempTower = Instantiate(TowerToBuild);
        _buildingByClick = false;
        Time.TimeScale = BuildingTimeScale;
    }

    /// <summary>
    /// The build button was clicked (pressed and released on it) rather than dragged from: the tower keeps
    /// following the pointer, and the next click places or refuses it as a drag's release would.
    /// </summary>
    public void BuildingByClick()
    {
        if (TempTower is null) return;
        _buildingByClick = true;
        _releaseEndedButtonClick = true;
    }

    /// <summary>Right-click, Esc, or a click-built tower's next press on the HUD: the tower is thrown away and the speed restored. False when nothing was being built.</summary>
    public bool CancelBuilding()
    {
        if (TempTower is null) return false;
        DiscardTempTower();
        speedResume();
        return true;
    }

    /// <summary>Opens the panel of a tower the player clicked (the tower shows its own range first).</summary>
    public void ActivateTowerControl(Tower tower)
    {
        RightPanel.SetActive(true);
        _panelOpenedInFrame = Time.FrameCount;
        _UI_Controller?.PlaceTowerPanelAwayFrom(tower.Transform.Position);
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
        if (!Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit)) return;
        // A built tower's selection sphere stands over its pad: pointing at the tower is pointing at its
        // pad, so a release there is refused as a taken pad, not as a point in the air beside it.
        var hitObject = hit.Collider.SceneObject;
        TempTower.Transform.Position = hitObject.GetComponent<Tower>() is not null && hitObject.Parent is not null ? hitObject.Transform.Position : hit.Point;
    }

    /// <summary>On release the tower lands on the nearest tower point, or is thrown away.</summary>
    private void CreatingTower()
    {
        if (TempTower is null || TowerPoints.Length == 0) return;
        if (CancelRequested())
        {
            CancelBuilding();
            return;
        }
        var point = NearestTowerPoint(TempTower.Transform.Position);
        if (!Input.GetMouseButtonUp(PrimaryButton)) return;
        if (_releaseEndedButtonClick)
        {
            _releaseEndedButtonClick = false;
            return;
        }
        var tower = TempTower.GetComponent<Tower>()
            ?? throw new InvalidOperationException($"\"{TempTower.Name}\" is being built but has no Tower component.");
        if (Money < tower.Cost)
        {
            ThrowMoneyMessage();
            speedResume();
            DiscardTempTower();
            _UI_Controller?.ShowRefusal(NoMoneyReason);
            return;
        }
        // Only the nearest point is considered: if it is taken, the tower is refused.
        bool tooFar = Vector3.Distance(point.Transform.Position, TempTower.Transform.Position) > MaxPlacementDistance;
        if (tooFar || point.Children.Count > 0)
        {
            DiscardTempTower();
            speedResume();
            ErrorSound.Play();
            _UI_Controller?.ShowRefusal(tooFar ? TooFarReason : PadTakenReason);
            return;
        }
        PlaceOn(point, tower);
    }

    /// <summary>
    /// A right-click cancels; so does, for a tower built by clicks, a press on the HUD (a build button
    /// pressed instead starts a new tower before this runs, and resets the click mode). A click shorter
    /// than a frame brings the button's own press in the frame that starts the click mode: that one stays.
    /// </summary>
    private bool CancelRequested() =>
        Input.GetMouseButtonDown(SecondaryButton)
        || (_buildingByClick && !_releaseEndedButtonClick && Input.GetMouseButtonDown(PrimaryButton) && _eventSystem!.IsPointerOverUi());

    private void PlaceOn(SceneObject point, Tower tower)
    {
        SpendMoney(tower.Cost);
        float height = MeasureHeight(point);
        tower.SceneObject.AddComponent(new SphereCollider { Radius = SelectionRadius });
        tower.Transform.Position = point.Transform.Position + new Vector3(0f, height, 0f);
        // Parenting occupies the point and wakes the tower up.
        tower.SceneObject.SetParent(point, keepWorldPlacement: true);
        TempTower = null;
        _buildingByClick = false;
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
        _buildingByClick = false;
        _releaseEndedButtonClick = false;
    }

    private void ShowUpgradeButtonFor(Tower tower) => UpgradeButton.SetActive(tower.Damage.Length != tower.Level + 1);

    private static int SalePrice(Tower tower) => tower.Cost / 2;

    /// <summary>Dragging outside the UI moves the camera against the pointer, within the level's limits.</summary>
    /// <summary>
    /// The frame of the press never pans (the pointer may have jumped there since the last frame it was
    /// seen), and a press only becomes a drag once the pointer has moved past <see cref="ClickSlop"/>, so a
    /// click never moves the map and the tower clicked is still under the pointer at the release.
    /// </summary>
    private void DoNavigation()
    {
        if (Input.GetMouseButtonDown(PrimaryButton))
        {
            _pressedAt = Input.PointerPosition;
            _dragging = false;
            return;
        }
        if (_eventSystem!.IsPointerOverUi()) return;
        bool drag = App.Platform == RuntimePlatform.Android ? IsTouchDrag() : Input.GetMouseButton(PrimaryButton) && TempTower is null && MovedPastSlop();
        if (drag) Pan();
    }

    private bool MovedPastSlop()
    {
        if (!_dragging && Vector2.Distance(Input.PointerPosition, _pressedAt) > ClickSlop) _dragging = true;
        return _dragging;
    }

    /// <summary>Esc closes the open panel; false when none was open.</summary>
    public bool CloseTowerPanel()
    {
        if (!Component.IsAlive(TowerToEdit)) return false;
        DeactivateTowerControl();
        return true;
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
        // A click shorter than a frame brings its press and the release that opened this panel together: the press is not outside.
        if (_panelOpenedInFrame == Time.FrameCount) return;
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
