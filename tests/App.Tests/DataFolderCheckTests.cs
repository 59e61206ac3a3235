using Merla.App;

namespace Merla.App.Tests;

/// <summary>A data folder that cannot hold the app's files is one line and exit code 2, before anything opens a window or a file.</summary>
public sealed class DataFolderCheckTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("merla-data-check-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    public static TheoryData<string, string, string[]> Cases()
    {
        var data = new TheoryData<string, string, string[]>();
        // "/proc" takes no folders, not even from root, which may write anywhere else.
        var folders = new[] { ("a file", "is a file"), ("under a file", "cannot hold"), ("name too long", "longer than the file system allows"), ("read-only", "cannot hold") };
        var commands = new[] { new[] { "--frames", "1" }, ["--headless", "--frames", "1"], ["bench"], ["bench", "--headless"] };
        foreach (var (folder, message) in folders)
            foreach (var command in commands)
                data.Add(folder, message, command);
        return data;
    }

    private string Folder(string kind)
    {
        var file = Path.Combine(_temp, "data");
        File.WriteAllText(file, "not a folder");
        return kind switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "merla"),
            "name too long" => Path.Combine(_temp, new string('n', 300)),
            _ => "/proc/merla-data",
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unusable_data_folder_is_one_line_and_exit_code_2(string kind, string message, string[] command)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new CommandLine(output, error).Invoke([.. command, "--data-dir", Folder(kind)]);

        Assert.Equal(2, code);
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("merla: the data folder ", line);
        Assert.Contains(message, line);
        Assert.Equal("", output.ToString());
    }
}
