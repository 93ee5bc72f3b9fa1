namespace Quadfall.Tests.bot;

/// <summary>Boards for the bot's tests, drawn as rows of text: the last string is row 0 (the
/// bottom), "." is empty and any other character a filled cell; rows not drawn are empty.</summary>
public static class TestBoard
{
    public const int H = 19, W = 11;

    public static int[,] Parse(params string[] rowsTopDown)
    {
        var g = new int[H, W];
        for (int k = 0; k < rowsTopDown.Length; k++)
        {
            int row = rowsTopDown.Length - 1 - k;
            for (int j = 0; j < W; j++) g[row, j] = rowsTopDown[k][j] == '.' ? 0 : 1;
        }
        return g;
    }

    /// <summary>The lowest <paramref name="count"/> rows as text, top first.</summary>
    public static string[] Rows(int[,] g, int count)
    {
        var rows = new string[count];
        for (int k = 0; k < count; k++)
        {
            int row = count - 1 - k;
            var chars = new char[W];
            for (int j = 0; j < W; j++) chars[j] = g[row, j] == 0 ? '.' : '#';
            rows[k] = new string(chars);
        }
        return rows;
    }
}
