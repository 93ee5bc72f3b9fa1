/*
 * Checks the Unix permission bits of what FilePreferenceStore puts on the disk: the finished
 * preference file, the file made by CreatePrivateFile and a folder that was missing. Each test
 * works in its own TempFolder. On Windows each returns at once and passes without checking
 * anything, since Unix modes do not exist there.
 */
namespace Quadfall.Desktop.Tests;

public class PrefsFileModeTests
{
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_preference_file_is_readable_by_its_user_only()
    {
        if (OperatingSystem.IsWindows()) return; // the user's profile folder is private there already
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        new FilePreferenceStore(path).SetString("servicesSecret", "kept-out-of-sight");
        Assert.Equal(UserOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void The_temporary_copy_is_private_before_a_byte_is_written()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var temp = dir.File("prefs.1-0.tmp");
        using (var fs = FilePreferenceStore.CreatePrivateFile(temp))
        {
            // another user could open the file now and read what comes next
            Assert.Equal(UserOnly, File.GetUnixFileMode(temp));
            Assert.Equal(0, fs.Length);
        }
        // The first handle is closed by now, so the exception comes from the file being there and
        // not from a sharing conflict.
        Assert.Throws<IOException>(() => FilePreferenceStore.CreatePrivateFile(temp)); // never an existing file
    }

    [Fact]
    public void A_missing_config_folder_is_made_for_the_user_only_and_an_existing_one_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "config", "quadfall");
        new FilePreferenceStore(Path.Combine(folder, "prefs")).SetInt("level", 3);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));

        var chosen = Path.Combine(dir.Path, "shared");
        Directory.CreateDirectory(chosen);
        // Read back and not written as a constant, because the umask of the process decides it,
        // for example 755 under umask 022.
        var mode = File.GetUnixFileMode(chosen);
        new FilePreferenceStore(Path.Combine(chosen, "prefs")).SetInt("level", 3);
        Assert.Equal(mode, File.GetUnixFileMode(chosen));
    }
}
