namespace Quadfall.Platform;

/// <summary>The game's door to the preference store. Every write goes to the store at once.</summary>
public static class PlayerPrefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int fallback) => Store.HasKey(key) ? Store.GetInt(key) : fallback;
    /// <summary>A stored number that indexes a table, read within [min, max]. A value outside (a damaged
    /// file, an old cloud save) is put back in range and stored so, with a log line.</summary>
    public static int GetIntInRange(string key, int min, int max)
    {
        int v = Store.GetInt(key);
        if (v >= min && v <= max) return v;
        int fixedValue = Math.Clamp(v, min, max);
        Debug.Log($"stored {key} {v} is out of range {min} to {max}: set to {fixedValue}");
        Store.SetInt(key, fixedValue);
        return fixedValue;
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}
