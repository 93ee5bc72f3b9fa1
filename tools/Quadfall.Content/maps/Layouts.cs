namespace Quadfall.Content.Maps;

/// <summary>Draws the starting layouts of each family. Every family but the checkered slab keeps
/// each column solid from the floor up, so every gap is open from above.</summary>
public static class Layouts
{
    /// <param name="wellDepth">For a well: how deep its shaft is (2, 3 or 4 make a double, triple or
    /// quadruple clear ready for the right piece); 0 for a flat stack with a shaft to the floor.</param>
    /// <param name="wellLayers">With a depth: how many such layers lie on top of each other.</param>
    public static Board Draw(Family family, int height, Rng rng, int[] palette, int wellDepth = 0, int wellLayers = 1)
    {
        var b = new Board();
        height = Math.Clamp(height, 1, LevelPlan.SpawnRowsFrom);
        switch (family)
        {
            case Family.Garbage: Garbage(b, height, rng, palette); break;
            case Family.Steps: Steps(b, height, rng, palette); break;
            case Family.Well: Well(b, height, rng, palette, wellDepth, wellLayers); break;
            case Family.Pyramid: Pyramid(b, height, rng, palette); break;
            case Family.Valley: Valley(b, height, rng, palette); break;
            case Family.Picture: Picture(b, height, rng, palette); break;
            case Family.Comb: Comb(b, height, rng, palette); break;
            case Family.Checkered: Checkered(b, height, rng, palette); break;
            case Family.Twin: Twin(b, height, rng, palette); break;
        }
        return b;
    }

    private static int Pick(Rng rng, int[] palette) => palette[rng.Next(palette.Length)];

    /// <summary>Columns of the given heights, coloured in bands of rows.</summary>
    private static void Profile(Board b, int[] heights, Rng rng, int[] palette, bool bandsByColumn)
    {
        var band = new int[Board.H];
        for (int r = 0; r < Board.H; r++) band[r] = Pick(rng, palette);
        var col = new int[Board.W];
        for (int c = 0; c < Board.W; c++) col[c] = Pick(rng, palette);
        for (int c = 0; c < Board.W; c++)
            for (int r = 0; r < Math.Min(heights[c], LevelPlan.SpawnRowsFrom); r++)
                b.Set(r, c, bandsByColumn ? col[c] : band[r]);
    }

    private static void Garbage(Board b, int h, Rng rng, int[] palette)
    {
        // Heights wander by a cell or two from column to column; one or two columns stay low.
        var heights = new int[Board.W];
        int cur = h;
        for (int c = 0; c < Board.W; c++)
        {
            cur = Math.Clamp(cur + rng.Next(5) - 2, Math.Max(1, h - 3), h);
            heights[c] = cur;
        }
        heights[rng.Next(Board.W)] = rng.Next(Math.Max(1, h / 2));
        if (rng.Next(2) == 0) heights[rng.Next(Board.W)] = 0;
        for (int c = 0; c < Board.W; c++)
            for (int r = 0; r < heights[c]; r++)
                b.Set(r, c, Pick(rng, palette));
    }

    private static void Steps(Board b, int h, Rng rng, int[] palette)
    {
        bool rising = rng.Next(2) == 0;
        int stepWidth = 1 + rng.Next(3);
        var heights = new int[Board.W];
        for (int c = 0; c < Board.W; c++)
        {
            int i = rising ? c : Board.W - 1 - c;
            heights[c] = Math.Min(h, (int)Math.Round(i / stepWidth * stepWidth * (double)h / (Board.W - 1)));
        }
        Profile(b, heights, rng, palette, bandsByColumn: true);
    }

    private static void Well(Board b, int h, Rng rng, int[] palette, int depth, int segments)
    {
        if (depth <= 0)
        {
            // A flat stack, a shaft to the floor.
            int well = rng.Next(4) switch { 0 => 0, 1 => Board.W - 1, _ => 1 + rng.Next(Board.W - 2) };
            var heights = new int[Board.W];
            for (int c = 0; c < Board.W; c++) heights[c] = c == well ? 0 : h - (rng.Next(4) == 0 ? 1 : 0);
            Profile(b, heights, rng, palette, bandsByColumn: false);
            return;
        }
        // Layers of <depth> full rows, each with its own shaft column: the top layer's shaft is open,
        // and each one cleared opens the shaft of the layer under it. Four-deep layers share one
        // shaft to the floor, since the bar fills exactly four rows.
        int shaft = -1;
        for (int s = 0; s < segments; s++)
        {
            int next;
            if (depth == 4 && shaft >= 0) next = shaft;
            else do next = rng.Next(4) switch { 0 => 0, 1 => Board.W - 1, _ => 1 + rng.Next(Board.W - 2) }; while (next == shaft);
            shaft = next;
            int kind = Pick(rng, palette);
            for (int r = s * depth; r < (s + 1) * depth && r < LevelPlan.SpawnRowsFrom; r++)
                for (int c = 0; c < Board.W; c++)
                    if (c != shaft) b.Set(r, c, kind);
        }
    }

