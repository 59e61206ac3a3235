using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Ui;

namespace Bulwark;

/// <summary>
/// The level controller of a battle scene: runs the wave cycle, keeps money and base health, decides
/// victory and defeat, and sets the game's time scale. With <see cref="touchControl"/> false the level
/// plays itself as a benchmark at triple speed.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const float WaveLeadTime = 5f;
    public const float FastTimeScale = 3f;
    private const float NormalTimeScale = 1f;
    public const int FullBaseHealth = 100;

    private UiEventSystem? _eventSystem;
    public UI_Controller? _UI_Controller;
    public int CurrentWaveIndex;
    public List<SceneObject> SpawnedEnemies = [];
    public List<SceneObject> BuiltTowers = [];
    public SceneObject[] TowerPoints = [];
    public float Timer;
    public int BaseHealth = FullBaseHealth;
    public bool GameEnded;
    public Tower? TowerToEdit;
    public Dictionary<int, Bullet> BulletsPool = [];
    public Dictionary<int, Rocket> RocketsPool = [];
    public SceneObject RocketsPoolParent = null!;
    public SceneObject BulletsPoolParent = null!;
    public SceneObject? TempTower;
    public Template? TowerToBuild;
    public UiRect BaseHealthBar = null!;
    public Label MoneyMessage = null!;
    public Label WaveNumber = null!;
    public Label WaveUpperNumber = null!;
    public Label MoneyText = null!;
    public Label EnemiesLeftText = null!;
    public Label WaveTimer = null!;
    public Label NameText = null!;
    public Label DamageText = null!;
    public Label RangeText = null!;
    public Label LevelText = null!;
    public Label UpgradeButtonText = null!;
    public Label SellButtonText = null!;
    public Button ToMenuButton = null!;
    public Button RestartButton = null!;
    public SceneObject RightPanel = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject UpgradeButton = null!;
    public float X_Min;
    public float X_Max;
    public float Z_Min;
    public float Z_Max;
    public Wave[] Waves = [];
    public int Money;

    /// <summary>The ground's height at a point (x, z) of the level, for what must stay above it (a range disc); null on flat test fields.</summary>
    public Func<float, float, float>? GroundHeight;
    public AudioSource BuildSound = null!;
    public AudioSource BaseDamageSound = null!;
    public AudioSource ErrorSound = null!;
    public AudioSource ExplosionSound = null!;
    public AudioSource LevelUpSound = null!;
    public AudioSource LightGunShootSound = null!;
    public AudioSource RicochetSound1 = null!;
    public AudioSource RicochetSound2 = null!;
    public AudioSource RicochetSound3 = null!;
    public AudioSource RocketLaunchSound = null!;
    public AudioSource RocketExplosionSound = null!;
    public AudioSource FlameThrowerSound = null!;
    public AudioSource JeepSound = null!;
    public AudioSource TankSound = null!;
    public AudioSource PlaneSound = null!;
    public AudioSource SellSound = null!;
    public Template RocketLauncherTemplate = null!;
    public Template LightGunTemplate = null!;
    public Template FlameThrowerTemplate = null!;
    public Template HealthBarTemplate = null!;
    public Template BulletTemplate = null!;
    public Template RocketTemplate = null!;
    public bool fastTime;
    public bool touchControl = true;
    private SceneObject? canvasScoreBoard;
    private bool _buildingByClick;
    private bool _releaseEndedButtonClick;
    private System.Numerics.Vector2 _pressedAt;
    private bool _dragging;
    private int _panelOpenedInFrame = -1;

    // Numbers the per-frame labels show now, so that their text is only set when a number changes,
    // and their texts, made when the level is set up.
    private int _shownEnemiesLeft = int.MinValue;
    private int _shownCountdown = int.MinValue;
    private readonly NumberTexts _enemiesLeftTexts = new();
    private readonly NumberTexts _countdownTexts = new(seconds => "0:0" + TextForms.Int(seconds));
    private readonly NumberTexts _waveTexts = new(wave => "Wave " + TextForms.Int(wave));
    private NumberTexts? _waveCounterTexts;
    private int _waveCounterTotal;

    private Wave RunningWave => Waves[CurrentWaveIndex];

    protected override void Awake()
    {
        canvasScoreBoard = Scenes.Find("CanvasScoreBoard");
        // Manual play does not need the menu's score board; the benchmark brings its own settings preset.
        if (touchControl) Destroy(canvasScoreBoard);
        else Destroy(Scenes.Find("Settings"));
    }

    protected override void Start()
    {
        Engine.Device.Memory.UnloadUnusedAssets();
        Audio.MasterVolume = 1f;
        Destroy(Scenes.Find("Admanager"), 1f);
        CheckWaves();
        if (_UI_Controller is null)
        {
            Log.Error("UI Canvas not found! GameManager is disabled.");
            Enabled = false;
            return;
        }
        SetUpLevel(_UI_Controller);
    }

    /// <summary>A level without waves stays idle, but its start still sets up the rest.</summary>
    private void CheckWaves()
    {
        if (Waves.Length > 0)
        {
            RunningWave.ArrowPoint?.SetActive(true);
            return;
        }
        Log.Error("Set up the GameManager waves!");
        Enabled = false;
    }

    /// <summary>Every figure the wave labels can show in this level.</summary>
    private void PrepareLabelTexts()
    {
        int mostEnemies = 0;
        float longestWait = WaveLeadTime;
        foreach (var wave in Waves)
        {
            mostEnemies = Math.Max(mostEnemies, wave.Amount);
            longestWait = Math.Max(longestWait, wave.Interval);
        }
        _enemiesLeftTexts.Prepare(0, mostEnemies);
        _countdownTexts.Prepare(0, (int)longestWait);
        _waveTexts.Prepare(1, Waves.Length);
        WaveCounterTexts();
    }

    /// <summary>"Wave 2/5" and the like, made again should the level's waves change.</summary>
    private NumberTexts WaveCounterTexts()
    {
        if (_waveCounterTexts is null || _waveCounterTotal != Waves.Length)
        {
            _waveCounterTotal = Waves.Length;
            _waveCounterTexts = WaveCounterTexts(Waves.Length);
        }
        return _waveCounterTexts;
    }

    // Apart, so that the closure over the total is made only when the texts are.
    private static NumberTexts WaveCounterTexts(int total)
    {
        var texts = new NumberTexts(wave => "Wave " + TextForms.Int(wave) + "/" + TextForms.Int(total));
        texts.Prepare(1, total);
        return texts;
    }

    private void SetUpLevel(UI_Controller hud)
    {
        TowerPoints = Scenes.FindAllWithTag("TowerPoint");
        _eventSystem = hud._eventSystem ?? Ui;
        CreateBulletsPool();
        CreateRocketsPool();
        PrepareLabelTexts();
        Timer = WaveLeadTime;
        PauseMenu.SetActive(false);
        ShowMoney();
        ShowWaveCounter();
        if (!touchControl) Time.TimeScale = FastTimeScale;
    }

    protected override void Update()
    {
        if (GameEnded) return;
        Timer = MathX.MoveTowards(Timer, 0f, Time.DeltaTime);
        if (touchControl) DoNavigation();
        ControlMoneyMessageColor(false);
        CountEnemiesLeft();
        CountTimeTillWaveStart();
        CountEnemiesSpawnerTimer();
        PositioningTower();
        CreatingTower();
        DeselectOnPressOutsideUi();
    }

    public void AddMoney(int moneyAmount)
    {
        Money += moneyAmount;
        ShowMoney();
    }

    /// <summary>Takes the amount without checking the balance: callers check first.</summary>
    public void SpendMoney(int moneyAmount)
    {
        Money -= moneyAmount;
        ShowMoney();
    }

    public void ThrowMoneyMessage()
    {
        ControlMoneyMessageColor(true);
        ErrorSound.Play();
    }

    /// <summary>An enemy reached the base: it costs the running wave's damage, and the level is lost at 0.</summary>
    public void DamageBase()
    {
        int damage = RunningWave.Damage;
        BaseHealth -= damage;
        BaseDamageSound.Play();
        // A full bar stands for 100 health.
        var fill = BaseHealthFill();
        fill.FillAmount = fill.FillAmount + damage * -0.1f / 10f;
        if (BaseHealth > 0) return;
        YouLose();
        BaseHealth = FullBaseHealth;
    }

    public void Pause() => Time.TimeScale = 0f;

    public void UnPause()
    {
        Time.TimeScale = fastTime ? FastTimeScale : NormalTimeScale;
        if (!touchControl) Time.TimeScale = FastTimeScale;
    }

    public void speedMode(bool newValue)
    {
        fastTime = newValue;
        Time.TimeScale = newValue ? FastTimeScale : NormalTimeScale;
    }

    public void BackToMenu()
    {
        Destroy(canvasScoreBoard);
        Scenes.LoadScene("MainMenu");
        Destroy(Scenes.Find("Settings"));
        Time.TimeScale = NormalTimeScale;
    }

    public void RestartLevel() => Scenes.LoadScene(Scenes.ActiveSceneName);

    private void speedResume() => Time.TimeScale = fastTime ? FastTimeScale : NormalTimeScale;

    /// <summary>
    /// The wave cycle, one step each time <see cref="Timer"/> runs out: release the next enemy, or
    /// wait for the released ones to go, or move on to the next wave (or win after the last).
    /// </summary>
    private void CountEnemiesSpawnerTimer()
    {
        if (Timer != 0f) return;
        var wave = RunningWave;
        WaveNumber.SceneObject.SetActive(false);
        wave.ArrowPoint?.SetActive(false);
        Timer = wave.Interval;
        if (wave.Spawned < wave.Amount)
        {
            SpawnEnemy();
            return;
        }
        if (SpawnedEnemies.Count > 0) return;
        JeepSound.Stop();
        TankSound.Stop();
        PlaneSound.Stop();
        Timer = WaveLeadTime;
        WaveNumber.SceneObject.SetActive(true);
        if (CurrentWaveIndex >= Waves.Length - 1)
        {
            YouWon();
            return;
        }
        CurrentWaveIndex++;
        ShowWaveCounter();
        RunningWave.ArrowPoint?.SetActive(true);
        WaveNumber.Text = _waveTexts[CurrentWaveIndex + 1];
    }

    private void SpawnEnemy()
    {
        var wave = RunningWave;
        wave.Spawned++;
        var enemyObject = Instantiate(wave.EnemyTemplate, wave.SpawnPoint.Position, wave.SpawnPoint.Rotation);
        var enemy = Required<Enemy>(enemyObject, wave.EnemyTemplate);
        var healthBar = Instantiate(HealthBarTemplate);
        enemy.HealthBar = healthBar;
        healthBar.SetParent(_UI_Controller!.SceneObject, keepWorldPlacement: true);
        SpawnedEnemies.Add(enemyObject);
        var follower = Required<PathFollower>(enemyObject, wave.EnemyTemplate);
        follower.Path = wave.path;
        follower.Speed = wave.Speed;
    }

    /// <summary>Killed enemies count until they remove themselves.</summary>
    private void CountEnemiesLeft()
    {
        var wave = RunningWave;
        ShowNumber(EnemiesLeftText, ref _shownEnemiesLeft, _enemiesLeftTexts, SpawnedEnemies.Count + wave.Amount - wave.Spawned);
    }

    /// <summary>The countdown keeps its last text while enemies are in play.</summary>
    private void CountTimeTillWaveStart()
    {
        if (SpawnedEnemies.Count != 0) return;
        ShowNumber(WaveTimer, ref _shownCountdown, _countdownTexts, (int)Timer);
    }

    /// <summary>Shows the notice at full strength, or fades it by the frame's game time.</summary>
    private void ControlMoneyMessageColor(bool ShowMessage)
    {
        var color = MoneyMessage.Color;
        float alpha = ShowMessage ? 1f : MathX.MoveTowards(color.A, 0f, Time.DeltaTime);
        MoneyMessage.Color = color with { A = alpha };
    }

    private void YouWon()
    {
        GameEnded = true;
        _UI_Controller?.Victory();
        HideWaveLabels();
    }

    private void YouLose()
    {
        GameEnded = true;
        _UI_Controller?.GameEnd();
        HideWaveLabels();
    }

    private void HideWaveLabels()
    {
        WaveNumber.SceneObject.SetActive(false);
        WaveTimer.SceneObject.SetActive(false);
    }

    private void ShowMoney() => MoneyText.Text = TextForms.Int(Money) + "$";

    private void ShowWaveCounter() => WaveUpperNumber.Text = WaveCounterTexts()[CurrentWaveIndex + 1];

    private UiImage BaseHealthFill() =>
        BaseHealthBar.GetComponent<UiImage>()
        ?? throw new InvalidOperationException($"The base health bar \"{BaseHealthBar.SceneObject.Path}\" has no image to fill.");

    private static void ShowNumber(Label label, ref int shown, NumberTexts texts, int value)
    {
        if (value == shown) return;
        shown = value;
        label.Text = texts[value];
    }

    private static T Required<T>(SceneObject clone, Template template) where T : class =>
        clone.GetComponent<T>()
        ?? throw new InvalidOperationException($"Template \"{template.Name}\" makes objects without the {typeof(T).Name} the level needs.");
}
