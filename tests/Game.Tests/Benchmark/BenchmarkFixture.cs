using Bulwark;
using Merla.App;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;
using Microsoft.Extensions.Time.Testing;

namespace Merla.Game.Tests.Benchmark;

/// <summary>
/// One benchmark test scene, reduced to what the sequence controller touches: a level controller whose
/// end flag the test sets, a meter whose figures the test sets, with its score and frame-rate labels,
/// the report labels, a back button, the services object and a leaderboard template. Scores go to a
/// SQLite leaderboard in a folder of its own.
/// </summary>
internal sealed class BenchmarkFixture : IDisposable
{
    public static readonly DateTime UtcNow = new(2026, 12, 22, 21, 30, 15, DateTimeKind.Utc);

    private readonly int _testNo;

    public BenchmarkFixture(int testNo, RuntimePlatform platform = RuntimePlatform.Linux)
    {
        _testNo = testNo;
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true, Platform = platform });
        Engine.Logging.AddProvider(Log);
        Store = new SqliteLeaderboardStore(Path.Combine(DataPath, "board.db"));
        Engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(Store, DataPath, Engine.Log, new FakeTimeProvider(new DateTimeOffset(UtcNow))));
        Engine.Scenes.Register("MainMenu", static _ => { });
        for (int test = 1; test <= 3; test++)
        {
            int number = test;
            Engine.Scenes.Register("AutoTest" + test, engine => { if (number == _testNo) Build(engine); });
        }
        Host.Load("AutoTest" + testNo);
    }

    public string DataPath { get; } = Path.Combine(Path.GetTempPath(), "merla-bench-test-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryLogProvider Log { get; } = new();
    public SqliteLeaderboardStore Store { get; }
    public GameManager Level { get; private set; } = null!;
    public AutoTestManager Manager { get; private set; } = null!;
    public CloudDatabase Cloud { get; private set; } = null!;
    public FPS Meter { get; private set; } = null!;
    public Label Score { get; private set; } = null!;
    public Label Fps { get; private set; } = null!;
    public Label Result { get; private set; } = null!;
    public Label AverageFps { get; private set; } = null!;
    public Label Timer { get; private set; } = null!;
    public Label? Date { get; private set; }
    public Label Clock { get; private set; } = null!;
    public Label Model { get; private set; } = null!;
    public Label Name { get; private set; } = null!;
    public SceneObject BackButton { get; private set; } = null!;

    public void Dispose()
    {
        Engine.Leaderboard?.WaitForSubmissions(TimeSpan.FromSeconds(10));
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The battle ends with the meter at these figures (and its labels showing them).</summary>
    public void EndBattle(int max, int avg, int min)
    {
        (Meter.max, Meter.avg, Meter.min, Meter.totalFrame) = (max, avg, min, 100);
        Score.Text = TextForms.Int(RunRecord.TestScore(max, avg, min));
        Fps.Text = TextForms.Int(avg);
        Level.GameEnded = true;
    }

    /// <summary>An earlier test of this test's run: its measurement in the session and its stored figures, as its own end would have left them.</summary>
    public void MeasuredEarlier(int test, int avgFps, int score, string? renderSize = null)
    {
        var statistics = Engine.Rendering.Statistics;
        renderSize ??= statistics.IsDrawing ? BenchmarkSession.Size(statistics.RenderWidth, statistics.RenderHeight) : null;
        var figures = new RunTestRecord { Test = test, Scene = "AutoTest" + test, Preset = "Medium", AvgFps = avgFps, Score = score, Frames = 100, Seconds = 2, RenderSize = renderSize };
        Manager.Session!.Add(new TestMeasurement(figures, new FrameSamples(1)));
        StoredTestFigures.Write(Engine.Settings, figures);
    }

    /// <summary>Figures stored by another run (as a headless bench or a loop would leave them).</summary>
    public void Remember(int test, int fps, int score)
    {
        Engine.Settings.SetInt($"testNo{test}_fps", fps);
        Engine.Settings.SetInt($"testNo{test}_score", score);
    }

    private void Build(Engine engine)
    {
        // Inactive, so the controller's own hooks stay out of the way; its end flag is set by the test.
        var level = engine.Scenes.Create("GameManager");
        level.SetActive(false);
        Level = level.AddComponent(new GameManager { touchControl = false });

        var services = engine.Scenes.Create(CloudDatabase.ServicesObjectName);
        Cloud = services.AddComponent<CloudDatabase>();

        var canvas = engine.Scenes.Create("Canvas");
        Label Text(string name, string text) => engine.Scenes.Create(name, canvas).AddComponent(new Label { Text = text });
        Score = Text("Score", "0");
        Fps = Text("Fps", "0");
        Meter = canvas.AddComponent(new FPS { scoreFpsText = Score, avgFpsText = Fps });
        Result = Text("Result", "");
        AverageFps = Text("AverageFps", "");
        Timer = Text("Timer", "");
        Date = _testNo == 3 ? Text("Date", "") : null;
        Clock = Text("Clock", "");
        Model = Text("Model", "");
        Name = Text("Name", "");
        BackButton = engine.Scenes.Create("BackToMenu", canvas);

        Manager = engine.Scenes.Create("AutoTestManager").AddComponent(new AutoTestManager
        {
            gameManager = Level,
            testNo = _testNo,
            meter = Meter,
            scoreText1 = Score,
            scoreText2 = Result,
            fpsText1 = Fps,
            fpsText2 = AverageFps,
            timerText = Timer,
            dateText = Date,
            clockText = Clock,
            deviceModel = Model,
            deviceName = Name,
            backtoMenuButton = BackButton,
            leaderBoardObject = new Template("Leaderboard", e =>
            {
                var board = e.Scenes.Create("Leaderboard");
                board.AddComponent(new Leaderboard { Enabled = false });
                return board;
            }),
        });
    }
}
