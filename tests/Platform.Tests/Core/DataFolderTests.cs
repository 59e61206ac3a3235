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

    [Theory]
    [InlineData(@"C:\Users\Zoë Ødegård\AppData\Local", @"C:\Users\Zoë Ødegård\AppData\Local\Merla")]
    [InlineData(@"D:\Profiles\ada\Local\", @"D:\Profiles\ada\Local\Merla")]
    [InlineData(@"\\server\home\ada\AppData\Local", @"\\server\home\ada\AppData\Local\Merla")]
    // No profile folder (an empty answer) or a relative one: under the profile, never under the current folder.
    [InlineData("", @"C:\Users\ada\AppData\Local\Merla")]
    [InlineData(null, @"C:\Users\ada\AppData\Local\Merla")]
    [InlineData(@"AppData\Local", @"C:\Users\ada\AppData\Local\Merla")]
    [InlineData(@"C:AppData", @"C:\Users\ada\AppData\Local\Merla")]
    public void The_windows_data_folder_is_under_the_local_application_data_else_under_the_profile(string? localApplicationData, string expected)
    {
        Assert.Equal(expected, DataFolder.OnWindows(localApplicationData, @"C:\Users\ada"));
    }
}
