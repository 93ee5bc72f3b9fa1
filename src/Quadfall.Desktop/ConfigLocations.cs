namespace Quadfall.Desktop;

/// <summary>Where the game keeps the player's files: the preference file and settings.ini.</summary>
public static class ConfigLocations
{
    /// <summary>The user's config folder for the game: $XDG_CONFIG_HOME/quadfall or
    /// ~/.config/quadfall on Linux, the platform's usual folder elsewhere.</summary>
    public static string ConfigFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quadfall");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Quadfall");
        var xdg = env("XDG_CONFIG_HOME");
        // Relative XDG paths are invalid and ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quadfall");
        return Path.Combine(home, ".config", "quadfall");
    }

    /// <summary>The preference file: --prefs, else QUADFALL_PREFS, else prefs in the config folder.</summary>
    public static string PrefsFile(string? fromCommandLine, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var fromEnv = env("QUADFALL_PREFS");
        if (!string.IsNullOrEmpty(fromEnv)) return Path.GetFullPath(fromEnv);
        return Path.Combine(ConfigFolder(env), "prefs");
    }

    public static string SettingsFile() => Path.Combine(ConfigFolder(), "settings.ini");
}