    private static void Pyramid(Board b, int h, Rng rng, int[] palette)
    {
        int centre = 3 + rng.Next(5);
        double slope = Math.Max(1.0, h / 4.0);
        var heights = new int[Board.W];
        for (int c = 0; c < Board.W; c++) heights[c] = Math.Max(0, h - (int)Math.Round(Math.Abs(c - centre) * slope));
        heights[0] = Math.Min(heights[0], 0 + rng.Next(2));
        heights[Board.W - 1] = Math.Min(heights[Board.W - 1], rng.Next(2));
        if (heights[0] > 0 && heights[Board.W - 1] > 0) heights[0] = 0;
        Profile(b, heights, rng, palette, bandsByColumn: false);
    }

    private static void Valley(Board b, int h, Rng rng, int[] palette)
    {
        int centre = 4 + rng.Next(3);
        double slope = Math.Max(1.0, h / 4.0);
        var heights = new int[Board.W];
        for (int c = 0; c < Board.W; c++) heights[c] = Math.Min(h, (int)Math.Round(Math.Abs(c - centre) * slope));
        Profile(b, heights, rng, palette, bandsByColumn: true);
    }

    private static void Picture(Board b, int h, Rng rng, int[] palette)
    {
        var (_, rows) = Pictures.All[rng.Next(Pictures.All.Length)];
        int ph = rows.Length, pw = rows.Max(r => r.Length);
        int left = rng.Next(Board.W - pw + 1);
        // A low base under the picture when there is room, with its gap beside the picture.
        int baseRows = Math.Clamp(h - ph, 0, 3);
        var outside = Enumerable.Range(0, Board.W).Where(c => c < left || c >= left + pw).ToArray();
        int gap = outside[rng.Next(outside.Length)];
        int baseKind = Pick(rng, palette);
        for (int r = 0; r < baseRows; r++)
            for (int c = 0; c < Board.W; c++)
                if (c != gap) b.Set(r, c, baseKind);
        for (int i = 0; i < ph; i++)
        {
            int r = baseRows + ph - 1 - i;
            if (r >= LevelPlan.SpawnRowsFrom) continue;
            for (int j = 0; j < rows[i].Length; j++)
            {
                char ch = rows[i][j];
                if (ch >= '1' && ch <= '9') b.Set(r, left + j, ch - '0');
            }
        }
        FillBelow(b, baseKind);
    }

    private static void Comb(Board b, int h, Rng rng, int[] palette)
    {
        int baseH = rng.Next(Math.Max(1, h / 3) + 1);
        int offset = rng.Next(3);
        var heights = new int[Board.W];
        for (int c = 0; c < Board.W; c++) heights[c] = (c + offset) % 3 == 0 ? h : baseH;
        Profile(b, heights, rng, palette, bandsByColumn: true);
    }

    private static void Checkered(Board b, int h, Rng rng, int[] palette)
    {
        h = Math.Min(h, LevelPlan.CheckeredHeightMax);
        int step = 3 + rng.Next(2);
        int shift = rng.Next(step);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < Board.W; c++)
                if ((c + 2 * r + shift) % step != 0) b.Set(r, c, Pick(rng, palette));
    }

    private static void Twin(Board b, int h, Rng rng, int[] palette)
    {
        int leftW = 2 + rng.Next(3), rightW = 2 + rng.Next(3);
        int low = rng.Next(Math.Max(1, h / 3));
        var heights = new int[Board.W];
        for (int c = 0; c < Board.W; c++)
            heights[c] = c < leftW ? h - rng.Next(2) : c >= Board.W - rightW ? h - rng.Next(2) : low;
        heights[leftW + rng.Next(Board.W - leftW - rightW)] = 0;
        Profile(b, heights, rng, palette, bandsByColumn: true);
    }

    /// <summary>Fills every empty cell under a filled one with the given kind.</summary>
    public static void FillBelow(Board b, int kind)
    {
        for (int c = 0; c < Board.W; c++)
        {
            int h = b.Height(c);
            for (int r = 0; r < h; r++) if (!b.Filled(r, c)) b.Set(r, c, kind);
        }
    }

    /// <summary>No row may be full: a full row gets a gap, in a column cut down to below that row
    /// (so it stays open from above) when <paramref name="keepColumnsSolid"/>, else a single hole.</summary>
    public static void OpenFullRows(Board b, Rng rng, bool keepColumnsSolid)
    {
        for (int r = 0; r < Board.H; r++)
        {
            if (!b.RowFull(r)) continue;
            int c = rng.Next(Board.W);
            if (keepColumnsSolid)
                for (int rr = r; rr < Board.H; rr++) b.Clear(rr, c);
            else b.Clear(r, c);
        }
    }
}
