using System.Numerics;

namespace Quadfall.Scenes;

/// <summary>
/// Where a play screen's parts go for a window size: a pure function of the screen and of the sizes
/// of the things beside the board, so it can be asked and tested at any size. A portrait screen
/// keeps the layout the scene was built with (<see cref="Landscape"/> false, nothing else set).
///
/// Landscape, one board (classic, stage, arcade): the board in the middle at most of the height;
/// the hold and the player's figures in a column on its left, the pause button and the next piece
/// in a column on its right. Landscape, the battle: the own board and the opponent's side by side
/// at one cell size, each player's card above its board, the hold and next column on the left and
/// the pause button on the right.
/// </summary>
public sealed class PlayLayout
{
    /// <summary>The board frame around the 19 rows, in the scene's own (portrait) coordinates.</summary>
    public static readonly LayoutBox BoardFrame = LayoutBox.Around(-105, 41, 482, 818);
    /// <summary>The 11 × 19 cells themselves.</summary>
    public static readonly LayoutBox BoardCells = LayoutBox.Around(-105, 41, 462, 798);

    /// <summary>Share of the screen's height the rows take, one board and two.</summary>
    public const float SingleRows = 0.84f, BattleRows = 0.74f;
    /// <summary>The top banner's strip (an advert 100 high at the top centre) stays clear of the boards.</summary>
    public const float BannerStrip = 108f;
    public const float Margin = 36f, Gap = 44f, ItemGap = 18f, MaxItemScale = 1.25f;
    /// <summary>Below this the column's things would be too small: the board gives up some width.</summary>
    public const float MinItemScale = 0.8f;

    public bool Landscape;
    public ScreenLayout Screen;

    /// <summary>The own board: its scale, and where its centre stands (UI units).</summary>
    public float BoardScale { get; private set; } = 1f;
    public Vector2 BoardCentre { get; private set; }
    /// <summary>The rows on screen.</summary>
    public LayoutBox Board;

    /// <summary>The battle: the opponent's board at the same cell size.</summary>
    public Vector2 GuestCentre { get; private set; }
    public LayoutBox GuestBoard { get; private set; }
    public LayoutBox MyCard { get; private set; }
    public LayoutBox GuestCard { get; private set; }

    /// <summary>The scale of everything in the columns beside the board.</summary>
    public float ItemScale { get; private set; } = 1f;
    /// <summary>Where each item of the figures column and of the side column goes (same order as asked).</summary>
    public LayoutBox[] Figures { get; private set; } = Array.Empty<LayoutBox>();
    public LayoutBox[] Side { get; private set; } = Array.Empty<LayoutBox>();
    private LayoutBox FiguresColumn, SideColumn;
    /// <summary>Free room in the side column under its items, beside the board: the first game's
    /// key help goes there.</summary>
    public LayoutBox KeyHelp { get; private set; }
    /// <summary>The widest the key help's room beside the board gets (its panel at 1.25).</summary>
    public const float KeyHelpWidth = 580f;
    /// <summary>The panels over the board (pause, result, continue ...) are drawn at this scale.</summary>
    public float PanelScale { get; private set; } = 1f;
    /// <summary>The shown pad and buttons, smaller in their corners where the boards need the room.</summary>
    public float PadScale { get; private set; } = 1f;
    private LayoutBox Pad;
    public LayoutBox Rotate;
    public const float MinPadScale = 0.5f;

    /// <summary>Where a point of the board's own coordinates lands.</summary>
    public Vector2 OnBoard(Vector2 local) => BoardCentre + (local - Centre(BoardFrame)) * BoardScale;

    private static Vector2 Centre(LayoutBox b) => new(b.CentreX, b.CentreY);

    public static PlayLayout Portrait(ScreenLayout screen) => new() { Landscape = false, Screen = screen };

    /// <summary>Where the pad and its buttons stand when shown (left) and the rotate button (right),
    /// as the controls place them from the screen's half width.</summary>
    public static (LayoutBox pad, LayoutBox rotate) Controls(ScreenLayout screen, bool leftHanded, float k = 1f)
    {
        float e = screen.HalfWidth, b = -ScreenLayout.HalfHeight;
        var pad = new LayoutBox(-e + 97 * k, b, -e + 415 * k, b + 340 * k);
        var rotate = new LayoutBox(e - 222 * k, b + 65 * k, e - 72 * k, b + 215 * k);
        if (!leftHanded) return (pad, rotate);
        return (new LayoutBox(-pad.Right, pad.Bottom, -pad.Left, pad.Top), new LayoutBox(-rotate.Right, rotate.Bottom, -rotate.Left, rotate.Top));
    }

