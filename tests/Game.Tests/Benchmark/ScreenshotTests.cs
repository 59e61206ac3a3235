/*
 * Drives the share sequence of the Screenshot component on a headless host, from the button press
 * to the plug-in call. The constructor builds a small report scene with a badge and two buttons,
 * connects a recording plug-in and an in-memory log, and runs one frame. A test then sets up its
 * special condition, calls createSSandShare and advances the host, because the sequence spreads
 * over several frames. Results are read from the buttons, the recorded calls, the capture requests
 * and the log.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;

namespace Merla.Game.Tests.Benchmark;

public sealed class ScreenshotTests
{
    private readonly HeadlessHost _host;
    private readonly RecordingPlugin _plugin = new();
    private readonly MemoryLogProvider _log = new();
    private readonly Screenshot _share;
    private readonly SceneObject _badge, _back, _shareButton;

    /// <summary>
    /// xUnit makes a new instance for each test through this constructor, so no host or recorded
    /// call carries over; the private one lets a test build an editor variant.
    /// </summary>
    public ScreenshotTests() : this(isEditor: false) { }

    private ScreenshotTests(bool isEditor)
    {
        _host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true, IsEditor = isEditor, DataPath = Path.Combine(Path.GetTempPath(), "merla-share-tests") });
        _host.Engine.Logging.AddProvider(_log);
        _host.Engine.Device.Plugin = _plugin;
        var scenes = _host.Engine.Scenes;
        var report = scenes.Create("Report");
        _badge = scenes.Create("GooglePlay", report);
        // The badge starts hidden, so the tests can tell that a share shows it for the picture and
        // hides it again.
        _badge.SetActive(false);
        _back = scenes.Create("BackToMenu", report);
        _shareButton = scenes.Create("Share", report);
        _share = report.AddComponent(new Screenshot { googlePlay = _badge, backtoMenuButton = _back, shareButton = _shareButton });
        _host.Frame();
    }

    /// <summary>
    /// Both must be active, so one button left hidden fails the tests that expect them back.
    /// </summary>
    private bool ButtonsShown => _back.ActiveSelf && _shareButton.ActiveSelf;

    [Fact]
    public void Two_presses_start_one_share_and_the_buttons_come_back_once_at_its_end()
    {
        _share.createSSandShare();
        _host.Frame();
        // This press arrives while the first share is still running and must have no effect; the
        // single recorded call below proves it.
        _share.createSSandShare();
        // The share is still running after one frame and 0.45 s, and over 0.1 s later, which
        // brackets its length from both sides.
        _host.Seconds(0.45f);
        Assert.False(ButtonsShown);
        Assert.True(_share.IsProcessing);

        _host.Seconds(0.1f);

        Assert.True(ButtonsShown);
        Assert.False(_badge.ActiveSelf);
        Assert.False(_share.IsProcessing);
        var call = Assert.Single(_plugin.Calls);
        Assert.Equal(DevicePluginCalls.ShareScreenshots, call.Method);
        Assert.Equal(Path.Combine(_host.Engine.App.PersistentDataPath, "device_performancescore.png"), call.Arguments[1]);
        // The message puts its own full stop after the machine name, so a model ending in a dot
        // would otherwise give two in a row.
        string machine = _host.Engine.Device.Info.DeviceModel.TrimEnd('.', ' ');
        Assert.Equal("My computer's gaming power: " + machine, call.Arguments[2]);
        Assert.Equal("The gaming power of my computer, " + machine + ". Get the MERLA Benchmark app from the link below.\nCheers\n\n" + Screenshot.DefaultStoreLink, call.Arguments[3]);
        Assert.DoesNotContain("..", (string)call.Arguments[3]!);
        // The request is still pending although the share has ended: with no drawn size noted, the
        // sequence does not wait for the picture to be written.
        Assert.Single(_host.Engine.Rendering.Capture.Pending);
    }

    [Fact]
    public void Once_the_shared_board_stored_the_run_the_message_carries_the_run_s_page()
    {
        _share.runAddress = "https://board.example.org/runs/0f8fad5b-d9cb-469f-a165-70867728950e";

        _share.createSSandShare();
        _host.Seconds(0.6f);

        string machine = _host.Engine.Device.Info.DeviceModel.TrimEnd('.', ' ');
        Assert.Equal("The gaming power of my computer, " + machine + ". The whole result: " + _share.runAddress + "\nGet the MERLA Benchmark app from the link below.\nCheers\n\n"
            + Screenshot.DefaultStoreLink, Assert.Single(_plugin.Calls).Arguments[3]);
    }

    [Fact]
    public void The_picture_is_asked_for_with_the_badge_shown_and_both_buttons_hidden()
    {
        bool? badge = null, buttons = null;
        // The handler takes the state at the moment of the request. The values are nullable so
        // that a request that never comes leaves null, which fails both asserts.
        _host.Engine.Rendering.Capture.Requested += _ => (badge, buttons) = (_badge.ActiveInHierarchy, ButtonsShown);
        _share.createSSandShare();
        _host.Frame();

        Assert.True(badge);
        Assert.False(buttons);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Where_a_backend_draws_the_buttons_come_back_and_the_picture_is_shared_only_once_it_is_written(bool written)
    {
        var capture = _host.Engine.Rendering.Capture;
        // Noting a drawn size is what makes the share wait for the picture, unlike in the tests
        // that leave it out.
        _host.Engine.Rendering.Statistics.NoteDrawnSize(1280, 720);
        _share.createSSandShare();
        // A slow machine: two seconds go by (in frames of a quarter second, which game time follows in
        // full) before the frame that the picture is taken of.
        _host.Seconds(2f, 0.25f);

        Assert.False(ButtonsShown);
        Assert.Empty(_plugin.Calls);

        // Completing the request ends the wait either way: a written picture leads to one plug-in
        // call, a failed one to none and a log message, and the buttons return in both cases.
        capture.Complete(capture.Pending[0], written);
        _host.Frame();

        Assert.True(ButtonsShown);
        Assert.Equal(written ? 1 : 0, _plugin.Calls.Count);
        Assert.Equal(!written, _log.Messages.Any(m => m.Contains("could not be saved")));
    }

    [Fact]
    public void Inside_the_editor_the_picture_is_saved_without_calling_the_plug_in()
    {
        var editor = new ScreenshotTests(isEditor: true);
        editor._share.createSSandShare();
        editor._host.Seconds(0.6f);

        Assert.Empty(editor._plugin.Calls);
        Assert.Single(editor._host.Engine.Rendering.Capture.Pending);
        Assert.True(editor.ButtonsShown);
    }

    [Fact]
    public void Sharing_from_a_paused_result_screen_sets_the_time_scale_to_1_first()
    {
        // At time scale 0 game time stands still, so a wait in game time would never end unless
        // the scale is set first.
        _host.Engine.Time.TimeScale = 0f;
        _share.createSSandShare();
        _host.Seconds(0.6f);

        Assert.Equal(1f, _host.Engine.Time.TimeScale);
        Assert.Single(_plugin.Calls);
        Assert.True(ButtonsShown);
    }

    [Fact]
    public void A_failing_plug_in_call_gives_the_buttons_back_and_logs_it()
    {
        _plugin.Fail = true;
        _share.createSSandShare();
        _host.Seconds(0.6f);

        Assert.True(ButtonsShown);
        Assert.False(_share.IsProcessing);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Sharing the result picture failed"));
    }

    private sealed class RecordingPlugin : IDevicePlugin
    {
        public List<(string Method, object?[] Arguments)> Calls { get; } = [];
        public bool Fail { get; set; }
        public bool IsAvailable => true;

        public object? Call(string method, params object?[] arguments)
        {
            // Throws before the call is recorded, so a failing call leaves Calls empty.
            if (Fail) throw new InvalidOperationException("share sheet unavailable");
            Calls.Add((method, arguments));
            return null;
        }
    }
}
