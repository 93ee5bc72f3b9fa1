using Quadfall.Core;

namespace Quadfall.Replays;

/// <summary>The state after a piece, folded into one number: every cell of the board and the score.</summary>
public static class ReplayCheck
{
    private const ulong Prime = 1099511628211UL;
    public const ulong Start = 14695981039346656037UL;

    public static ulong Fold(ulong hash, PlayFieldController c)
    {
        return Cells(Mix(hash, c.score), c.grid);
    }

    /// <summary>A battle's opponent board as this side rebuilt it from the messages: every cell, row 0 first.</summary>
    public static ulong Opponent(Quadfall.Battle.BattleManager b)
    {
        return Cells(Start, b.guestBoard?.g_grid);
    }

    /// <summary>Every cell of a board folded in, row 0 first (none when there is no board).</summary>
    private static ulong Cells(ulong hash, int[,] g)
    {
        if (g == null) return hash;
        int h = g.GetLength(0), w = g.GetLength(1);
        for (int r = 0; r < h; r++)
            for (int j = 0; j < w; j++)
                hash = Mix(hash, g[r, j]);
        return hash;
    }

    private static ulong Mix(ulong hash, int v)
    {
        unchecked
        {
            hash = (hash ^ (uint)v) * Prime;
            return hash;
        }
    }
}