    /// <summary>One board: classic, stage and arcade.</summary>
    public static PlayLayout Single(ScreenLayout screen, bool padShown, bool leftHanded,
        IReadOnlyList<LayoutBox> figures, IReadOnlyList<LayoutBox> side)
    {
        if (!screen.Landscape) return Portrait(screen);
        var l = new PlayLayout { Landscape = true, Screen = screen };
        float half = screen.HalfWidth;
        float figW = widest(figures), sideW = widest(side);
        // Rows at most of the height; narrower only when the columns would get too small, or the
        // shown pad would reach the board.
        float s = SingleRows * ScreenLayout.UIHeight / BoardCells.Height;
        // Under the top banner's strip (centred at the top, as wide as the board) and above the bottom edge.
        s = Math.Min(s, (ScreenLayout.UIHeight - BannerStrip - Margin) / BoardFrame.Height);
        float room = 2 * half - 2 * (Margin + Gap) - MinItemScale * (figW + sideW);
        s = Math.Min(s, room / BoardFrame.Width);
        var (pad, rotate) = padRoom(l, screen, padShown, leftHanded, BoardFrame.Width * s / 2);
        if (padShown) s = Math.Min(s, 2 * clearOf(pad, rotate) / BoardFrame.Width);
        s = Math.Max(s, 0.5f);
        l.BoardScale = s;
        l.BoardCentre = new Vector2(0, (Margin - BannerStrip) / 2);
        l.Board = Scale(BoardCells, s, l);
        var frame = Scale(BoardFrame, s, l);

        columns(l, frame.Left, frame.Right, padShown, leftHanded, pad, rotate, figures, side);
        // The key help goes under the next piece, beside the board.
        float sideBottom = l.Side.Length > 0 ? l.Side[^1].Bottom - ItemGap * l.ItemScale : l.SideColumn.Top;
        // As wide as the key help needs, at the board's side (not out at the screen's edge).
        l.KeyHelp = new LayoutBox(l.SideColumn.Left, l.SideColumn.Bottom, Math.Min(l.SideColumn.Right, l.SideColumn.Left + KeyHelpWidth), sideBottom);
        l.PanelScale = 1f; // the panels already cover the board at their built size; larger, they would meet the top banner
        return l;
    }

    /// <summary>The battle: two boards side by side.</summary>
    public static PlayLayout Battle(ScreenLayout screen, bool padShown, bool leftHanded,
        IReadOnlyList<LayoutBox> side, LayoutBox card, IReadOnlyList<LayoutBox> right)
    {
        if (!screen.Landscape) return Portrait(screen);
        var l = new PlayLayout { Landscape = true, Screen = screen };
        float half = screen.HalfWidth;
        float sideW = widest(side), rightW = widest(right);
        // Cards above the boards: the boards' frames and the cards share the height.
        float cardGap = 12f;
        float s = BattleRows * ScreenLayout.UIHeight / BoardCells.Height;
        float tall = ScreenLayout.UIHeight - Margin - BannerStrip;
        s = Math.Min(s, (tall - card.Height * 1.3f - cardGap) / BoardFrame.Height);
        float room = 2 * half - 2 * Margin - 2 * Gap - Gap - MinItemScale * (sideW + rightW);
        s = Math.Min(s, room / (2 * BoardFrame.Width));
        var (pad, rotate) = padRoom(l, screen, padShown, leftHanded, BoardFrame.Width * s + Gap / 2);
        if (padShown) s = Math.Min(s, (2 * clearOf(pad, rotate) - Gap) / (2 * BoardFrame.Width));
        s = Math.Max(s, 0.4f);
        l.BoardScale = s;
        float fw = BoardFrame.Width * s, fh = BoardFrame.Height * s;
        float boardsW = 2 * fw + Gap;
        // The two boards and the card row, centred as one block.
        float cs = Math.Min(s, 1.3f);
        float blockH = fh + cardGap + card.Height * cs;
        float frameBottom = -blockH / 2 + (Margin - BannerStrip) / 2;
        float cy = frameBottom + fh / 2;
        float myX = -boardsW / 2 + fw / 2, guestX = boardsW / 2 - fw / 2;
        l.BoardCentre = new Vector2(myX, cy);
        l.GuestCentre = new Vector2(guestX, cy);
        l.Board = LayoutBox.Around(myX, cy, BoardCells.Width * s, BoardCells.Height * s);
        l.GuestBoard = LayoutBox.Around(guestX, cy, BoardCells.Width * s, BoardCells.Height * s);
        float cardY = frameBottom + fh + cardGap + card.Height * cs / 2;
        l.MyCard = LayoutBox.Around(myX, cardY, card.Width * cs, card.Height * cs);
        l.GuestCard = LayoutBox.Around(guestX, cardY, card.Width * cs, card.Height * cs);

        columns(l, -boardsW / 2, boardsW / 2, padShown, leftHanded, pad, rotate, side, right);
        // The key help goes under hold and next, beside the own board.
        float sideBottom = l.Figures.Length > 0 ? l.Figures[^1].Bottom - ItemGap * l.ItemScale : l.FiguresColumn.Top;
        l.KeyHelp = new LayoutBox(Math.Max(l.FiguresColumn.Left, l.FiguresColumn.Right - KeyHelpWidth), l.FiguresColumn.Bottom, l.FiguresColumn.Right, sideBottom);
        l.PanelScale = 1f;
        return l;
    }

