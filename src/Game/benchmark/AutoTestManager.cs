using System.Globalization;
using Bulwark;
using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The benchmark sequence of one test scene: when the battle ends it stores the test's figures and
/// counts down to the next test (tests 1 and 2), or builds the report of all three and submits the
/// average score to the leaderboard (test 3).
/// </summary>
public sealed class AutoTestManager : Behaviour, IBenchmarkSequence
{
    public const string SceneNamePrefix = "AutoTest";
    public const int LastTest = 3;
    public const float LeaderboardDelayAndroid = 40f;
    public const float LeaderboardDelay = 45f;
    public const float SubmissionDelay = 1.5f;

    public GameManager? gameManager;
    private bool gameEnded;
    public Label? scoreText1;
    public Label? scoreText2;
    public Label? fpsText1;
    public Label? fpsText2;
    public Label? timerText;
    public Label? dateText;
    public Label? clockText;
    private float coolDownPeriodInSeconds = 5.0f;
    public int testNo;
    /// <summary>The scene's frame-rate meter, whose measurement the run keeps.</summary>
    public FPS? meter;
    private BenchmarkSession? session;
    public Label? deviceModel;
    public Label? deviceName;
    public Template? leaderBoardObject;
    private Leaderboard? leaderboardComponent;
    private SceneObject? servicesObject;
    private int avgScr;
    public SceneObject? backtoMenuButton;
    private bool _countingDown;

    int IBenchmarkSequence.testNo => testNo;

    /// <summary>The local time the report shows.</summary>
    public Func<DateTime> LocalClock { get; set; } = () => DateTime.Now;

    /// <summary>The end of the battle has been handled.</summary>
    public bool Ended => gameEnded;

    /// <summary>Test 3: the score has been handed to the leaderboard.</summary>
    public bool Submitted { get; private set; }

    public int AverageScore => avgScr;

    public int AverageFrameRate { get; private set; }

    public Leaderboard? LeaderboardComponent => leaderboardComponent;

    /// <summary>The run this test belongs to.</summary>
    public BenchmarkSession? Session => session;

    /// <summary>Test 3: the run's record as submitted.</summary>
    public RunRecord? Record { get; private set; }

    public static string StoredKey(int test, string figure) => "testNo" + TextForms.Int(test) + "_" + figure;

    protected override void Awake()
    {
        DisableFirebase();
        session = BenchmarkSession.For(Engine, testNo);
        session.EnterTest(testNo);
    }

    protected override void OnDestroy() => session?.LeaveTest();

    protected override void Start()
    {
        if (gameManager is null)
        {
            Log.Error("GameManager not found!");
            Enabled = false;
            return;
        }
        if (testNo != LastTest) return;
        backtoMenuButton?.SetActive(false);
        Invoke(nameof(createLBC), App.Platform == RuntimePlatform.Android ? LeaderboardDelayAndroid : LeaderboardDelay);
    }

    protected override void Update()
    {
        // A lost battle's pause may come after the end was handled; the countdown runs on game time.
        if (_countingDown) Time.TimeScale = 1f;
        if (gameManager is null || !gameManager.GameEnded || gameEnded) return;
        if (meter is not null)
        {
            session?.Add(meter.Measure(testNo, Scenes.ActiveSceneName));
            // The test's figures are final: the live panel and the kept frames stop here.
            meter.Enabled = false;
        }
        session?.LeaveTest();
        if (testNo != LastTest)
        {
            gameEnded = true;
            _countingDown = true;
            if (scoreText2 is not null) scoreText2.Text = scoreText1?.Text ?? "";
            Time.TimeScale = 1f;
            InvokeRepeating(nameof(Timertext), 0f, 1f);
            Settings.SetInt(StoredKey(testNo, "fps"), ParseLabel(fpsText1));
            Settings.SetInt(StoredKey(testNo, "score"), ParseLabel(scoreText1));
            return;
        }
        Time.TimeScale = 1f;
        gameEnded = true;
        PrepareReport();
    }

