/*
 * Checks that, outside Windows, a saved preference file carries read and write permission for its
 * owner and no other bits, since it may hold secrets.
 */
namespace Quadfall.Desktop.Tests;

public class PrefsFileModeTests
{
    [Fact]
    public void The_preference_file_is_readable_by_its_user_only()
    {
        if (OperatingSystem.IsWindows()) return; // the user's profile folder is private there already
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        new FilePreferenceStore(path).SetString("servicesSecret", "kept-out-of-sight");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
