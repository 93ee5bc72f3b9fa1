#nullable enable
using System.Globalization;
using System.Text.Json;

namespace Quadfall.State;

/// <summary>
/// What a saved progress record must look like before it may replace the local progress: a JSON
/// object with the record's members, each a quoted decimal in the range the game writes ("goldCount"
/// may be missing: records from before the star balance was saved), and a clear list of 0/1
/// entries each followed by a comma. Anything else is damaged, or another game's, and is refused
/// whole: applying half of it would mix two players' progress.
/// </summary>
public static class CloudSaveRecord
{
    private static readonly (string name, int max)[] Numbers =
    {
        ("bgm", 1), ("snd", 1), ("hand", 1), ("level", 120), ("winCount", int.MaxValue), ("loseCount", int.MaxValue),
        ("pointCount", int.MaxValue), ("levelCount", int.MaxValue), ("bestScore", int.MaxValue),
    };

    /// <summary>Null when the record can be loaded, else why not (for the log).</summary>
    public static string? Refusal(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "empty";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a record";
            foreach (var (name, max) in Numbers)
                if (!Number(root, name, max)) return "member " + name + " missing or out of range";
            if (root.TryGetProperty("goldCount", out _) && !Number(root, "goldCount", int.MaxValue)) return "member goldCount out of range";
            if (!root.TryGetProperty("clearLevel", out var cl) || cl.ValueKind != JsonValueKind.String) return "member clearLevel missing";
            if (!ClearList(cl.GetString())) return "clear list damaged";
            return null;
        }
        catch (JsonException)
        {
            return "not JSON";
        }
    }

    private static bool Number(JsonElement root, string name, int max)
    {
        if (!root.TryGetProperty(name, out var m) || m.ValueKind != JsonValueKind.String) return false;
        var s = m.GetString();
        if (string.IsNullOrEmpty(s) || s.Length > 10 || !s.All(char.IsAsciiDigit)) return false;
        return long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v <= max;
    }

    /// <summary>Entries of 0 or 1, each followed by a comma, at most one per stage.</summary>
    private static bool ClearList(string? list)
    {
        if (list == null) return false;
        if (list.Length == 0) return true;
        if (list.Length > 2 * Vars.maxStage || list.Length % 2 != 0) return false;
        for (int i = 0; i < list.Length; i += 2)
            if ((list[i] != '0' && list[i] != '1') || list[i + 1] != ',') return false;
        return true;
    }
}
