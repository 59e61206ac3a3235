/*
 * Pins down the hub's rules for opening and closing panels, its back key, its battery temperature
 * line and its effects on the engine. Most tests take a started hub from HubFixture, call a toggle
 * or press the key, and compare the set of open panels. State is read from each animator's open
 * parameter, which changes at once, so toggles need no frames in between. The back key and the
 * temperature line do need frames or simulated seconds to act.
 */
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.Menu;

public sealed class MainMenuManagerTests
{
    public static TheoryData<string> Panels => new(HubFixture.PanelNames);

    /// <summary>
    /// Maps the short names of HubFixture.PanelNames to the hub's toggles. A name without a case
    /// does nothing, so a new panel needs a case here as well.
    /// </summary>
    private static void Toggle(MainMenuManager hub, string panel)
    {
        switch (panel)
        {
            case "boost": hub.ToggleBoostMenu(); break;
            case "info": hub.ToggleDeviceInfoMenu(); break;
            case "nerds": hub.ToggleForNerds(); break;
            case "settings": hub.ToggleSettings(); break;
            case "score": hub.ToggleScoreBoard(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_toggle_opens_its_own_panel_and_closes_it_again(string panel)
    {
        using var f = new HubFixture();

        Toggle(f.Hub, panel);
        Assert.Equal([panel], f.OpenPanels());

        Toggle(f.Hub, panel);
        Assert.Empty(f.OpenPanels());
    }

    [Fact]
    public void The_start_hook_fetches_each_panels_animator()
    {
        using var f = new HubFixture();

        Assert.Same(f.Panel("boost").GetComponent<Animator>(), f.Hub.animatorBoost);
        Assert.Same(f.Panel("info").GetComponent<Animator>(), f.Hub.animatorInfo);
        Assert.Same(f.Panel("nerds").GetComponent<Animator>(), f.Hub.animatorForNerds);
        Assert.Same(f.Panel("settings").GetComponent<Animator>(), f.Hub.animatorSettings);
        Assert.Same(f.Panel("score").GetComponent<Animator>(), f.Hub.animatorScoreBoard);
    }

    /// <summary>
    /// Covers three ways of being absent: a null panel field, a null animator field and a destroyed
    /// panel object.
    /// </summary>
    [Fact]
    public void A_missing_panel_or_animator_makes_its_toggle_do_nothing()
    {
        using var f = new HubFixture();
        f.Hub.settingsPanel = null;
        f.Hub.animatorScoreBoard = null;
        f.Menu.Engine.Scenes.Destroy(f.Panel("info"));
        // Lets a frame pass so the toggle below meets a panel that is already gone.
        f.Menu.Host.Frame();

        f.Hub.ToggleSettings();
        f.Hub.ToggleScoreBoard();
        f.Hub.ToggleDeviceInfoMenu();

        // Read through the hub's stored animator, because IsOpen looks the panel up first and the
        // panel field is null by now.
        Assert.False(f.Hub.animatorSettings!.GetBool(MainMenuManager.OpenParameter));
        Assert.False(f.IsOpen("score"));
        Assert.False(f.Hub.animatorInfo!.GetBool(MainMenuManager.OpenParameter));
    }

    [Fact]
    public void The_booster_panel_neither_opens_nor_closes_during_a_boost()
    {
        using var f = new HubFixture();
        f.Booster.boostingNow = true;
        f.Hub.ToggleBoostMenu();
        Assert.False(f.IsOpen("boost"));

        // Opens the panel while no boost runs, so the next toggle tests the closing side of the
        // rule.
        f.Booster.boostingNow = false;
        f.Hub.ToggleBoostMenu();
        f.Booster.boostingNow = true;
        f.Hub.ToggleBoostMenu();
        Assert.True(f.IsOpen("boost"));
    }

    [Fact]
    public void A_running_boost_keeps_its_panel_open_under_another_and_its_button_brings_it_back()
    {
        using var f = new HubFixture();
        f.Hub.ToggleBoostMenu();
        f.Booster.boostingNow = true;

        // Opening another panel normally closes the rest, but a running boost keeps its own panel
        // open underneath.
        f.Hub.ToggleDeviceInfoMenu();
        Assert.Equal(["boost", "info"], f.OpenPanels());

        // With both open, the boost button closes only the other panel. Pressed again with nothing
        // left to close, it changes nothing, since a boost also blocks closing.
        f.Hub.ToggleBoostMenu();
        Assert.Equal(["boost"], f.OpenPanels());
        f.Hub.ToggleBoostMenu();
        Assert.Equal(["boost"], f.OpenPanels());
    }

    /// <summary>
    /// One press closes the open panels with two exceptions: the booster panel stays during a
    /// boost, and device information stays if the nerds report was open with it. So all five open
    /// without a boost leaves only "info". Quitting depends on what was open before the press:
    /// Android with "boost" open closes it and does not quit.
    /// </summary>
    public static TheoryData<RuntimePlatform, string[], bool, string[], bool> BackKeyCases => new()
    {
        // platform, open before, boosting, open after, quits
        { RuntimePlatform.Android, [], false, [], true },
        { RuntimePlatform.Linux, [], false, [], false },
        { RuntimePlatform.Windows, [], false, [], false },
        { RuntimePlatform.Android, ["info", "nerds"], false, ["info"], false },
        { RuntimePlatform.Linux, ["info"], false, [], false },
        { RuntimePlatform.Android, ["boost", "settings", "score"], true, ["boost"], false },
        { RuntimePlatform.Linux, ["boost", "info", "nerds", "settings", "score"], false, ["info"], false },
        { RuntimePlatform.Android, ["boost"], false, [], false },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_closes_open_panels_and_quits_only_on_android_with_none_open(
        RuntimePlatform platform, string[] openBefore, bool boosting, string[] openAfter, bool quits)
    {
        using var f = new HubFixture(platform);
        // Set directly on the animators, as the toggles would close one panel when opening the
        // next.
        foreach (var panel in openBefore) f.Open(panel);
        f.Booster.boostingNow = boosting;

        f.PressBack();

        Assert.Equal(openAfter, f.OpenPanels());
        Assert.Equal(quits, f.Menu.Engine.App.QuitRequested);
    }

    [Fact]
    public void A_second_back_press_closes_the_device_information_left_under_the_report()
    {
        using var f = new HubFixture(RuntimePlatform.Android);
        f.Open("info");
        f.Open("nerds");

        // The first press closes the report and the second the device information. Only the third
        // finds nothing open, and so quits.
        f.PressBack();
        f.PressBack();
        Assert.Empty(f.OpenPanels());
        Assert.False(f.Menu.Engine.App.QuitRequested);

        f.PressBack();
        Assert.True(f.Menu.Engine.App.QuitRequested);
    }

    [Fact]
    public void Holding_the_back_key_acts_once()
    {
        using var f = new HubFixture();
        f.Open("score");
        // The key goes down and is never released. The first frame closes the board and the toggle
        // reopens it, so a held key that acted again would close it during the next three frames.
        f.Menu.Engine.Input.QueueKey(Merla.Platform.Input.KeyCode.Escape, true);
        f.Menu.Host.Frame();
        f.Hub.ToggleScoreBoard();

        f.Menu.Host.Frames(3);

        Assert.True(f.IsOpen("score"));
    }

    [Fact]
    public void The_battery_temperature_line_shows_celsius_and_fahrenheit_and_follows_the_battery_every_second()
    {
        using var f = new HubFixture(tree: m => m.WithBattery(80, "Discharging", tenthsOfDegree: 366));
        f.Menu.Host.Frame();
        // The long fraction comes from single precision: 36.6 is held as about 36.5999985, and
        // times 1.8 plus 32 that gives 97.8799972534. The 31 used below is exact and gives a plain
        // 87.8.
        Assert.Equal("36.6 °C / 97.879997253418 °F", f.Hub.tempText!.Text);

        f.Menu.WithBattery(80, "Discharging", tenthsOfDegree: 310);
        // Half a second after the change the old reading must still stand. The further 0.6 seconds
        // take the total past one second, when the new one is due.
        f.Menu.Host.Seconds(0.5f);
        Assert.Equal("36.6 °C / 97.879997253418 °F", f.Hub.tempText.Text);
        f.Menu.Host.Seconds(0.6f);
        Assert.Equal("31 °C / 87.8 °F", f.Hub.tempText.Text);
    }

    // The line says what it read: the battery, or the thermal zone it fell back on by name, and "no battery" where there is none.
    [Theory]
    [InlineData(false, null, "no battery")]
    [InlineData(false, "x86_pkg_temp", "no battery; x86_pkg_temp 45 °C")]
    [InlineData(false, "", "no battery; thermal_zone0 45 °C")]
    [InlineData(true, null, "scene text")]          // a battery without a sensor: nothing read, nothing said
    [InlineData(true, "acpitz", "acpitz 45 °C")]
    public void Without_a_battery_sensor_the_line_names_what_it_read(bool battery, string? zoneType, string line)
    {
        // A null zone type means no thermal zone at all. An empty one means a zone with a
        // temperature but no type file, which is then named after its directory, thermal_zone0.
        // The file's 45000 is in thousandths of a degree and shows as 45 °C.
        using var f = new HubFixture(tree: m =>
        {
            if (battery) m.WithBattery(80, "Discharging");
            if (zoneType is null) return;
            m.With("sys/class/thermal/thermal_zone0/temp", "45000\n");
            if (zoneType.Length > 0) m.With("sys/class/thermal/thermal_zone0/type", zoneType + "\n");
        });
        f.Menu.Host.Seconds(2f);

        Assert.NotNull(f.Hub.javaObject);
        Assert.Equal(line, f.Hub.tempText!.Text);
    }

    [Fact]
    public void The_hub_keeps_the_screen_awake_and_switches_the_cloud_services_back_on()
    {
        // Uses the bare menu fixture because the services object has to exist before the hub's
        // first frame, and HubFixture runs that frame in its constructor.
        using var menu = new MenuFixture();
        var services = menu.Engine.Scenes.Create(MainMenuManager.FirebaseServicesName);
        // FakeBooster serves here only as a component that can be disabled. Two of them show that
        // the hub does not stop at the first.
        var first = services.AddComponent(new FakeBooster { Enabled = false });
        var second = services.AddComponent(new FakeBooster { Enabled = false });
        // No panel or label is wired, so this also runs the hub's start with those fields null.
        menu.Engine.Scenes.Create("MainMenuManager").AddComponent<MainMenuManager>();

        menu.Host.Frame();

        Assert.Equal(-1, menu.Engine.Time.SleepTimeout);
        Assert.True(first.Enabled);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void Quit_asks_the_engine_to_quit_and_DestroySettings_removes_the_settings_object()
    {
        using var f = new HubFixture();
        f.Hub.settings = f.Menu.Engine.Scenes.Create("Settings");
        // Held in a local so the object can be checked whatever happens to the hub's field.
        var settings = f.Hub.settings;

        f.Hub.DestroySettings();
        f.Menu.Host.Frame();
        f.Hub.Quit();

        Assert.True(settings.IsDestroyed);
        Assert.True(f.Menu.Engine.App.QuitRequested);
    }
}
