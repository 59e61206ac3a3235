using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Platform.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("merla-settings-").FullName;

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Settings_survive_a_restart_of_the_engine()
    {
        var first = new Engine(new EngineOptions { DataPath = _folder });
        Assert.Equal(0, first.Settings.GetInt("Quality"));
        first.Settings.SetInt("HasPlayed", 1);
        first.Settings.SetInt("Quality", -3);

        var second = new Engine(new EngineOptions { DataPath = _folder });

        Assert.Equal(1, second.Settings.GetInt("HasPlayed"));
        Assert.Equal(-3, second.Settings.GetInt("Quality"));
        Assert.Equal(["HasPlayed", "Quality"], second.Settings.Keys);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Quality\": 1.5}")]
    [InlineData("{\"Quality\": 99999999999}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new MemoryLogSink();
        var engineLog = new EngineLog();
        engineLog.AddSink(log);

        var settings = new StoredSettings(FilePath, engineLog);

        Assert.Empty(settings.Keys);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside));

        settings.SetInt("Sound", 2);
        Assert.Equal(2, new StoredSettings(FilePath, engineLog).GetInt("Sound"));
    }
}
