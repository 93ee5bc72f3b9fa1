namespace Quadfall.Platform;

/// <summary>A store in memory: for tests, benchmarks and as the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _texts = new();

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) { _ints[key] = value; _texts.Remove(key); }
    public string GetString(string key) => _texts.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) { _texts[key] = value ?? ""; _ints.Remove(key); }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);
    public void DeleteAll() { _ints.Clear(); _texts.Clear(); }
}
