using System.Globalization;

namespace Quadfall.Platform;

/// <summary>
/// Settings of this installation that are not game progress: the battle server's address, whether
/// house adverts are shown, service identifiers and the like. The desktop host fills them from its
/// settings file and the command line (--set key=value); code asks with a default.
/// </summary>
public static class Settings
{
    private static readonly Dictionary<string, string> Values = new(StringComparer.OrdinalIgnoreCase);

    public static void Set(string key, string value)
    {
        lock (Values) Values[key] = value;
    }

    public static void Remove(string key)
    {
        lock (Values) Values.Remove(key);
    }

    public static string Get(string key, string fallback = "")
    {
        lock (Values) return Values.TryGetValue(key, out var v) ? v : fallback;
    }

    public static bool GetBool(string key, bool fallback)
    {
        var v = Get(key, null);
        if (v == null) return fallback;
        return v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1" || v.Equals("on", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase);
    }

    public static int GetInt(string key, int fallback) =>
        int.TryParse(Get(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public static float GetFloat(string key, float fallback) =>
        float.TryParse(Get(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public static IReadOnlyDictionary<string, string> All
    {
        get { lock (Values) return new Dictionary<string, string>(Values); }
    }

    public static void Clear()
    {
        lock (Values) Values.Clear();
    }
}
