/*
 * Supplies the named colours, the colour arithmetic and the ready-made SKPaint objects that the
 * drawing code shares. Hex parses the palette when the class is first used, and Lighten, Darken
 * and Alpha derive variants from those colours. The paint factories create a new antialiased paint
 * on each call, so the caller has to dispose it, usually with a using statement.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Colour maths and the game's palette (dark navy/indigo theme).</summary>
public static class Paint
{
    public static readonly SKColor Navy = Hex("0c1030");
    public static readonly SKColor NavyLight = Hex("1c2463");
    public static readonly SKColor Indigo = Hex("3a3f9e");
    public static readonly SKColor IndigoLight = Hex("6f78e8");
    public static readonly SKColor PanelTop = Hex("2b3183");
    public static readonly SKColor PanelBottom = Hex("171b4d");
    public static readonly SKColor PanelBorder = Hex("7d86f0");
    public static readonly SKColor Gold = Hex("ffc94a");
    public static readonly SKColor Outline = Hex("0a0d26");
    public static readonly SKColor White = SKColors.White;

    public static readonly SKColor Green = Hex("2fbf71");
    public static readonly SKColor Blue = Hex("3d86ff");
    public static readonly SKColor Orange = Hex("ff9a2e");
    public static readonly SKColor Red = Hex("e8475a");
    public static readonly SKColor Purple = Hex("9b59f0");
    public static readonly SKColor Teal = Hex("20b8c8");
    public static readonly SKColor Grey = Hex("7c8299");

    /// <summary>The seven piece colours (kinds 1 to 7), clearly apart in hue.</summary>
    public static readonly SKColor[] Pieces =
    {
        Hex("ef4856"), // 1 red
        Hex("ff9933"), // 2 orange
        Hex("f7d038"), // 3 yellow
        Hex("46c95c"), // 4 green
        Hex("35c8e6"), // 5 cyan
        Hex("3f64f0"), // 6 blue
        Hex("b153e8"), // 7 purple
    };

    /// <summary>
    /// Takes RRGGBB or RRGGBBAA without a leading hash, and alpha is 255 when the last pair is
    /// absent: "ff8a8a" gives 255, 138, 138, 255. Fewer than six characters or a non-hex digit
    /// throws.
    /// </summary>
    public static SKColor Hex(string hex)
    {
        byte r = Convert.ToByte(hex.Substring(0, 2), 16);
        byte g = Convert.ToByte(hex.Substring(2, 2), 16);
        byte b = Convert.ToByte(hex.Substring(4, 2), 16);
        byte a = hex.Length >= 8 ? Convert.ToByte(hex.Substring(6, 2), 16) : (byte)255;
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// Moves each channel the fraction f of its way to 255, dropping decimals: 100 at 0.5 gives
    /// 177. Keep f within 0 to 1, as nothing clamps it; alpha is unchanged.
    /// </summary>
    public static SKColor Lighten(SKColor c, float f) => new(
        (byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f),
        (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    public static SKColor Darken(SKColor c, float f) => new(
        (byte)(c.Red * (1 - f)), (byte)(c.Green * (1 - f)), (byte)(c.Blue * (1 - f)), c.Alpha);

    /// <summary>
    /// Replaces the colour's alpha instead of multiplying it; a is a fraction, so 0.72 becomes 183.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0, 255));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// The gradient is fixed to r in canvas coordinates, not to the shape drawn with it. Outside r
    /// the end colours continue.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
            new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, radius, new[] { inner, outer }, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Each entry in stops, from 0 at the centre to 1 at the radius, places the colour at the same
    /// index, so both arrays need equal lengths.
    /// </summary>
    public static SKPaint Radial(SKPoint c, float radius, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, radius, colors, stops, SKShaderTileMode.Clamp),
    };
}
