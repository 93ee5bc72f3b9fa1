/*
 * Registers the button and switch pictures as sprite definitions whose callbacks paint them when
 * invoked. Text buttons come from tables of name, caption and colour; the others are listed
 * singly, with the play controls built in a loop over two states. A picture is layered as a button
 * body from the Draw helpers, then an icon from IconShapes or a caption in the Latin face. The
 * helpers use fixed coordinates, so the size given in a definition and the numbers in its painter
 * have to be changed together.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Menu buttons with text, round icon buttons, the play controls (pairs ending in 1 and 2) and switches.</summary>
public static class ButtonArt
{
    public static void AddTo(List<SpriteDef> list, FontSet fonts)
    {
        // Wide text buttons.
        (string Name, string Text, SKColor Color)[] wide =
        {
            ("btn_start", "START", Paint.Green), ("btn_stage", "STAGE", Paint.Blue), ("btn_arcade", "ARCADE", Paint.Orange),
            ("btn_battle", "BATTLE", Paint.Red), ("btn_rank", "RANKING", Paint.Purple), ("btn_continue", "CONTINUE", Paint.Green),
            ("btn_shop", "SHOP", Paint.Orange), ("btn_exit", "EXIT", Paint.Red), ("btn_play", "PLAY", Paint.Green),
            ("btn_menu", "MENU", Paint.Blue), ("btn_setting", "SETTINGS", Paint.Teal), ("btn_more", "MORE GAMES", Paint.Purple),
        };
        // foreach makes fresh variables for each entry, so the callbacks can capture name, text
        // and col directly without copies.
        foreach (var (name, text, col) in wide)
            list.Add(new SpriteDef(name, 300, 100, c => TextButton(c, fonts, 300, 100, text, col)));
        (string Name, string Text, SKColor Color)[] small =
        {
            ("btn_ok", "OK", Paint.Green), ("btn_close", "CLOSE", Paint.Red), ("btn_yes", "YES", Paint.Green),
            ("btn_no", "NO", Paint.Red), ("btn_cancel", "CANCEL", Paint.Grey), ("btn_leaderboard", "SCORES", Paint.Blue),
            ("btn_achievement", "AWARDS", Paint.Purple), ("btn_review", "RATE", Paint.Orange), ("btn_later", "LATER", Paint.Grey),
        };
        foreach (var (name, text, col) in small)
            list.Add(new SpriteDef(name, 220, 90, c => TextButton(c, fonts, 220, 90, text, col)));
        list.Add(new SpriteDef("btn_ad", 300, 100, c => AdButton(c, fonts, "+30")));
        list.Add(new SpriteDef("btn_continue_ad", 300, 100, c => AdButton(c, fonts, "FREE")));
        list.Add(new SpriteDef("btn_continue_star", 300, 100, c => StarButton(c, fonts)));

        // Round icon buttons of the pause/result panel (placed 150 units apart).
        list.Add(new SpriteDef("btn_home", 132, 132, c => IconButton(c, fonts, Paint.Blue, "HOME", IconShapes.Home)));
        list.Add(new SpriteDef("btn_resume", 132, 132, c => IconButton(c, fonts, Paint.Green, "RESUME", IconShapes.Play)));
        // The lambda keeps the icon signature that IconButton expects but passes on 80% of the
        // size, 20.8 instead of 26.
        list.Add(new SpriteDef("btn_replay", 132, 132, c => IconButton(c, fonts, Paint.Orange, "REPLAY", (cv, x, y, s) => IconShapes.Replay(cv, x, y, s * 0.8f))));
        list.Add(new SpriteDef("btn_next", 132, 132, c => IconButton(c, fonts, Paint.Purple, "NEXT", IconShapes.Next)));
        // Radius 40 at y = 42 leaves 2 px above the circle and 6 px below it in the 88 px picture.
        // The other round buttons are raised by 2 px in the same way, and an icon has to follow
        // its circle's centre, not the picture's.
        list.Add(new SpriteDef("btn_back", 88, 88, c => { Draw.RoundButton(c, 44, 42, 40, Paint.Indigo); IconShapes.Arrow(c, 44, 42, 22, 180); }));
        list.Add(new SpriteDef("btn_close_x", 72, 72, c => { Draw.RoundButton(c, 36, 34, 32, Paint.Red); IconShapes.Cross(c, 36, 34, 11); }));
        list.Add(new SpriteDef("btn_gear", 88, 88, c => { Draw.RoundButton(c, 44, 42, 40, Paint.Teal); IconShapes.Gear(c, 44, 42, 24); }));

        // Play controls: each pair ends in 1 (idle) and 2 (lit).
        for (int state = 1; state <= 2; state++)
        {
            // lit and s are declared inside the loop, so each callback keeps its own pair.
            // Capturing state itself would leave the callbacks with 3 after the loop.
            bool lit = state == 2;
            string s = state.ToString();
            list.Add(new SpriteDef("bt_left_01_" + s, 110, 110, c => PadArrow(c, 180, lit)));
            list.Add(new SpriteDef("bt_right_01_" + s, 110, 110, c => PadArrow(c, 0, lit)));
            list.Add(new SpriteDef("bt_down_01_" + s, 110, 110, c => PadArrow(c, 90, lit)));
            list.Add(new SpriteDef("bt_drop_01_" + s, 140, 140, c => Drop(c, lit)));
            list.Add(new SpriteDef("bt_rotate_01_" + s, 140, 140, c =>
            {
                Draw.RoundButton(c, 70, 68, 64, Paint.Purple, lit);
                IconShapes.Rotate(c, 70, 68, 30);
            }));
            list.Add(new SpriteDef("bt_hold_01_" + s, 110, 110, c =>
            {
                Draw.RoundButton(c, 55, 53, 50, Paint.Teal, lit);
                Draw.WhiteLabel(c, "HOLD", 55, 53, fonts.Latin, 26, 80);
            }));
            list.Add(new SpriteDef("bt_pause_01_" + s, 80, 80, c =>
            {
                Draw.RoundButton(c, 40, 38, 36, Paint.Indigo, lit);
                IconShapes.Pause(c, 40, 38, 16);
            }));
        }
        list.Add(new SpriteDef("bt_pad", 400, 400, Pad));
        list.Add(new SpriteDef("bt_pad_knob", 110, 110, c =>
        {
            // The glow reaches radius 55, the picture's edge, and fades to nothing there. It is
            // painted first so the solid knob of radius 36 covers its centre.
            using (var p = Paint.Radial(new SKPoint(55, 55), 55, Paint.Alpha(Paint.IndigoLight, 0.6f), Paint.Alpha(Paint.IndigoLight, 0)))
                c.DrawCircle(55, 55, 55, p);
            Draw.RoundButton(c, 55, 53, 36, Paint.Hex("8a92ff"));
        }));
        list.Add(new SpriteDef("bt_hand_left", 96, 64, c => HandSwitch(c, fonts, true)));
        list.Add(new SpriteDef("bt_hand_right", 96, 64, c => HandSwitch(c, fonts, false)));

        // Switches of the settings panel.
        list.Add(new SpriteDef("bt_soundon", 96, 96, c => { Draw.RoundButton(c, 48, 46, 44, Paint.Green); IconShapes.Speaker(c, 44, 46, 22, true); }));
        list.Add(new SpriteDef("bt_soundoff", 96, 96, c => { Draw.RoundButton(c, 48, 46, 44, Paint.Grey); IconShapes.Speaker(c, 42, 46, 22, false); }));
        // Here 01 is the ticked box and 02 the empty one, unlike the play controls, where 2 is the
        // lit state.
        list.Add(new SpriteDef("bt_check_01", 56, 56, c => CheckBox(c, true)));
        list.Add(new SpriteDef("bt_check_02", 56, 56, c => CheckBox(c, false)));
        list.Add(new SpriteDef("bt_rotate", 96, 96, c => { Draw.RoundButton(c, 48, 46, 44, Paint.Purple); IconShapes.Rotate(c, 48, 46, 20); }));
        // Move-sound switch of the battle screen: 01 on, 02 off.
        list.Add(new SpriteDef("bt_sound01_01", 72, 72, c => { Draw.Button(c, new SKRect(2, 2, 70, 70), Paint.Green, 14); IconShapes.Speaker(c, 33, 33, 16, true); }));
        list.Add(new SpriteDef("bt_sound02_01", 72, 72, c => { Draw.Button(c, new SKRect(2, 2, 70, 70), Paint.Grey, 14); IconShapes.Speaker(c, 31, 33, 16, false); }));
    }

    /// <summary>
    /// Sizes follow from h: for 300 x 100 the corner radius is 96 * 0.32 = 30.72, the text size 40,
    /// and the text centre y = 47, 3 px above the middle. The w - 40 passed for the text leaves 20
    /// px free on each side.
    /// </summary>
    public static void TextButton(SKCanvas c, FontSet fonts, int w, int h, string text, SKColor color)
    {
        Draw.Button(c, new SKRect(2, 2, w - 2, h - 2), color, (h - 4) * 0.32f);
        Draw.WhiteLabel(c, text, w / 2f, (h - 6) / 2f, fonts.Latin, h * 0.4f, w - 40);
    }

    /// <summary>
    /// Coordinates assume a 300 x 100 picture. The play triangle uses the button's own pink, so it
    /// looks like a hole cut in the white screen.
    /// </summary>
    private static void AdButton(SKCanvas c, FontSet fonts, string text)
    {
        Draw.Button(c, new SKRect(2, 2, 298, 98), Paint.Hex("e24a8d"), 30);
        var video = new SKRect(28, 26, 84, 66);
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.95f)))
            c.DrawRoundRect(video, 10, 10, p);
        using (var tri = new SKPath())
        {
            tri.MoveTo(48, 35); tri.LineTo(66, 46); tri.LineTo(48, 57); tri.Close();
            using var p = Paint.Fill(Paint.Hex("e24a8d"));
            c.DrawPath(tri, p);
        }
        Draw.WhiteLabel(c, text, 180, 46, fonts.Latin, 40, 120);
        // Only a caption that starts with a plus gets the star: "+30" has one at the right end,
        // "FREE" does not.
        if (text.StartsWith('+'))
            Draw.Star(c, 262, 46, 20);
    }

    private static void StarButton(SKCanvas c, FontSet fonts)
    {
        Draw.Button(c, new SKRect(2, 2, 298, 98), Paint.Green, 30);
        Draw.Star(c, 58, 46, 26);
        Draw.WhiteLabel(c, "CONTINUE", 180, 46, fonts.Latin, 34, 180);
    }

    private static void IconButton(SKCanvas c, FontSet fonts, SKColor color, string label, Action<SKCanvas, float, float, float> icon)
    {
        Draw.Button(c, new SKRect(4, 4, 128, 128), color, 30);
        // The icon is centred at y = 52 and the caption at y = 100, so a taller icon would run
        // into the text.
        icon(c, 66, 52, 26);
        Draw.WhiteLabel(c, label, 66, 100, fonts.Latin, 19, 104);
    }

    /// <summary>
    /// Angles turn clockwise because y grows downwards: 0 points right, 90 down and 180 left. The
    /// idle colour is slightly transparent, the lit one opaque.
    /// </summary>
    private static void PadArrow(SKCanvas c, float angle, bool lit)
    {
        Draw.RoundButton(c, 55, 53, 50, lit ? Paint.Hex("5b8cff") : Paint.Alpha(Paint.Indigo, 0.85f), lit);
        IconShapes.Arrow(c, 55, 53, 28, angle);
    }

    private static void Drop(SKCanvas c, bool lit)
    {
        Draw.RoundButton(c, 70, 68, 64, Paint.Red, lit);
        // Two downward chevrons 24 px apart set the hard drop apart from the single arrow of the
        // down button.
        IconShapes.Chevron(c, 70, 54, 30, 90);
        IconShapes.Chevron(c, 70, 78, 30, 90);
    }

    private static void Pad(SKCanvas c)
    {
        // The tint peaks at 0.85 of radius 198, about 168 px, just under the ring drawn at 170,
        // then fades out to the rim.
        using (var p = Paint.Radial(new SKPoint(200, 200), 198,
                   new[] { Paint.Alpha(Paint.Indigo, 0.15f), Paint.Alpha(Paint.Indigo, 0.45f), Paint.Alpha(Paint.Indigo, 0f) },
                   new[] { 0f, 0.85f, 1f }))
            c.DrawCircle(200, 200, 198, p);
        using (var p = Paint.Stroke(Paint.Alpha(Paint.IndigoLight, 0.55f), 4))
            c.DrawCircle(200, 200, 170, p);
        using (var p = Paint.Stroke(Paint.Alpha(Paint.IndigoLight, 0.3f), 2))
        {
            // Each diagonal ends 120 px from the centre on both axes, about 170 px away, so the
            // lines meet the ring and split the pad into quarters.
            c.DrawLine(80, 80, 320, 320, p);
            c.DrawLine(320, 80, 80, 320, p);
        }
        // Each entry is a position and a direction in degrees. There are heads for left, right and
        // down, and none in the upper quarter.
        foreach (var (x, y, a) in new[] { (70f, 200f, 180f), (330f, 200f, 0f), (200f, 330f, 90f) })
        {
            // Cosine and sine push the head 18 px outwards along its own direction, so the left
            // one moves from x = 70 to 52 and the lower one from y = 330 to 348.
            using var head = Draw.ArrowHead(x + (float)Math.Cos(a * Math.PI / 180) * 18, y + (float)Math.Sin(a * Math.PI / 180) * 18, 30, 22, a);
            using var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.45f));
            c.DrawPath(head, p);
        }
    }

    private static void HandSwitch(SKCanvas c, FontSet fonts, bool left)
    {
        Draw.Button(c, new SKRect(2, 2, 94, 62), Paint.Indigo, 20);
        // The knob is centred at x = 28 or 68, exactly where the letters L and R are drawn. It has
        // to be painted before them or it would hide the selected letter.
        var knob = left ? new SKRect(8, 7, 48, 51) : new SKRect(48, 7, 88, 51);
        using (var p = Paint.Vertical(knob, Paint.Hex("fff0b0"), Paint.Gold))
            c.DrawRoundRect(knob, 14, 14, p);
        // The letter on the bright knob is dark with a transparent, zero-width outline; the other
        // is light with a 3 px outline. The call for R uses the same choices reversed.
        Draw.Label(c, "L", 28, 29, fonts.Latin, 24, 0, left ? Paint.Outline : SKColors.White, left ? Paint.Outline : Paint.Hex("c9ceff"),
            left ? Paint.Alpha(Paint.Outline, 0) : Paint.Outline, left ? 0 : 3, false);
        Draw.Label(c, "R", 68, 29, fonts.Latin, 24, 0, left ? SKColors.White : Paint.Outline, left ? Paint.Hex("c9ceff") : Paint.Outline,
            left ? Paint.Outline : Paint.Alpha(Paint.Outline, 0), left ? 3 : 0, false);
    }

    private static void CheckBox(SKCanvas c, bool ticked)
    {
        var r = new SKRect(4, 4, 52, 52);
        // The dark base is 2 px larger than the box on each side, and the part left uncovered by
        // the next fill becomes the outline.
        using (var p = Paint.Fill(Paint.Outline))
            c.DrawRoundRect(Draw.Inset(r, -2), 12, 12, p);
        using (var p = Paint.Vertical(r, Paint.Hex("0f1336"), Paint.Hex("262d6e")))
            c.DrawRoundRect(r, 10, 10, p);
        using (var p = Paint.Stroke(Paint.IndigoLight, 2.5f))
            c.DrawRoundRect(Draw.Inset(r, 1.5f), 9, 9, p);
        if (ticked)
            IconShapes.Tick(c, 28, 29, 17, Paint.Hex("6dff9e"));
    }
}
