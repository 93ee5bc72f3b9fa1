#nullable enable
using System.Globalization;
using System.Text.Json;

namespace Quadfall.LevelData;

/// <summary>
/// One JSON object line of a level file (the status or the goals): its members by name, each read
/// as text. A value is a JSON number or a string holding one; anything else has no value.
/// </summary>
public sealed class LevelRecord
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badKinds = new(StringComparer.Ordinal);

    /// <summary>The line as read.</summary>
    public string line { get; }

    private LevelRecord(string line) => this.line = line;

    /// <summary>Parses one line; null with <paramref name="error"/> set when it is not a JSON object.</summary>
    public static LevelRecord? Parse(string line, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"not a JSON object but {Describe(doc.RootElement.ValueKind)}";
                return null;
            }
            var r = new LevelRecord(line);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A later member of the same name wins, as most JSON readers do.
                _ = r._values.Remove(p.Name);
                r._badKinds.Remove(p.Name);
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number: r._values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.String: r._values[p.Name] = p.Value.GetString() ?? ""; break;
                    default: r._badKinds.Add(p.Name); break;
                }
            }
            return r;
        }
        catch (JsonException e)
        {
            error = "not valid JSON (" + FirstLine(e.Message) + ")";
            return null;
        }
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => k.ToString(),
    };

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    /// <summary>True when the member is there (of any kind).</summary>
    public bool Has(string key) => _values.ContainsKey(key) || _badKinds.Contains(key);

    /// <summary>The member read as text; null when absent or neither a number nor a string.</summary>
    public string? GetText(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>A decimal member: a finite number, written as a number or in a string.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        var t = GetText(key);
        if (t == null || !double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        var f = (float)d;
        if (!float.IsFinite(f)) return false;
        value = f;
        return true;
    }

    /// <summary>An integer member: a whole number that fits an int, written as a number or in a string.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        var t = GetText(key);
        if (t == null || !double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    /// <summary>A required decimal member; a missing or malformed one fails with a <see cref="LevelFileException"/>.</summary>
    public float GetFloat(string key) =>
        TryGetFloat(key, out var v) ? v : throw new LevelFileException(Has(key) ? $"\"{key}\" is not a number" : $"\"{key}\" is missing");

    /// <summary>A required integer member; a missing or malformed one fails with a <see cref="LevelFileException"/>.</summary>
    public int GetInt(string key) =>
        TryGetInt(key, out var v) ? v : throw new LevelFileException(Has(key) ? $"\"{key}\" is not a whole number" : $"\"{key}\" is missing");

    /// <summary>An optional decimal member: its value, or <paramref name="fallback"/> when absent.</summary>
    public float GetFloat(string key, float fallback) => Has(key) ? GetFloat(key) : fallback;

    /// <summary>An optional integer member: its value, or <paramref name="fallback"/> when absent.</summary>
    public int GetInt(string key, int fallback) => Has(key) ? GetInt(key) : fallback;

    public override string ToString() => line;
}
