using Quadfall.Core;

namespace Quadfall.Replays;

/// <summary>The state after a piece, folded into one number: every cell of the board and the score.</summary>
public static class ReplayCheck
{
    private const ulong Prime = 1099511628211UL;
    public const ulong Start = 14695981039346656037UL;

    public static ulong Fold(ulong hash, PlayFieldController c)
    {
        hash = Mix(hash, c.score);
        var g = c.grid;
        if (g == null) return hash;
        int h = g.GetLength(0), w = g.GetLength(1);
        for (int r = 0; r < h; r++)
            for (int j = 0; j < w; j++)
                hash = Mix(hash, g[r, j]);
        return hash;
    }

    /// <summary>A battle's opponent board as this side rebuilt it from the messages: every cell, row 0 first.</summary>
    public static ulong Opponent(Quadfall.Battle.BattleManager b)
    {
        ulong hash = Start;
        var g = b.guestBoard?.g_grid;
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
