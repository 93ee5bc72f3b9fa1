using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// settings.ini: installation settings as key=value lines. Blank lines and lines starting with
/// '#' or ';' are ignored; spaces around key and value are trimmed. Known keys:
/// battle.url (the battle server's address), ads.house (on|off: house adverts).
/// Other parts of the game read their own keys with a default.
/// </summary>
public static class SettingsFile
{
    public static List<KeyValuePair<string, string>> Parse(IEnumerable<string> lines, Action<string>? warn = null)
    {
        var list = new List<KeyValuePair<string, string>>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || line[0] == ';') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { warn?.Invoke($"settings.ini line {n} ignored: no key=value"); continue; }
            list.Add(new(line[..eq].Trim(), line[(eq + 1)..].Trim()));
        }
        return list;
    }

    /// <summary>Loads the file into <see cref="Settings"/>; a missing or unreadable file changes nothing.</summary>
    public static void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (k, v) in Parse(File.ReadAllLines(path), Debug.Log)) Settings.Set(k, v);
            Debug.Log($"settings read from {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"settings file {path} could not be read: {e.Message}");
        }
    }
}
