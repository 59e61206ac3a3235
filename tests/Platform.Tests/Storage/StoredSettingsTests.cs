/*
 * Runs StoredSettings, alone and through an Engine, against real files in a temporary folder.
 * Tests typically write through one instance and read through a new one, because a new instance
 * has to load its values from disk. Other tests put something unusable at the settings path, or
 * act as a second process with a second instance or a held lock file.
 */
using System.Diagnostics;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Merla.Platform.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each case has its own
    /// folder and the counts of kept files cannot mix.
    /// </summary>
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

        // The first engine is never told to save or close, so both values must have reached the
        // disk through SetInt itself.
        var second = new Engine(new EngineOptions { DataPath = _folder });

        Assert.Equal(1, second.Settings.GetInt("HasPlayed"));
        Assert.Equal(-3, second.Settings.GetInt("Quality"));
        Assert.Equal(["HasPlayed", "Quality"], second.Settings.Keys);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is no object, a fraction, and a number above the
    /// int limit of 2147483647. One bad value is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Quality\": 1.5}")]
    [InlineData("{\"Quality\": 99999999999}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new MemoryLogProvider();

        var settings = new StoredSettings(FilePath, log);

        Assert.Empty(settings.Keys);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside));

        // The path is free again after the move, so the same store must still be able to save.
        settings.SetInt("Sound", 2);
        Assert.Equal(2, new StoredSettings(FilePath, log).GetInt("Sound"));
    }

    /// <summary>
    /// Both files are set aside at almost the same moment, so a name built only from the time in
    /// seconds would collide and lose one of them.
    /// </summary>
    [Fact]
    public void Two_bad_files_within_one_second_are_both_kept_aside()
    {
        var log = new MemoryLogProvider();

        File.WriteAllText(FilePath, "{ first");
        _ = new StoredSettings(FilePath, log);
        File.WriteAllText(FilePath, "{ second");
        _ = new StoredSettings(FilePath, log);

        // Sorted because the order of GetFiles is not guaranteed.
        var kept = Directory.GetFiles(_folder, "settings.json.unreadable-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{ first", "{ second"], kept);
        Assert.Equal(2, log.Messages.Count(m => m.Contains("kept as")));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a file of more than a megabyte")]
    [InlineData("a link to an endless device")]
    [InlineData("a named pipe")]
    public void Something_that_is_not_a_settings_file_is_kept_aside_with_a_message(string what)
    {
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(FilePath); break;
            // Apart from its 2 << 20 = 2097152 spaces this is a valid empty object, so only its
            // size can get it refused.
            case "a file of more than a megabyte": File.WriteAllText(FilePath, "{" + new string(' ', 2 << 20) + "}"); break;
            // Reading this device never ends, and opening a pipe without a writer blocks, so a
            // constructor that simply read the path would hang in these two cases.
            case "a link to an endless device": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            default: MakeNamedPipe(FilePath); break;
        }
        var log = new MemoryLogProvider();

        var settings = new StoredSettings(FilePath, log);

        Assert.Empty(settings.Keys);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message;
        // Looks for entries of any kind, because what was kept may be a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, "settings.json.unreadable-*"));
        Assert.Contains(FilePath, warning);
        Assert.True(warning.Contains(aside), $"{what}: the warning names the kept copy: {warning}");
        settings.SetInt("Quality", 3);
        Assert.Equal(3, new StoredSettings(FilePath, log).GetInt("Quality"));
    }

    private static void MakeNamedPipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave nothing at the path, and the case would
        // test a missing file.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void Two_processes_on_one_file_keep_each_others_changes()
    {
        var log = NullLogger.Instance;
        File.WriteAllText(FilePath, "{\"Quality\": 1, \"Old\": 7}");
        // Both instances load Quality 1 and Old 7 before either writes, so the second holds
        // outdated values from the first write on.
        var first = new StoredSettings(FilePath, log);
        var second = new StoredSettings(FilePath, log);

        first.SetInt("Quality", 4);
        first.DeleteKey("Old");
        // What it read at its start, stored again as the menu does: not a change of its own.
        second.SetInt("Quality", 1);
        second.SetInt("Sound", 2);
        second.SetInt("Shadow", 0);

        var reread = new StoredSettings(FilePath, log);
        Assert.Equal(4, reread.GetInt("Quality"));
        Assert.Equal(2, reread.GetInt("Sound"));
        Assert.Equal(0, reread.GetInt("Shadow"));
        Assert.False(reread.HasKey("Old"));
        // The second instance has also taken over the first one's 4, not only left it in the file.
        Assert.Equal(4, second.GetInt("Quality"));
    }

    [Fact]
    public async Task A_write_waits_while_another_process_holds_the_settings_lock()
    {
        var settings = new StoredSettings(FilePath, NullLogger.Instance);
        // Declared outside the using block so that the write can be awaited after the lock is
        // released.
        Task write;
        using (new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            write = Task.Run(() => settings.SetInt("Quality", 5));
            // Gives the write time to reach the file if it ignored the lock. Once the lock is
            // gone, the 10 second limit turns an endless wait into a failure.
            await Task.Delay(300);
            Assert.False(File.Exists(FilePath), "the file was written while the lock was held");
        }
        await write.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(5, new StoredSettings(FilePath, NullLogger.Instance).GetInt("Quality"));
    }
}
