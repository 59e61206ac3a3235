/*
 * Calls CommandLine.Invoke in process with string writers for output and error, then checks the
 * exit code, the messages and the files left in the data folder. Run adds a temporary --data-dir
 * to the arguments, so settings.json and merla.log land where a test can read them back. The test
 * of an empty folder name calls Invoke itself, because --data-dir is what it is about.
 */
using Merla.App;

namespace Merla.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// New for each test case, since xUnit creates an instance per case. A case therefore counts as
    /// a first start unless it sets HasPlayed or writes a settings file itself.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("merla-cli-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The folder goes after the test's own arguments, so those are parsed first and in the order
    /// given.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new CommandLine(output, error).Invoke([.. args, "--data-dir", _data]);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first value is the text to look for and the rest become the arguments. The window sizes
    /// test each side on its own: 799x450 fails by one pixel of width and 1920x449 by one of
    /// height, although the other side is large enough.
    /// </summary>
    [Theory]
    [InlineData("unknown scene", "--scene", "Nowhere", "--headless", "--frames", "2")]
    [InlineData("is not a 32-bit integer", "--set", "Quality=high", "--headless", "--frames", "2")]
    [InlineData("expects KEY=VALUE", "--set", "Quality", "--headless", "--frames", "2")]
    [InlineData("--frames must be 1 or more", "--frames", "0", "--headless")]
    [InlineData("needs --frames", "--headless")]
    [InlineData("cannot be combined with --headless", "--headless", "--frames", "2", "--screenshot", "x.png")]
    [InlineData("is not one of", "--log-level", "loud", "--headless", "--frames", "2")]
    [InlineData("Unrecognized", "--no-such-option")]
    [InlineData("--frames: \"abc\" is not a whole number", "--frames", "abc", "--headless")]
    [InlineData("--frames: \"1e3\" is not a whole number", "--frames", "1e3", "--headless")]
    [InlineData("--frames: 99999999999 is out of range", "--frames", "99999999999", "--headless")]
    [InlineData("--compare needs 2 values: --compare A.json B.json.", "bench", "--compare", "a.json")]
    [InlineData("--screenshot /proc/merla-shot.png: cannot be written", "--screenshot", "/proc/merla-shot.png")]
    [InlineData("this is a folder, not a file", "--screenshot", "/tmp")]
    [InlineData("--screenshot: the file name is empty", "--screenshot", "")]
    [InlineData("--window: 480x270 is smaller than the smallest window, 800x450", "--window", "480x270", "--headless", "--frames", "2")]
    [InlineData("--window: 799x450 is smaller than the smallest window, 800x450", "--window", "799x450", "--headless", "--frames", "2")]
    [InlineData("--window: 1920x449 is smaller than the smallest window, 800x450", "--window", "1920x449", "--headless", "--frames", "2")]
    [InlineData("--window: 1x1 is smaller than the smallest window", "--window", "1x1", "--headless", "--frames", "2")]
    public void Bad_command_lines_get_a_clear_message_and_exit_code_2(string message, params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("merla: ", error);
        Assert.Contains(message, error, StringComparison.OrdinalIgnoreCase);
        // A .NET exception printed as it is would name its type, such as System.FormatException; a
        // user should see only the message.
        Assert.DoesNotContain("System.", error);
    }

    /// <summary>
    /// The limit is inclusive: 800x450 runs, while 449 high is refused.
    /// </summary>
    [Fact]
    public void The_smallest_window_itself_is_taken_and_a_refused_one_is_told_in_one_line()
    {
        Assert.Equal(0, Run("--window", "800x450", "--headless", "--frames", "2").Code);

        var (code, _, error) = Run("--window", "800x449", "--headless", "--frames", "2");
        Assert.Equal(2, code);
        // Trim takes off the final line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(error.Trim().Split('\n'));
    }

    /// <summary>
    /// Goes around Run, which would add a second --data-dir with a real folder. An empty name, as
    /// an unset shell variable gives, must be an error and not count as the option being absent.
    /// </summary>
    [Fact]
    public void An_empty_data_folder_name_is_refused_instead_of_taking_the_users_own_folder()
    {
        var error = new StringWriter();

        int code = new CommandLine(new StringWriter(), error).Invoke(["--data-dir", "", "--headless", "--frames", "1"]);

        Assert.Equal(2, code);
        Assert.Equal("merla: --data-dir: the folder name is empty.", error.ToString().Trim());
    }

    /// <summary>
    /// The settings are read from the file after the run, which shows that the values given with
    /// --set were saved and survived the 30 frames.
    /// </summary>
    [Fact]
    public void A_headless_run_prints_the_frames_and_stores_settings_first()
    {
        // HasPlayed=1 marks the first start as done, so the menu keeps these values instead of writing its defaults.
        var (code, output, _) = Run("--headless", "--frames", "30", "--set", "HasPlayed=1", "--set", "Quality=4", "--set", "Shader=0");

        Assert.Equal(0, code);
        Assert.Matches(@"^30 frames in \d+\.\d\d s: \d+\.\d fps", output);
        var settings = File.ReadAllText(Path.Combine(_data, "settings.json"));
        Assert.Contains("\"Quality\": 4", settings);
        Assert.Contains("\"Shader\": 0", settings);
    }

    /// <summary>
    /// HasPlayed is not given here, so the menu's first-start defaults are written and HasPlayed
    /// becomes 1. Quality must still be the 4 from the command line.
    /// </summary>
    [Fact]
    public void A_setting_given_on_the_first_start_is_not_overwritten_by_the_first_run_defaults()
    {
        var (code, _, _) = Run("--headless", "--frames", "5", "--set", "Quality=4");

        Assert.Equal(0, code);
        var settings = File.ReadAllText(Path.Combine(_data, "settings.json"));
        Assert.Contains("\"Quality\": 4", settings);
        Assert.Contains("\"HasPlayed\": 1", settings);
    }

    /// <summary>
    /// The broken JSON must not stop the start. The file is kept under a new name, and the log has
    /// to say where, even though settings are read early in a start.
    /// </summary>
    [Fact]
    public void A_bad_settings_file_kept_aside_at_start_is_in_the_log_file()
    {
        File.WriteAllText(Path.Combine(_data, "settings.json"), "{ broken");

        var (code, _, _) = Run("--headless", "--frames", "2");

        Assert.Equal(0, code);
        // Exactly one file is set aside. GetFiles returns it with its folder, so the log must hold
        // the full path.
        var aside = Assert.Single(Directory.GetFiles(_data, "settings.json.unreadable-*"));
        var log = File.ReadAllText(Path.Combine(_data, "merla.log"));
        Assert.Contains($"kept as {aside}", log);
    }

    /// <summary>
    /// Each line is the build index, a tab and the scene's name; the menu has index 0.
    /// </summary>
    [Fact]
    public void Scenes_are_listed_with_their_build_index_and_the_menu_first()
    {
        var (code, output, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        Assert.StartsWith("0\tMainMenu", output);
    }
}
