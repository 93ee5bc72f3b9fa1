using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>
/// The typefaces the pictures are drawn with, found on this machine. Latin text uses DejaVu Sans Bold;
/// the Korean and Japanese banners need a CJK font (Debian: fonts-nanum, fonts-ipafont-gothic).
/// </summary>
public sealed class FontSet
{
    public SKTypeface Latin { get; }
    public SKTypeface Korean { get; }
    public SKTypeface Japanese { get; }

    private static readonly string[] LatinCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    private static readonly string[] KoreanCandidates =
    {
        "/usr/share/fonts/truetype/nanum/NanumSquareRoundB.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothicBold.ttf",
    };

    private static readonly string[] JapaneseCandidates =
    {
        "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
    };

    /// <param name="requireCjk">
    /// True for real generation: a missing Korean or Japanese font stops the tool. Tests that only check
    /// names, sizes and determinism pass false, and the Latin face then stands in.
    /// </param>
    public FontSet(bool requireCjk = true)
    {
        Latin = Load(LatinCandidates, "ABC123", "DejaVu Sans Bold",
            "apt-get install -y fonts-dejavu-core");
        Korean = LoadCjk(KoreanCandidates, "결과일시정지클리어실패승리패배", "a Korean font (Nanum)",
            "apt-get install -y fonts-nanum", requireCjk);
        Japanese = LoadCjk(JapaneseCandidates, "結果ポーズクリア失敗勝利敗北", "a Japanese font (IPA Gothic)",
            "apt-get install -y fonts-ipafont-gothic", requireCjk);
    }

    private SKTypeface LoadCjk(string[] paths, string sample, string what, string install, bool required)
    {
        try
        {
            return Load(paths, sample, what, install);
        }
        catch (ContentException) when (!required)
        {
            return Latin;
        }
    }

    /// <summary>The typeface for a picture-language code: "kr", "jp" or anything else for Latin.</summary>
    public SKTypeface For(string lang) => lang switch
    {
        "kr" => Korean,
        "jp" => Japanese,
        _ => Latin,
    };

    /// <summary>The first font file among paths that has every glyph of sample; a clear error when none has.</summary>
    public static SKTypeface Load(string[] paths, string sample, string what, string install)
    {
        foreach (string path in paths)
        {
            if (!File.Exists(path))
                continue;
            SKTypeface face = SKTypeface.FromFile(path);
            if (face == null)
                continue;
            using var font = new SKFont(face, 20);
            if (font.ContainsGlyphs(sample))
                return face;
            face.Dispose();
        }
        throw new ContentException(
            $"No usable font for {what} was found (looked for {string.Join(", ", paths)}). " +
            $"Install it first, e.g. `{install}`, then run the tool again. Nothing was written.");
    }
}
