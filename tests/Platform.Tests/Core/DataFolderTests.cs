using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/merla")]
    [InlineData(null, "/home/ada/.local/share/merla")]
    [InlineData("", "/home/ada/.local/share/merla")]
    // Relative: no data home, or the data would follow the folder the program was started from.
    [InlineData("data", "/home/ada/.local/share/merla")]
    [InlineData("./.local/share", "/home/ada/.local/share/merla")]
    public void The_linux_data_folder_is_under_an_absolute_xdg_data_home_else_under_the_home_folder(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, DataFolder.OnLinux(xdgDataHome, "/home/ada"));
    }
}
