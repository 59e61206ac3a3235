using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Ui;

namespace Bulwark;

/// <summary>
/// The battle's HUD: hands its labels and panels to the level controller when the scene loads, carries
/// the handlers of the HUD's buttons, and shows the end of the battle. Enemy health bars live under it.
/// </summary>
public sealed class UI_Controller : Behaviour
{
    private const float DefeatPauseDelay = 7f;
    private const int LastBenchmarkTest = 3;

    private GameManager? gameManager;
    public IBenchmarkSequence? testManager;
#pragma warning disable CS0169 // Part of the HUD's layout; no behaviour reads it.
    private SceneObject? SelectedTower;
#pragma warning restore CS0169
    /// <summary>The engine's own event system serves when the scene leaves this unset.</summary>
    public UiEventSystem? _eventSystem;
    public UiRect BaseHealthBar = null!;
    public UiRect? TowerControl;
    public Button ToMenuButton = null!;
    public Button RestartButton = null!;
    public SceneObject RightPanel = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject? ContinueButton;
    public SceneObject InGameButtons = null!;
    public SceneObject VictoryPanel = null!;
    public SceneObject DefeatPanel = null!;
    public SceneObject UpgradeButton = null!;
    public Label MoneyMessage = null!;
    public Label MoneyText = null!;
    public Label WaveNumber = null!;
    public Label WaveTimer = null!;
    public Label EnemiesLeftText = null!;
    public Label UpgradeButtonText = null!;
    public Label SellButtonText = null!;
    public Label LevelText = null!;
    public Label RangeText = null!;
    public Label DamageText = null!;
    public Label NameText = null!;
    public Label WaveUpperNumber = null!;
    public Label Manufacturer = null!;
    public SceneObject playImage = null!;
    public SceneObject pauseImage = null!;

    /// <summary>Why a placement was refused, shown beside the pointer for a moment; optional.</summary>
    public Label? BuildRefusal;

    /// <summary>What is moved beside the pointer: the refusal's backing, or the label itself when it has none.</summary>
    public UiRect? BuildRefusalBox;

    private const float RefusalSeconds = 1.6f;
    private static readonly Vector2 RefusalOffset = new(18f, 10f);
    private float _refusalLeft;

    /// <summary>Runs before the level controller's start hook, which expects the HUD's references.</summary>
    protected override void Awake()
    {
        gameManager = Scenes.FindComponent<GameManager>();
        if (gameManager is null)
        {
            Log.Error("GameManager not found!");
            Enabled = false;
            return;
        }
        WaveNumber.SceneObject.SetActive(true);
        Manufacturer.Text = Engine.Device.Info.DeviceModel;
        SendInstances();
    }

    /// <summary>
    /// Esc steps back one thing at a time: out of the pause menu, else out of building (the tower is
    /// thrown away), else closes the tower panel, else pauses.
    /// </summary>
    protected override void Update()
    {
        FadeRefusal();
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (!PauseMenu.ActiveInHierarchy && gameManager is not null && (gameManager.CancelBuilding() || gameManager.CloseTowerPanel())) return;
        PauseMenuShow();
    }

    /// <summary>Shows why a tower was refused beside the pointer, fading over real time so a paused or slowed game still shows it.</summary>
    public void ShowRefusal(string reason)
    {
        if (BuildRefusal is null) return;
        BuildRefusal.Text = reason;
        var box = BuildRefusalBox ?? BuildRefusal.UiRect;
        if (box.Canvas is { } canvas)
        {
            // Right of the pointer, or left of it in the right half of the window, so it is never cut off at an edge.
            var pointer = canvas.ScreenToCanvas(Input.PointerPosition);
            var area = canvas.CanvasRect;
            bool onLeft = pointer.X > area.Width / 2f;
            box.AnchorMin = box.AnchorMax = Vector2.Zero;
            box.Pivot = new(onLeft ? 1f : 0f, 0f);
            float y = Math.Clamp(pointer.Y + RefusalOffset.Y, 0f, MathF.Max(0f, area.Height - box.SizeDelta.Y));
            box.AnchoredPosition = new(onLeft ? pointer.X - RefusalOffset.X : pointer.X + RefusalOffset.X, y);
        }
        BuildRefusal.Color = BuildRefusal.Color with { A = 1f };
        _refusalLeft = RefusalSeconds;
    }

    private void FadeRefusal()
    {
        if (BuildRefusal is null || _refusalLeft <= 0f) return;
        _refusalLeft = MathF.Max(0f, _refusalLeft - Time.UnscaledDeltaTime);
        BuildRefusal.Color = BuildRefusal.Color with { A = MathF.Min(1f, _refusalLeft * 2f) };
    }

