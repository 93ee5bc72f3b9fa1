using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>The title's extra pieces: the keyboard focus frame, plain and small buttons of the
/// settings panel, the text field, the cloud-save and key buttons, and the tiles of our other games.</summary>
public static class TitleArt
{
    /// <summary>Our other games, by the last part of their package name (the tile's picture name),
    /// with the title drawn on the tile and its colour.</summary>
    public static readonly (string Name, string Title, string Color)[] Games =
    {
        ("stackrush", "STACK RUSH", "3d86ff"), ("linepop", "LINE POP", "ff9a2e"), ("gemdrop", "GEM DROP", "9b59f0"),
        ("bubblebay", "BUBBLE BAY", "20b8c8"), ("tilequest", "TILE QUEST", "2fbf71"), ("wordfall", "WORD FALL", "e8475a"),
        ("hexmerge", "HEX MERGE", "c9a227"), ("colorflow", "COLOR FLOW", "e24a8d"),
    };

    public static void AddTo(List<SpriteDef> list, FontSet fonts)
    {
        list.Add(new SpriteDef("focus_frame", 120, 120, c =>
        {
            var r = new SKRect(4, 4, 116, 116);
            using (var p = Paint.Stroke(Paint.Alpha(Paint.Gold, 0.35f), 8)) c.DrawRoundRect(r, 22, 22, p);
            using (var p = Paint.Stroke(Paint.Gold, 4)) c.DrawRoundRect(r, 22, 22, p);
        }));
        // A plain white square, tinted and stretched into lines (the focus frame's sides).
        list.Add(new SpriteDef("px_white", 8, 8, c => { using var p = Paint.Fill(SKColors.White); c.DrawRect(0, 0, 8, 8, p); }));
        list.Add(new SpriteDef("btn_plain", 220, 70, c => Draw.Button(c, new SKRect(2, 2, 218, 68), Paint.Indigo, 22)));
        // The same glossy button without a word, pale so that the game tints it any colour, and a
        // nine-slice so that it stretches to any strip (a tab, a word button).
        list.Add(new SpriteDef("btn_blank", 220, 80, c => Draw.Button(c, new SKRect(2, 2, 218, 78), Paint.Hex("dfe3f5"), 24)) { Border = (30, 24, 30, 28) });
        list.Add(new SpriteDef("btn_minus", 64, 64, c => { Draw.RoundButton(c, 32, 30, 28, Paint.Indigo); Bar(c, 32, 30, false); }));
        list.Add(new SpriteDef("btn_plus", 64, 64, c => { Draw.RoundButton(c, 32, 30, 28, Paint.Indigo); Bar(c, 32, 30, true); }));
        list.Add(new SpriteDef("field", 420, 56, c =>
        {
            var r = new SKRect(2, 2, 418, 54);
            using (var p = Paint.Fill(Paint.Hex("0b0f2a"))) c.DrawRoundRect(r, 12, 12, p);
            using (var p = Paint.Stroke(Paint.IndigoLight, 3)) c.DrawRoundRect(r, 12, 12, p);
        }));
        (string Name, string Text, SKColor Color)[] small =
        {
            ("btn_keys", "KEYS", Paint.Teal), ("btn_save", "SAVE", Paint.Green), ("btn_load", "LOAD", Paint.Blue),
            ("btn_reset", "RESET", Paint.Red), ("btn_default", "DEFAULTS", Paint.Grey),
        };
        foreach (var (name, text, col) in small)
            list.Add(new SpriteDef(name, 220, 90, c => ButtonArt.TextButton(c, fonts, 220, 90, text, col)));
        list.Add(new SpriteDef("title_keys", 460, 100, c =>
            Draw.Label(c, "KEYS", 230, 50, fonts.Latin, 64, 440, SKColors.White, Paint.Gold, Paint.Outline, 8)));
        list.Add(new SpriteDef("title_more", 460, 100, c =>
            Draw.Label(c, "MORE GAMES", 230, 50, fonts.Latin, 60, 440, SKColors.White, Paint.Gold, Paint.Outline, 8)));

        uint seed = 7000;
        foreach (var (name, title, color) in Games)
        {
            uint s = seed++;
            list.Add(new SpriteDef(name, 200, 200, c => GameTile(c, fonts, title, Paint.Hex(color), s)));
        }
    }

    private static void Bar(SKCanvas c, float cx, float cy, bool plus)
    {
        using var p = Paint.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(cx - 13, cy - 3.5f, cx + 13, cy + 3.5f), 3, 3, p);
        if (plus) c.DrawRoundRect(new SKRect(cx - 3.5f, cy - 13, cx + 3.5f, cy + 13), 3, 3, p);
    }

    private static void GameTile(SKCanvas c, FontSet fonts, string title, SKColor color, uint seed)
    {
        Draw.Button(c, new SKRect(4, 4, 196, 196), Paint.Darken(color, 0.35f), 30);
        var rng = new Rng(seed);
        float s = 24;
        for (int i = 0; i < 9; i++)
        {
            // Cells come from a grid of 6 by 4 and may repeat, a later block then covering an
            // earlier one. The lowest row ends at 22 + 4 * 24 = 118, above the title centred on
            // 150.
            int x = rng.Next(6), y = rng.Next(4);
            // Blocks 0, 3 and 6 take the tile's own colour without drawing a random number, so
            // changing this test also shifts the positions of the blocks after it.
            var col = i % 3 == 0 ? color : Paint.Pieces[rng.Next(7)];
            Draw.Block(c, new SKRect(28 + x * s, 22 + y * s, 28 + (x + 1) * s, 22 + (y + 1) * s), col, 3, 3);
        }
        Draw.WhiteLabel(c, title, 100, 150, fonts.Latin, 26, 176);
    }
}
