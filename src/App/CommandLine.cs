/*
 * Builds the command tree, a root command that runs the game and a `bench` subcommand that runs
 * the benchmark, and turns a parse result into the options those runs take. Both actions go
 * through Guarded, which maps expected exceptions to an error line and an exit code. The reading
 * methods check combinations that the parser cannot and throw UsageException. They finish before
 * an engine is created, so a mistyped option costs no start-up. The option objects double as the
 * keys by which values are read back, so each one has to be added to the command that reads it.
 */
using System.CommandLine;
using Merla.CommandLines;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;

namespace Merla.App;

/// <summary>The `merla` command line.</summary>
internal sealed class CommandLine
{
    /// <summary>What to do instead when no window can be opened, in the words of the system the program runs on.</summary>
    private static string WindowHint => OperatingSystem.IsWindows()
        ? "Run it on the Windows desktop with a graphics driver that offers OpenGL 3.3, or measure without a window: merla.exe bench --headless."
        : "Run it on a desktop or under Xvfb (xvfb-run -a merla ...), or measure without a window: merla bench --headless.";

    private readonly Option<string?> _scene = new("--scene") { Description = "Scene to open instead of the main menu." };
    private readonly Option<int?> _frames = new("--frames") { Description = "Quit after N frames and print the frame rate." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to FILE, then quit." };
    /// <summary>
    /// Not recursive, so it belongs to the root command alone; `bench` has its own option of the
    /// same name.
    /// </summary>
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window on a manual clock of 1/60 s frames." };
    /// <summary>
    /// Recursive makes the option valid after `bench` as well, which ReadCommonOptions depends on
    /// because it serves both commands.
    /// </summary>
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for settings, leaderboard, logs, pictures and generated textures (default: the user's data folder).", Recursive = true };
    /// <summary>
    /// Each pair needs its own --set, as in `--set A=1 --set B=2`; a second word after one --set is
    /// not taken as another pair.
    /// </summary>
    private readonly Option<string[]> _set = new("--set") { Description = "Store an integer setting KEY=VALUE before the first scene loads (repeatable).", AllowMultipleArgumentsPerToken = false };
    private readonly Option<bool> _listScenes = new("--list-scenes") { Description = "List the scenes with their build index and exit." };
    private readonly Option<string> _logLevel = LogLevelOption.Create();
    private readonly Option<string?> _leaderboard = new("--leaderboard")
    {
        Description = $"Address of a shared leaderboard service, https://host:port/ (default: ${LeaderboardService.EnvironmentVariable}, else the local board).",
        HelpName = "URL",
        Recursive = true,
    };
    private readonly Option<string?> _json = new("--json") { Description = "Also write the run record (every test's figures and context) and where the score went to FILE as JSON.", HelpName = "FILE" };
    /// <summary>
    /// A separate object with the same name as the root's option. RunBench has to read this one,
    /// since values are looked up by option object and not by name.
    /// </summary>
    private readonly Option<bool> _benchHeadless = new("--headless") { Description = "Run the tests without a window: the frame rate is then the simulation's, and no score is submitted." };
    private readonly Option<string?> _resolution = new("--resolution")
    {
        Description = "Draw the tests' 3D view at WIDTHxHEIGHT in a window of that size, kept fixed (default: the settings' render size, 1280x720 unless chosen otherwise, in a 1280x720 window).",
        HelpName = "WxH",
    };
    private readonly Option<bool> _fixedFrames = new("--fixed-frames") { Description = "Move game time by 1/60 s (times the game speed) per drawn frame, so every run draws the same frames; ranked apart." };
    private readonly Option<int?> _loops = new("--loops") { Description = "Run one test N times back to back and report how steady it stays.", HelpName = "N" };
    /// <summary>
    /// Nullable with no parser default, so that ReadRepeats can tell an explicit --test from an
    /// absent one and reject it when --loops is missing.
    /// </summary>
    private readonly Option<int?> _test = new("--test") { Description = "With --loops: the test to loop, 1, 2 or 3 (default 3, the heaviest).", HelpName = "1|2|3" };
    private readonly Option<int?> _runs = new("--runs") { Description = "Run the whole benchmark N times; report each test's median and spread, submit the median run.", HelpName = "N" };
    private readonly Option<double?> _untilSpread = new("--until-spread") { Description = "Keep running until every test's spread is at most P percent (from --runs, default 3, up to --max-runs).", HelpName = "P" };
    private readonly Option<int?> _maxRuns = new("--max-runs") { Description = $"With --until-spread: the most runs (default {BenchOptions.DefaultMaxRuns}).", HelpName = "N" };
    private readonly Option<string?> _frameLog = new("--frame-log") { Description = "Write every measured frame to FILE as CSV.", HelpName = "FILE.csv" };
    /// <summary>
    /// The arity makes the parser insist on exactly two files, and allowing several arguments per
    /// token lets both follow a single --compare.
    /// </summary>
    private readonly Option<string[]> _compare = new("--compare")
    {
        Description = "Print two runs' figures side by side with the change from A to B in percent (files written by --json), and exit.",
        HelpName = "A.json B.json",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };
    private readonly Option<bool> _dumpUi = new("--dump-ui") { Description = "At exit, print every active UI element with its path, visibility and text." };
    private readonly Option<string?> _window = new("--window") { Description = "Window size WIDTHxHEIGHT (default: fits the screen).", HelpName = "WxH" };
    private readonly Option<string[]> _press = new("--press")
    {
        Description = $"Press the button or switch on the toggle of this object name, one every {Presses.Interval} frames (repeatable).",
        HelpName = "NAME",
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    /// <summary>
    /// Options are field initialisers, so they exist by the time the command initialisers here add
    /// them.
    /// </summary>
    public CommandLine(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
        Root = new RootCommand("Merla Benchmark: a graphics benchmark built around a small 3D tower-defence battle.")
        {
            _scene, _frames, _screenshot, _headless, _dataDir, _set, _listScenes, _logLevel, _dumpUi, _leaderboard, _window, _press,
        };
        Root.SetAction(result => Guarded(() => RunGame(result)));
        // RootCommand brings its own version option; only its action is swapped, so the version
        // goes to the given writer. Single() throws if there is not exactly one such option.
        Root.Options.OfType<VersionOption>().Single().Action = new VersionAction("merla", output);
        var bench = new Command("bench", "Run the three benchmark tests unattended and print each test's figures and the average.")
        {
            _json, _benchHeadless, _resolution, _fixedFrames, _loops, _test, _runs, _untilSpread, _maxRuns, _frameLog, _compare,
        };
        bench.SetAction(result => Guarded(() => RunBench(result)));
        Root.Subcommands.Add(bench);
    }

    public RootCommand Root { get; }

    public int Invoke(string[] args) => CommandLineInvocation.Invoke(Root, "merla", args, _output, _error);

    /// <summary>What the user can cause ends in one line and a non-zero code: 2 for the command line, 1 for what running met.</summary>
    private int Guarded(Func<int> run)
    {
        // The run itself happens inside this try, so a UsageException thrown late, such as
        // GameSession.Run meeting an unknown scene, still gives 2. Exception types not listed
        // below pass through to the caller.
        try
        {
            return run();
        }
        catch (UsageException e)
        {
            _error.WriteLine($"merla: {e.Message}");
            return 2;
        }
        catch (WindowUnavailableException e)
        {
            _error.WriteLine($"merla: cannot open a window: {e.Message}. {WindowHint}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"merla: {e.Message}");
            return 1;
        }
    }

    private int RunGame(ParseResult result)
    {
        // Read before --list-scenes is looked at, so even a listing checks the data folder and
        // fails on a bad combination such as --headless without --frames.
        var options = ReadOptions(result);
        if (result.GetValue(_listScenes))
        {
            // Warning replaces whatever --log-level chose, which keeps informational log lines out
            // of the list. Services are not started, so listing does not resend pending scores.
            var engine = GameSession.CreateEngine(options with { LogLevel = LogLevel.Warning });
            foreach (var scene in engine.Scenes.Registered) _output.WriteLine($"{scene.BuildIndex}\t{scene.Name}");
            return 0;
        }
        return new GameSession(options, _output).Run();
    }

    private int RunBench(ParseResult result)
    {
        // Comes first because comparing needs only the two files: it returns before the data
        // folder is checked or an engine is made. Without --compare the pattern does not match and
        // the benchmark goes on.
        if (result.GetValue(_compare) is [var a, var b]) return BenchCompare.Run(a, b, _output);
        var options = ReadCommonOptions(result);
        var resolution = result.GetValue(_resolution);
        // ReadRepeats fills the repeat fields and `with` adds the rest to a copy. Whether
        // --resolution was given is kept in FixedResolution, because Resolution holds a default
        // either way; when it is false, the stored render size is used below instead.
        var bench = ReadRepeats(result) with
        {
            Headless = result.GetValue(_benchHeadless),
            JsonPath = result.GetValue(_json) is { } json ? OutputFile.Check("--json", json) : null,
            Resolution = resolution is null ? new BenchOptions().Resolution : Resolution.Parse(resolution),
            FixedResolution = resolution is not null,
            FixedFrames = result.GetValue(_fixedFrames),
            FrameLogPath = result.GetValue(_frameLog) is { } log ? OutputFile.Check("--frame-log", log) : null,
        };
        var engine = GameSession.CreateEngine(options);
        // The window is only where the picture goes: results compare at the 3D view's size.
        engine.Rendering.Display.FixedRenderSize = bench.FixedResolution
            ? (bench.Resolution.Width, bench.Resolution.Height)
            : DisplayChoices.StoredRenderSize(engine.Settings);
        GameSession.StartServices(engine);
        // The outer finally calls Finish when the run throws as well, so running score submissions
        // get their wait and the engine is shut down.
        try
        {
            using var stop = new CancellationTokenSource();
            // Kept in a variable so that the very same delegate can be unsubscribed afterwards.
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                // The first Ctrl+C ends the run at the next frame and keeps what was measured.
                e.Cancel = !stop.IsCancellationRequested;
                // Has to follow the assignment above. On the first press no stop is requested yet,
                // so e.Cancel becomes true and the process lives on; on the second it becomes
                // false and the process ends at once. In the other order the first press would
                // already end it.
                stop.Cancel();
            };
            Console.CancelKeyPress += onCancel;
            try
            {
                return new BenchRun(engine, bench, TimeProvider.System, _output, _error, stop.Token).Run();
            }
            finally
            {
                // Runs before `stop` is disposed at the end of the outer block, so a later Ctrl+C
                // cannot call Cancel on a disposed source. While Finish waits, Ctrl+C has its
                // default effect again.
                Console.CancelKeyPress -= onCancel;
            }
        }
        finally
        {
            GameSession.Finish(engine);
        }
    }

    /// <summary>--loops, --test, --runs, --until-spread, --max-runs and whether they go together.</summary>
    private BenchOptions ReadRepeats(ParseResult result)
    {
        // An option that was not given reads as null, and null fails the `is <= 0` patterns below,
        // so the range checks apply to given values only.
        var loops = result.GetValue(_loops);
        var test = result.GetValue(_test);
        var runs = result.GetValue(_runs);
        var spread = result.GetValue(_untilSpread);
        var maxRuns = result.GetValue(_maxRuns);
        if (loops is <= 0) throw new UsageException("--loops must be 1 or more.");
        if (test is not null and not (1 or 2 or 3)) throw new UsageException("--test must be 1, 2 or 3.");
        if (test is not null && loops is null) throw new UsageException("--test goes with --loops N.");
        if (runs is <= 0) throw new UsageException("--runs must be 1 or more.");
        // NaN is not <= 0, so the IsFinite test is what rejects it, along with infinity.
        if (spread is not null && (spread <= 0 || !double.IsFinite(spread.Value))) throw new UsageException("--until-spread must be a percentage above 0.");
        if (maxRuns is <= 0) throw new UsageException("--max-runs must be 1 or more.");
        if (maxRuns is not null && spread is null) throw new UsageException("--max-runs goes with --until-spread P.");
        if (loops is not null && (runs is not null || spread is not null)) throw new UsageException("--loops repeats one test; it cannot be combined with --runs or --until-spread.");
        // Runs depends on what was given: neither option gives 1, `--until-spread 2` alone gives
        // 3, and `--runs 5 --until-spread 2` gives 5. LoopTest and MaxRuns are filled even when
        // Loops or UntilSpread is null, so those two nulls tell which mode is off.
        return new BenchOptions
        {
            Loops = loops,
            LoopTest = test ?? BenchOptions.DefaultLoopTest,
            Runs = runs ?? (spread is null ? 1 : 3),
            UntilSpread = spread,
            MaxRuns = maxRuns ?? BenchOptions.DefaultMaxRuns,
        };
    }

    private AppOptions ReadCommonOptions(ParseResult result) => new()
    {
        DataPath = ReadDataPath(result),
        LogLevel = LogLevelOption.Read(result, _logLevel),
        LeaderboardAddress = result.GetValue(_leaderboard),
    };

    /// <summary>
    /// A relative folder is resolved against the current directory. Whichever folder results, the
    /// default included, goes through DataFolderCheck.Usable, which creates it if missing and tries
    /// a write.
    /// </summary>
    private string ReadDataPath(ParseResult result) => DataFolderCheck.Usable(result.GetValue(_dataDir) switch
    {
        null => DataFolder.Default(),
        var dir when string.IsNullOrWhiteSpace(dir) => throw new UsageException("--data-dir: the folder name is empty."),
        var dir => Path.GetFullPath(dir),
    });

    private AppOptions ReadOptions(ParseResult result)
    {
        var frames = result.GetValue(_frames);
        if (frames is <= 0) throw new UsageException("--frames must be 1 or more.");
        bool headless = result.GetValue(_headless);
        var screenshot = result.GetValue(_screenshot);
        if (headless && screenshot is not null) throw new UsageException("--screenshot needs a window; it cannot be combined with --headless.");
        if (headless && frames is null) throw new UsageException("--headless needs --frames N (there is no window to close).");
        // A picture needs a last frame, so --screenshot alone runs 120 frames, while `--frames 30
        // --screenshot FILE` keeps 30. As Frames is then set, GameSession.Run also prints the
        // frame summary.
        if (screenshot is not null && frames is null) frames = 120;
        if (screenshot is not null) screenshot = OutputFile.Check("--screenshot", screenshot);
        // ReadCommonOptions touches the data folder, so the checks above fail without creating it.
        // ToList parses the --set pairs right here; a lazy sequence would put that off until the
        // session had built its engine.
        return ReadCommonOptions(result) with
        {
            Scene = result.GetValue(_scene),
            Frames = frames,
            ScreenshotPath = screenshot,
            Headless = headless,
            Settings = (result.GetValue(_set) ?? []).Select(SettingAssignment.Parse).ToList(),
            DumpUi = result.GetValue(_dumpUi),
            WindowSize = result.GetValue(_window) is { } window ? WindowSizeOption(window) : null,
            Presses = result.GetValue(_press) ?? [],
        };
    }

    // A window the user could not make by dragging would draw text over text; a screen too small for
    // it gets the whole screen instead, whatever size is asked for.
    private static Resolution WindowSizeOption(string text)
    {
        var size = Resolution.Parse(text, "--window");
        // One side that is too small is enough to refuse the size; a size exactly at the minimum
        // passes.
        if (size.Width < WindowSize.SmallestWidth || size.Height < WindowSize.SmallestHeight)
            throw new UsageException($"--window: {size} is smaller than the smallest window, {WindowSize.SmallestWidth}x{WindowSize.SmallestHeight} (a smaller screen is taken whole).");
        return size;
    }
}
