using System.Text.Json;
using Bulwark;
using Merla.App;
using Merla.Game.Scenes.Benchmark;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.App;

/// <summary>
/// The whole benchmark sequence, headless on the real clock, over three quick stand-in battles that
/// end on their own a little after the meter starts.
/// </summary>
public sealed class BenchRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this folder is shared within
    /// one case and not between cases.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("merla-bench-run-").FullName;

    public void Dispose()
    {
        // A file that is still held open makes the delete throw an IOException; it is swallowed so
        // that cleaning up does not fail a test that passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_goes_through_the_three_tests_prints_them_writes_json_and_stores_the_score()
    {
        var engine = new Engine(new EngineOptions { DataPath = _data, LogLevel = LogLevel.Warning });
        var store = new SqliteLeaderboardStore(Path.Combine(_data, "board.db"));
        engine.Leaderboard = new LeaderboardService(store, _data, engine.Log);
        engine.Scenes.Register("MainMenu", static _ => { });
        for (int test = 1; test <= 3; test++)
        {
            int number = test;
            engine.Scenes.Register("AutoTest" + test, e => QuickBattle(e, number));
        }
        var output = new StringWriter();
        var json = Path.Combine(_data, "out", "result.json");

        int code = new BenchRun(engine, new BenchOptions { Headless = true, JsonPath = json, TestTimeoutSeconds = 60 }, output, new StringWriter()).Run();
        engine.Leaderboard.WaitForSubmissions(TimeSpan.FromSeconds(10));

        Assert.Equal(0, code);
        var text = output.ToString();
        Assert.Contains("simulation", text);
        Assert.Matches(@"Test 1/3: score \d+; fps max \d+, min \d+, avg \d+ \(simulation only\); frame time median \d+\.\d\d ms, 95th \d+\.\d\d ms, 99th \d+\.\d\d ms; 1% low \d+\.\d fps", text);
        Assert.Contains("Test 3/3", text);
        Assert.Matches(@"Average: score \d+, frame rate \d+ fps", text);

        using var document = JsonDocument.Parse(File.ReadAllText(json));
        var root = document.RootElement;
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.Equal([1, 2, 3], root.GetProperty("tests").EnumerateArray().Select(t => t.GetProperty("test").GetInt32()));
        Assert.All(root.GetProperty("tests").EnumerateArray(), t => Assert.True(t.GetProperty("frames").GetInt64() > 0));
        Assert.Equal(engine.Device.Info.DeviceModel, root.GetProperty("device").GetProperty("model").GetString());
        Assert.True(root.GetProperty("leaderboardStored").GetBoolean());
        int average = root.GetProperty("averageScore").GetInt32();
        var row = Assert.Single(store.History(5));
        Assert.Equal((engine.Device.Info.DeviceModel, (long)average), (row.UserName, row.Score));
        Assert.Equal(average, (engine.Settings.GetInt("testNo1_score") + engine.Settings.GetInt("testNo2_score") + root.GetProperty("tests")[2].GetProperty("score").GetInt32()) / 3);
    }

    private static void QuickBattle(Engine engine, int testNo)
    {
        var level = engine.Scenes.Create("GameManager");
        level.SetActive(false);
        var manager = level.AddComponent(new GameManager());
        engine.Scenes.Create("Battle").AddComponent(new EndsSoon { level = manager });
        BenchmarkOverlay.Add(engine, manager, null, testNo, new TestPreset(0, 1, 2, 0));
    }

    /// <summary>Plays at triple speed and ends the battle shortly after the meter has started sampling.</summary>
    private sealed class EndsSoon : Behaviour
    {
        public GameManager level = null!;
        private float _start;

        protected override void Start()
        {
            Time.TimeScale = 3f;
            _start = Time.Elapsed;
        }

        protected override void Update()
        {
            // The battle must outlast StartDelay, or the meter would have no frames to measure;
            // the extra 1.5 s is the stretch that gets sampled.
            if (Time.Elapsed - _start > FPS.StartDelay + 1.5f) level.GameEnded = true;
        }
    }
}
