using Quadfall.Desktop;

namespace Quadfall.Desktop.Tests;

/// <summary>The click catcher finds the window library's functions in the raylib this build ships.</summary>
public class ClickCatcherTests
{
    [Fact]
    public void The_shipped_raylib_has_the_functions_the_click_catcher_hooks()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), "libraylib.so is not beside the tests: " + lib);
        var found = ClickCatcher.ElfSymbols(lib, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        Assert.Equal(3, found.Count);
        Assert.Empty(ClickCatcher.ElfSymbols(Path.Combine(AppContext.BaseDirectory, "Quadfall.dll"), "InitWindow"));   // not an ELF file
    }
}