    public void Timertext()
    {
        if (coolDownPeriodInSeconds >= 1f)
        {
            coolDownPeriodInSeconds -= 1f;
            if (testNo <= 2 && timerText is not null) timerText.Text = "Next test in " + TextForms.Int((int)coolDownPeriodInSeconds) + " seconds";
        }
        if (coolDownPeriodInSeconds != 0f) return;
        CancelInvoke(nameof(Timertext));
        _countingDown = false;
        if (testNo <= 2) Scenes.LoadScene(SceneNamePrefix + TextForms.Int(testNo + 1));
    }

    public void PrepareReport()
    {
        int averageScore = (ParseLabel(scoreText1) + Settings.GetInt(StoredKey(1, "score")) + Settings.GetInt(StoredKey(2, "score"))) / 3;
        if (scoreText2 is not null) scoreText2.Text = TextForms.Int(averageScore);
        var device = Engine.Device.Info;
        if (deviceName is not null) deviceName.Text = device.DeviceName;
        if (deviceModel is not null) deviceModel.Text = "( " + device.DeviceModel + " )";
        AverageFrameRate = (ParseLabel(fpsText1) + Settings.GetInt(StoredKey(1, "fps")) + Settings.GetInt(StoredKey(2, "fps"))) / 3;
        if (fpsText2 is not null) fpsText2.Text = TextForms.Int(AverageFrameRate);
        Audio.MasterVolume = 0f;
        if (!IsAlive(dateText?.SceneObject)) return;
        dateText!.Text = LocalClock().ToString("dd-MM-yyyy", CultureInfo.CurrentCulture);
        // A 24-hour clock needs no A.M/P.M suffix (one would contradict the hour from 13 on). Quoted
        // colons: a bare ':' takes the culture's time separator, a dot in some.
        if (clockText is not null) clockText.Text = LocalClock().ToString("HH':'mm':'ss", CultureInfo.CurrentCulture);
        avgScr = averageScore;
        enableFireBase();
        Invoke(nameof(writeDatabase), SubmissionDelay);
    }

    public void writeDatabase()
    {
        // The battle may end before the leaderboard was due; the score is not dropped for that.
        if (leaderboardComponent is null) createLBC();
        var model = Engine.Device.Info.DeviceModel;
        Record = session!.BuildRecord(new DateTimeOffset(LocalClock()));
        if (session.SubmitsScore) leaderboardComponent?.AddRun(model, model, avgScr, -1, Record);
        Submitted = true;
        backtoMenuButton?.SetActive(true);
    }

    public void createLBC()
    {
        if (leaderboardComponent is not null) return;
        if (leaderBoardObject is null)
        {
            Log.Error("AutoTestManager: no leaderboard template is wired; the score cannot be submitted.");
            return;
        }
        leaderboardComponent = Instantiate(leaderBoardObject).GetComponentInChildren<Leaderboard>(includeInactive: true);
        if (leaderboardComponent is null)
        {
            Log.Error($"AutoTestManager: the template \"{leaderBoardObject.Name}\" has no leaderboard component.");
            return;
        }
        leaderboardComponent.Enabled = true;
    }

    public void DisableFirebase()
    {
        servicesObject = Scenes.Find(CloudDatabase.ServicesObjectName);
        SetServicesEnabled(false);
    }

    public void enableFireBase() => SetServicesEnabled(true);

    private void SetServicesEnabled(bool enabled)
    {
        if (!IsAlive(servicesObject)) return;
        foreach (var component in servicesObject!.Components)
            if (component is Behaviour behaviour) behaviour.Enabled = enabled;
    }

    /// <summary>The integer a figure label shows; text that is not one is logged and counts as 0.</summary>
    private int ParseLabel(Label? label)
    {
        var text = label?.Text ?? "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value)) return value;
        Log.Warning($"AutoTestManager: \"{text}\" on \"{label?.SceneObject.Path ?? "(no label)"}\" is not an integer; counted as 0.");
        return 0;
    }
}
