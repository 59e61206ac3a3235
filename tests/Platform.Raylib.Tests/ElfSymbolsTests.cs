/*
 * Checks that ElfSymbols.Find gives a value for each wanted function in a 64-bit ELF library, and
 * an empty result for other files.
 */
using Merla.Platform.Raylib.Input;

namespace Merla.Platform.Tests.Raylib;

public class ElfSymbolsTests
{
    private static readonly string[] Wanted = ["InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"];

    [Fact]
    public void The_shipped_window_library_lists_the_functions_the_input_tap_needs()
    {
        string? library = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).FirstOrDefault();
        if (library is null) return; // not a Linux build
        var found = ElfSymbols.Find(library, Wanted);
        // Both sides are sorted because the order of the found keys does not matter.
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        Assert.All(found.Values, value => Assert.True(value > 0));
        // Guards against one value being returned for several names.
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0x90, 0 })]
    public void A_file_that_is_no_64_bit_library_has_no_symbols(byte[] content)
    {
        string path = Path.GetTempFileName();
        try
        {
            // The 64 zero bytes make even the empty row as long as a 64-bit ELF header, so it
            // cannot be refused merely for being short. The second row has the ELF magic but is
            // marked as 32-bit.
            File.WriteAllBytes(path, content.Concat(new byte[64]).ToArray());
            Assert.Empty(ElfSymbols.Find(path, Wanted));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