    /// <summary>The two columns between the screen's edges and the boards (reaching from
    /// <paramref name="boardsLeft"/> to <paramref name="boardsRight"/>), clear of the shown pad and
    /// rotate button, and their items stacked from the top at one scale: the left ones hugging the
    /// boards' left side, the right ones their right side.</summary>
    private static void columns(PlayLayout l, float boardsLeft, float boardsRight, bool padShown, bool leftHanded,
        LayoutBox pad, LayoutBox rotate, IReadOnlyList<LayoutBox> left, IReadOnlyList<LayoutBox> right)
    {
        float half = l.Screen.HalfWidth;
        float top = ScreenLayout.HalfHeight - Margin, bottom = -ScreenLayout.HalfHeight + Margin;
        l.FiguresColumn = new LayoutBox(-half + Margin, bottom, boardsLeft - Gap, top);
        l.SideColumn = new LayoutBox(boardsRight + Gap, bottom, half - Margin, top);
        if (padShown)
        {
            // The column ends above the shown pad or rotate button where they meet.
            l.FiguresColumn = above(l.FiguresColumn, leftHanded ? rotate : pad);
            l.SideColumn = above(l.SideColumn, leftHanded ? pad : rotate);
        }
        float k = Math.Min(fit(l.FiguresColumn, left), fit(l.SideColumn, right));
        l.ItemScale = k;
        l.Figures = stack(left, k, l.FiguresColumn.Right - widest(left) * k / 2, l.FiguresColumn.Top);
        l.Side = stack(right, k, l.SideColumn.Left + widest(right) * k / 2, l.SideColumn.Top);
    }

    private static LayoutBox Scale(LayoutBox b, float s, PlayLayout l)
    {
        var c = l.OnBoard(new Vector2(b.CentreX, b.CentreY));
        return LayoutBox.Around(c.X, c.Y, b.Width * s, b.Height * s);
    }

    /// <summary>The pad and the rotate button in their corners: as large as they are built when the
    /// boards (reaching <paramref name="boardsHalf"/> from the centre) leave the room, smaller
    /// (down to <see cref="MinPadScale"/>) when not; the boards give way below that.</summary>
    private static (LayoutBox pad, LayoutBox rotate) padRoom(PlayLayout l, ScreenLayout screen, bool padShown, bool leftHanded, float boardsHalf)
    {
        float k = 1f;
        if (padShown) k = Math.Clamp((screen.HalfWidth - Gap - boardsHalf) / 415f, MinPadScale, 1f);
        l.PadScale = k;
        (l.Pad, l.Rotate) = Controls(screen, leftHanded, k);
        return (l.Pad, l.Rotate);
    }

    /// <summary>How far from the centre the boards may reach and stay clear of the shown controls.</summary>
    private static float clearOf(LayoutBox pad, LayoutBox rotate)
    {
        static float inner(LayoutBox b) => b.CentreX < 0 ? -b.Right : b.Left;
        return Math.Max(1f, Math.Min(inner(pad), inner(rotate)) - Gap);
    }

    private static float widest(IReadOnlyList<LayoutBox> items)
    {
        float w = 0;
        foreach (var b in items) w = Math.Max(w, b.Width);
        return w;
    }

    private static LayoutBox above(LayoutBox column, LayoutBox control)
    {
        bool meets = column.Left < control.Right && control.Left < column.Right;
        return meets ? column with { Bottom = Math.Max(column.Bottom, control.Top + ItemGap) } : column;
    }

    /// <summary>The largest scale (up to <see cref="MaxItemScale"/>) at which the items, one under
    /// the other, fit the column.</summary>
    private static float fit(LayoutBox column, IReadOnlyList<LayoutBox> items)
    {
        if (items.Count == 0) return MaxItemScale;
        float w = widest(items), h = ItemGap * (items.Count - 1);
        foreach (var b in items) h += b.Height;
        float k = Math.Min(MaxItemScale, Math.Min(column.Width / w, column.Height / h));
        return Math.Max(k, 0.3f);
    }

    private static LayoutBox[] stack(IReadOnlyList<LayoutBox> items, float k, float cx, float top)
    {
        var boxes = new LayoutBox[items.Count];
        float y = top;
        for (int i = 0; i < items.Count; i++)
        {
            float h = items[i].Height * k;
            boxes[i] = LayoutBox.Around(cx, y - h / 2, items[i].Width * k, h);
            y -= h + ItemGap * k;
        }
        return boxes;
    }
}
