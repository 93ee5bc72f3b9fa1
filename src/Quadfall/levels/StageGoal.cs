#nullable enable
using System.Globalization;

namespace Quadfall.LevelData;

/// <summary>One goal of a level file: a mission type and a count, written as the two numbers
/// joined by "_" ("2_10": clear 10 rows).</summary>
public readonly record struct StageGoal(int type, int count)
{
    public static readonly StageGoal None = new(0, 0);

    /// <summary>Reads "T_N": two non-negative decimal integers joined by one "_".</summary>
    public static bool TryParse(string? text, out StageGoal goal)
    {
        goal = None;
        if (text == null) return false;
        int u = text.IndexOf('_');
        if (u < 0 || text.IndexOf('_', u + 1) >= 0) return false;
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        if (!int.TryParse(text.AsSpan(0, u), style, CultureInfo.InvariantCulture, out var t)) return false;
        if (!int.TryParse(text.AsSpan(u + 1), style, CultureInfo.InvariantCulture, out var n)) return false;
        goal = new StageGoal(t, n);
        return true;
    }

    public override string ToString() => $"{type}_{count}";
}
