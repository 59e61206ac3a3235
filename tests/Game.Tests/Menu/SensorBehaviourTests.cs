/*
 * Tests how SensorBehaviour turns readings into label text and log lines. Each test gets its world
 * from Started, which runs one frame with the engine's own sensor and then puts a fake in its
 * place, so that a test steers the later frames through Values. Shutting the engine down must end
 * the sensor and clear the reference to it.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;

namespace Merla.Game.Tests.Menu;

public sealed class SensorBehaviourTests
{
    private sealed class FakeSensor : ITemperatureSensor
    {
        public float[]? Values { get; set; }
        public bool Terminated { get; private set; }

        public void StartListening(int samplingPeriodMicroseconds) { }

        public float[]? GetSensorValues() => Values;

        public void Terminate() => Terminated = true;
    }

    private static (MenuFixture Menu, SensorBehaviour Sensor, FakeSensor Fake) Started()
    {
        var menu = new MenuFixture(logLevel: LogLevel.Debug);
        menu.Engine.Logging.AddProvider(menu.LogLines);
        var sensor = menu.Engine.Scenes.Create("Ambient").AddComponent(new SensorBehaviour { temp = menu.Label("Temp", "scene text") });
        menu.Host.Frame();
        Assert.Same(menu.Engine.Device.TemperatureSensor, sensor.plugin);
        var fake = new FakeSensor();
        // Swapped only after the first frame, because the assertion above expects the start hook
        // to have stored the engine's sensor here.
        sensor.plugin = fake;
        return (menu, sensor, fake);
    }

    /// <summary>
    /// Values are rounded to seven significant digits, so 21.123456 reads 21.12346, and an empty
    /// array still yields the bare prefix.
    /// </summary>
    [Theory]
    [InlineData(new[] { 23.5f, 0f, 1f }, "sensorValue:23.5,0,1")]
    [InlineData(new float[0], "sensorValue:")]
    [InlineData(new[] { 21.123456f }, "sensorValue:21.12346")]
    public void Readings_show_joined_and_go_to_the_log(float[] values, string expected)
    {
        var (menu, sensor, fake) = Started();
        using var _ = menu;
        fake.Values = values;

        menu.Host.Frames(2);

        Assert.Equal(expected, sensor.temp!.Text);
        // An unchanged reading is logged again on each frame: two frames, two lines.
        Assert.Equal(2, menu.LogLines.Messages.Count(m => m == expected));
    }

    [Fact]
    public void No_reading_leaves_the_label_as_it_was()
    {
        var (menu, sensor, fake) = Started();
        using var _ = menu;
        fake.Values = [20f];
        menu.Host.Frame();
        fake.Values = null;

        menu.Host.Frames(2);

        Assert.Equal("sensorValue:20", sensor.temp!.Text);
    }

    [Fact]
    public void The_start_hook_listens_to_the_machines_sensor_and_the_quit_hook_ends_it()
    {
        var (menu, sensor, fake) = Started();
        using var _ = menu;
        Assert.Equal("scene text", sensor.temp!.Text);

        menu.Engine.Shutdown();

        Assert.True(fake.Terminated);
        Assert.Null(sensor.plugin);
    }
}
