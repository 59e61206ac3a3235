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

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) PauseMenuShow();
    }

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
    /// For the build buttons' press (<see cref="Button.OnPress"/>), not their click: the player drags the
    /// new tower out of the button and the release places it.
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