    /// <summary>The tower panel opens on the half of the view away from the tower it edits, so it never hides that tower.</summary>
    public void PlaceTowerPanelAwayFrom(Vector3 towerPosition)
    {
        if (Rendering.MainCamera is not { } camera || RightPanel.GetComponent<UiRect>() is not { } rect) return;
        var view = camera.Viewport;
        float towerX = camera.WorldToScreenPoint(towerPosition).X, middle = view.X + view.Width * 0.5f;
        // A tower on the middle line leaves the panel where it is.
        bool panelOnRight = rect.AnchorMin.X > 0.5f;
        if (panelOnRight ? towerX <= middle : towerX >= middle) return;
        rect.AnchorMin = rect.AnchorMin with { X = 1f - rect.AnchorMin.X };
        rect.AnchorMax = rect.AnchorMax with { X = 1f - rect.AnchorMax.X };
        rect.Pivot = rect.Pivot with { X = 1f - rect.Pivot.X };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = -rect.AnchoredPosition.X };
    }

    /// <summary>The panel's close button.</summary>
    public void CloseTowerPanel() => gameManager?.CloseTowerPanel();

    /// <summary>For the build buttons' click: a press and release on the button builds by clicks instead of a drag.</summary>
    public void BuildByClick() => gameManager?.BuildingByClick();

    public void PauseMenuShow()
    {
        bool paused = PauseMenu.ActiveInHierarchy;
        if (paused) Play();
        else
        {
            Pause();
            PauseMenu.SetActive(true);
        }
        pauseImage.SetActive(paused);
        playImage.SetActive(!paused);
    }

    /// <summary>Stops game time and mutes the game.</summary>
    public void Pause()
    {
        if (gameManager is null) return;
        Time.TimeScale = 0f;
        Audio.MasterVolume = 0f;
    }

    public void Play()
    {
        if (gameManager is null) return;
        gameManager.UnPause();
        PauseMenu.SetActive(false);
        Audio.MasterVolume = 1f;
    }

    /// <summary>Leaves the sound and the pause button's images as they are.</summary>
    public void speedMode(bool newValue)
    {
        if (gameManager is null) return;
        PauseMenu.SetActive(false);
        gameManager.speedMode(newValue);
    }

    /// <summary>
    /// For the build buttons' press (<see cref="Button.OnPress"/>): the player drags the new tower out of
    /// the button and the release places it; released on the button, the click goes on to <see cref="BuildByClick"/>.
    /// </summary>
    public void CreateTower(string type) => gameManager?.BuildingModeOn(type);

    public void UpgradeTower() => gameManager?.UpgradeTower();

    public void SellTower() => gameManager?.SellTower();

    public void BackToMenu() => gameManager?.BackToMenu();

    /// <summary>Speed and sound are engine-wide and outlive the scene, so they are restored before the reload.</summary>
    public void RestartLevel()
    {
        if (gameManager is null) return;
        Play();
        gameManager.RestartLevel();
    }

    /// <summary>
    /// Defeat. A lost hand-played battle (and the last benchmark test) keeps moving behind the panel
    /// for a while before it pauses; the first two benchmark tests pause straight away.
    /// </summary>
    public void GameEnd()
    {
        InGameButtons.SetActive(false);
        float delay = testManager is null || testManager.testNo == LastBenchmarkTest ? DefeatPauseDelay : 0f;
        Invoke(nameof(pauseDelayed), delay);
        DefeatPanel.SetActive(true);
    }

    public void Victory()
    {
        InGameButtons.SetActive(false);
        Pause();
        VictoryPanel.SetActive(true);
    }

    // A benchmark that has handled the end runs its countdown and report on game time; a late pause would stop them.
    private void pauseDelayed()
    {
        if (testManager is { Ended: true }) return;
        Pause();
    }

    private void SendInstances()
    {
        var target = gameManager!;
        target._UI_Controller = this;
        target.MoneyMessage = MoneyMessage;
        target.MoneyText = MoneyText;
        target.BaseHealthBar = BaseHealthBar;
        target.WaveNumber = WaveNumber;
        target.EnemiesLeftText = EnemiesLeftText;
        target.WaveTimer = WaveTimer;
        target.ToMenuButton = ToMenuButton;
        target.RestartButton = RestartButton;
        target.NameText = NameText;
        target.DamageText = DamageText;
        target.RangeText = RangeText;
        target.LevelText = LevelText;
        target.UpgradeButtonText = UpgradeButtonText;
        target.SellButtonText = SellButtonText;
        target.RightPanel = RightPanel;
        target.WaveUpperNumber = WaveUpperNumber;
        target.PauseMenu = PauseMenu;
        target.UpgradeButton = UpgradeButton;
    }
}
