#nullable enable
using System.Globalization;

namespace Quadfall.LevelData;

/// <summary>
/// Reads the text of one level file: line 0 the status object, line 1 the goals object, then up to
/// 19 board rows from the top row down, each eleven integers ended by ",". Reading stops at the
/// first line shorter than 3 characters or at the end of the text. Any fault abandons the whole
/// file: the caller gets the error and no part of the file.
/// </summary>
public static class LevelParser
{
    public const int Rows = 19;
    public const int Columns = 11;

    /// <summary>What one file held. <see cref="status"/> or <see cref="mission"/> is null when the
    /// file ended before that line.</summary>
    public sealed class Result
    {
        public int[,] cubes = new int[Rows, Columns];
        public LevelRecord? status;
        public LevelRecord? mission;
        public int gridLines;
    }

    /// <summary>Parses <paramref name="text"/>; cell values are divided by 10 when
    /// <paramref name="divide"/> is set. Returns null with <paramref name="error"/> set on a fault.</summary>
    public static Result? Parse(string? text, bool divide, out string? error)
    {
        error = null;
        if (text == null)
        {
            error = "no text";
            return null;
        }
        var result = new Result();
        var reader = new FastStringReader(text);
        try
        {
            int k = 0, r = 20;
            string? line;
            while ((line = reader.ReadLine()) != null && line.Length >= 3)
            {
                if (k == 0)
                {
                    result.status = LevelRecord.Parse(line, out var e);
                    if (result.status == null) { error = "line 1 (status): " + e; return null; }
                }
                else if (k == 1)
                {
                    result.mission = LevelRecord.Parse(line, out var e);
                    if (result.mission == null) { error = "line 2 (goals): " + e; return null; }
                }
                else
                {
                    if (r < 0) { error = $"more than {Rows} board rows"; return null; }
                    if (!ParseRow(line, divide, result.cubes, r, out var e)) { error = $"line {k + 1} (board row {r}): {e}"; return null; }
                    result.gridLines++;
                }
                r--;
                k++;
            }
            return result;
        }
        finally
        {
            reader.Close();
        }
    }

    /// <summary>One board row: split at ","; every piece but the last is a cell value.</summary>
    private static bool ParseRow(string line, bool divide, int[,] cubes, int row, out string? error)
    {
        error = null;
        var span = line.AsSpan();
        int col = 0;
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        while (true)
        {
            int comma = span.IndexOf(',');
            if (comma < 0) return true; // the last piece, after the last comma, is ignored
            if (col >= Columns) { error = $"more than {Columns} values"; return false; }
            var piece = span[..comma];
            if (!int.TryParse(piece, style, CultureInfo.InvariantCulture, out var v))
            {
                error = piece.Length == 0 ? $"empty value in column {col}"
                    : $"value in column {col} is not a whole number that fits ({Shorten(piece)})";
                return false;
            }
            cubes[row, col] = divide ? v / 10 : v;
            col++;
            span = span[(comma + 1)..];
        }
    }

    private static string Shorten(ReadOnlySpan<char> s) => s.Length <= 24 ? s.ToString() : s[..21].ToString() + "...";
}
