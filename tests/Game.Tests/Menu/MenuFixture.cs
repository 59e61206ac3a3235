using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

/// <summary>
/// A headless engine whose device services read a fake system tree of the test's own, with helpers to
/// write that tree and to build labels and sliding panels.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture(RuntimePlatform platform = RuntimePlatform.Linux, LogLevel logLevel = LogLevel.Information)
    {
        Directory.CreateDirectory(Root);
        Host = new HeadlessHost(new EngineOptions { Platform = platform, SystemRoot = Root, RandomSeed = 1, RethrowHookErrors = true, LogLevel = logLevel });
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "merla-menu-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemoryLogProvider LogLines { get; } = new();

    /// <summary>Writes a file of the fake system tree (relative to its root).</summary>
    public MenuFixture With(string relativePath, string content)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return this;
    }

    /// <summary>A battery with the given charge in percent and status line, as the kernel lists it.</summary>
    public MenuFixture WithBattery(int capacity, string status, int? tenthsOfDegree = null)
    {
        With("sys/class/power_supply/BAT0/type", "Battery\n");
        With("sys/class/power_supply/BAT0/capacity", $"{capacity}\n");
        With("sys/class/power_supply/BAT0/status", status + "\n");
        if (tenthsOfDegree is { } t) With("sys/class/power_supply/BAT0/temp", $"{t}\n");
        return this;
    }

    public Label Label(string name, string text = "", SceneObject? parent = null)
    {
        var o = Engine.Scenes.Create(name, parent);
        return o.AddComponent(new Label { Text = text });
    }

    public SceneObject Panel(string name)
    {
        var panel = Engine.Scenes.Create(name);
        panel.AddComponent<Animator>();
        return panel;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's clean-up of temporary files.
        }
    }
}
