using Doubleroll.Engine.Hosting;

namespace Doubleroll.Engine.Tests.Hosting;

/// <summary>
/// The symbol lookup the mouse-button counter relies on, run on the native library the window
/// loads: its window library's local names must be there, or clicks between frames go unseen.
/// </summary>
public sealed class MouseButtonEventsTests
{
    private static string NativeLibrary =>
        Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [SkippableFact]
    public void The_window_librarys_local_callback_names_are_found_in_its_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(NativeLibrary), "no Linux build of the native library here");
        var elf = File.ReadAllBytes(NativeLibrary);
        var found = MouseButtonEvents.FindSymbols(elf, "GetKeyPressed", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        Assert.NotNull(found);
        Assert.All(found, v => Assert.NotEqual(0UL, v));
        Assert.Equal(3, found.Distinct().Count());
        Assert.Null(MouseButtonEvents.FindSymbols(elf, "GetKeyPressed", "no_such_symbol_here"));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0, 0 })]
    public void A_file_that_is_no_64_bit_elf_library_gives_no_symbols(byte[] file)
    {
        var padded = new byte[Math.Max(file.Length, 128)];
        file.CopyTo(padded, 0);
        Assert.Null(MouseButtonEvents.FindSymbols(file.Length == 0 ? file : padded, "GetKeyPressed"));
    }
}
