using System.Globalization;
using Bulwark;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The benchmark sequence of one test scene: when the battle ends it hands the meter's measurement to
/// its run, stores the test's figures and counts down to the next test, which its runner loads (tests 1
/// and 2), or builds the report of the run, whose score its runner submits when due (test 3).
/// </summary>
public sealed class AutoTestManager : Behaviour, IBenchmarkSequence
{
    public const int LastTest = BenchmarkRunner.LastTest;
    public const float LeaderboardDelayAndroid = 40f;
    public const float LeaderboardDelay = 45f;
    public const float SubmissionDelay = 1.5f;
    /// <summary>The final score's text when the run is incomplete and has no score.</summary>
    public const string IncompleteText = "incomplete";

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
    private BenchmarkRunner? runner;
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

    /// <summary>Test 3: the score has been handed to the runner for submission.</summary>
    public bool Submitted { get; private set; }

    public int AverageScore => avgScr;

    public int AverageFrameRate { get; private set; }

    public Leaderboard? LeaderboardComponent => leaderboardComponent;

    /// <summary>The run this test belongs to.</summary>
    public BenchmarkSession? Session => session;

    /// <summary>Test 3: the run's record.</summary>
    public RunRecord? Record { get; private set; }

    /// <summary>Test 3: why the run's tests make no result (nothing is submitted), or null when they do.</summary>
    public string? Incompleteness { get; private set; }

    /// <summary>Test 3: where the score went, once the submission was due.</summary>
    public Task<SubmissionOutcome>? Submission { get; private set; }

    protected override void Awake()
    {
        DisableFirebase();
        runner = BenchmarkRunner.Join(Engine, testNo);
        session = runner.Session;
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
        var measured = Measure();
        runner!.EndTest(testNo, measured);
        if (testNo != LastTest)
        {
            gameEnded = true;
            _countingDown = true;
            if (scoreText2 is not null) scoreText2.Text = measured is null ? BenchmarkReport.NotMeasured : TextForms.Int(measured.Figures.Score);
            Time.TimeScale = 1f;
            InvokeRepeating(nameof(Timertext), 0f, 1f);
            if (measured is not null) StoredTestFigures.Write(Settings, measured.Figures);
            return;
        }
        Time.TimeScale = 1f;
        gameEnded = true;
        PrepareReport();
    }

    /// <summary>The meter's figures of this test, final from here on: the live panel and the kept frames stop.</summary>
    private TestMeasurement? Measure()
    {
        if (meter is null)
        {
            Log.Error("AutoTestManager: no frame-rate meter is wired; the test is not measured.");
            return null;
        }
        var measured = meter.Measure(testNo, Scenes.ActiveSceneName);
        meter.Enabled = false;
        return measured;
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
        if (testNo <= 2) runner!.LoadTestAfter(testNo);
    }

    /// <summary>
    /// The run's score and AVG FPS from its record, made from the tests' measurements, when the run's
    /// own three tests are in it; an incomplete run shows no score of its own and submits nothing.
    /// </summary>
    public void PrepareReport()
    {
        var run = session!.Conclude(runner!.WallClock.GetLocalNow());
        Record = run;
        Incompleteness = session.Incompleteness(LastTest);
        bool complete = Incompleteness is null;
        int averageScore = complete ? run.Score : 0;
        if (scoreText2 is not null) scoreText2.Text = complete ? TextForms.Int(averageScore) : IncompleteText;
        var device = Engine.Device.Info;
        if (deviceName is not null) deviceName.Text = device.DeviceName;
        if (deviceModel is not null) deviceModel.Text = "( " + device.DeviceModel + " )";
        AverageFrameRate = complete ? run.AverageFps : 0;
        if (fpsText2 is not null) fpsText2.Text = complete ? TextForms.Int(AverageFrameRate) : BenchmarkReport.NotMeasured;
        Audio.MasterVolume = 0f;
        if (!IsAlive(dateText?.SceneObject)) return;
        dateText!.Text = LocalClock().ToString("dd-MM-yyyy", CultureInfo.CurrentCulture);
        // A 24-hour clock needs no A.M/P.M suffix (one would contradict the hour from 13 on). Quoted
        // colons: a bare ':' takes the culture's time separator, a dot in some.
        if (clockText is not null) clockText.Text = LocalClock().ToString("HH':'mm':'ss", CultureInfo.CurrentCulture);
        avgScr = averageScore;
        enableFireBase();
        runner!.SubmitAfter(this, SubmissionDelay, Incompleteness, writeDatabase, submission =>
        {
            Submission = submission;
            Submitted = true;
            backtoMenuButton?.SetActive(true);
        });
    }

    /// <summary>
    /// Asked by the runner when the submission is due: how this scene sends a run, through its leaderboard
    /// component (made now when the battle ended before it was due, so the score is not dropped for that).
    /// </summary>
    public Func<RunRecord, Task<SubmissionOutcome>>? writeDatabase()
    {
        if (leaderboardComponent is null) createLBC();
        var board = leaderboardComponent;
        var model = Engine.Device.Info.DeviceModel;
        return board is null ? null : run =>
        {
            board.AddRun(model, model, run.Score, -1, run, runner!.TokenOf(run));
            return board.LastSubmission;
        };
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
}
