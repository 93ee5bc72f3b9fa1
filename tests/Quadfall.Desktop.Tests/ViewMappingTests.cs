using System.Numerics;
using Quadfall.Platform;
using Raylib_cs;

namespace Quadfall.Desktop.Tests;

/// <summary>Where sprites land in the window: a 768 × 1280 window shows the 1280-unit UI space
/// one unit per pixel, with the UI's 0 at pixel (384, 640) and y up.</summary>
[Collection("engine")]
public class ViewMappingTests
{
    private static readonly ViewMapping Portrait = new(new ViewLayout(0, 0, 768, 1280), 1280);

    private static UISprite Sprite(float x, float y, int w, int h, Pivot pivot = Pivot.Center, Vector3? scale = null)
    {
        var o = new GameObject("s") { localPosition = new Vector3(x, y, 0), localScale = scale ?? Vector3.One };
        var s = o.AddComponent<UISprite>();
        s.width = w;
        s.height = h;
        s.pivot = pivot;
        return s;
    }

    /// <summary>
    /// Turns a rectangle into a tuple, so that one assertion compares all four numbers.
    /// </summary>
    private static (float x, float y, float w, float h) R(Rectangle r) => (r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The sprite is 100 × 50 at the UI's 0. With Center its left is 384 - 50 = 334 and its top 640
    /// - 25 = 615; with BottomRight they are 384 - 100 = 284 and 640 - 50 = 590.
    /// </summary>
    [Theory]
    [InlineData(Pivot.Center, 334, 615)]
    [InlineData(Pivot.Left, 384, 615)]
    [InlineData(Pivot.TopLeft, 384, 640)]
    [InlineData(Pivot.Top, 334, 640)]
    [InlineData(Pivot.BottomRight, 284, 590)]
    public void The_pivot_says_which_point_of_the_sprite_sits_at_its_position(Pivot pivot, float left, float top)
    {
        new HeadlessHost();
        var s = Sprite(0, 0, 100, 50, pivot);
        var (dest, _) = Portrait.Sprite(s.gameObject, s, 100, 50).Value;
        Assert.Equal((left, top, 100f, 50f), R(dest));
    }

    [Fact]
    public void A_cell_is_42_units_and_row_0_is_at_the_bottom()
    {
        new HeadlessHost();
        var bottomLeft = Sprite(-315, -337, 42, 42);
        var (dest, src) = Portrait.Sprite(bottomLeft.gameObject, bottomLeft, 42, 42).Value;
        // Left is 384 - 315 - 21 = 48 and top is 640 + 337 - 21 = 956, the 21 being half a cell.
        Assert.Equal((48f, 956f, 42f, 42f), R(dest));
        Assert.Equal((0f, 0f, 42f, 42f), R(src));

        // Parents move and scale their children.
        var parent = new GameObject("p") { localPosition = new Vector3(100, 0, 0), localScale = new Vector3(2, 2, 1) };
        var child = Sprite(10, 0, 42, 42);
        child.gameObject.SetParent(parent);
        (dest, _) = Portrait.Sprite(child.gameObject, child, 42, 42).Value;
        // The parent's scale applies to the child's offset as well as its size: the centre is 100
        // + 2 × 10 = 120 and the width 2 × 42 = 84, half of which is taken off.
        Assert.Equal((384 + 120 - 42f, 640 - 42f, 84f, 84f), R(dest));

        // A landscape window: the view is the whole window, centred on it.
        var wide = new ViewMapping(ViewLayout.For(1920, 1080), 1280);
        (dest, _) = wide.Sprite(bottomLeft.gameObject, bottomLeft, 42, 42).Value;
        // The height limits the scale: 1080 pixels for 1280 units is 0.84375 pixels a unit, around
        // the window's centre at (960, 540).
        float k = 1080f / 1280f;
        Assert.Equal(960 + (-315 - 21) * k, dest.X, 3);
        Assert.Equal(540 - (-337 + 21) * k, dest.Y, 3);
        Assert.Equal(42 * k, dest.Width, 3);
    }

    [Fact]
    public void A_negative_scale_mirrors_the_picture_in_place()
    {
        new HeadlessHost();
        var s = Sprite(0, 0, 96, 96, scale: new Vector3(-1, 1, 1));
        var (dest, src) = Portrait.Sprite(s.gameObject, s, 96, 96).Value;
        Assert.Equal((336f, 592f, 96f, 96f), R(dest));
        // The flip is carried by the negative source width; the destination keeps its positive
        // size and its place, 384 - 48 = 336.
        Assert.Equal((0f, 0f, -96f, 96f), R(src));
    }

    /// <summary>
    /// The texture is 200 × 80 for a 100 × 40 sprite, so source numbers are twice the window's. For
    /// the inverted horizontal case a quarter is 25 pixels wide and starts at 334 + 75 = 409,
    /// reading the texture from x = 150.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, 334, 620, 25, 40, 0, 0, 50, 80)]   // the left quarter
    [InlineData(FillDirection.Horizontal, true, 409, 620, 25, 40, 150, 0, 50, 80)]  // the right quarter
    [InlineData(FillDirection.Vertical, false, 334, 650, 100, 10, 0, 60, 200, 20)]  // the bottom quarter
    [InlineData(FillDirection.Vertical, true, 334, 620, 100, 10, 0, 0, 200, 20)]    // the top quarter
    public void A_filled_sprite_shows_only_its_fill_amount(FillDirection dir, bool invert,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        new HeadlessHost();
        var s = Sprite(0, 0, 100, 40);
        s.filled = true;
        s.fillAmount = 0.25f;
        s.fillDirection = dir;
        s.invertFill = invert;
        var (dest, src) = Portrait.Sprite(s.gameObject, s, 200, 80).Value;
        Assert.Equal((dx, dy, dw, dh), R(dest));
        Assert.Equal((sx, sy, sw, sh), R(src));

        // With no fill or no width there is nothing to draw, and the mapping returns null instead
        // of an empty rectangle.
        s.fillAmount = 0;
        Assert.Null(Portrait.Sprite(s.gameObject, s, 200, 80));
        s.fillAmount = 1;
        s.width = 0;
        Assert.Null(Portrait.Sprite(s.gameObject, s, 200, 80));
    }

    [Fact]
    public void A_nine_slice_keeps_its_corners_and_stretches_the_edges_and_the_middle()
    {
        // panel_dialog (520 × 320, border 40) drawn 640 × 840 at one pixel a unit.
        var parts = new (Rectangle d, Rectangle s)[9];
        int n = SceneRenderer.NineSlice(new Rectangle(100, 50, 640, 840), new Rectangle(0, 0, 520, 320), (40, 40, 40, 40), 1, 1, parts);
        Assert.Equal(9, n);
        Assert.Equal(((100f, 50f, 40f, 40f), (0f, 0f, 40f, 40f)), (R(parts[0].d), R(parts[0].s)));             // top-left corner as it is
        Assert.Equal(((140f, 50f, 560f, 40f), (40f, 0f, 440f, 40f)), (R(parts[1].d), R(parts[1].s)));           // top edge: wider only
        Assert.Equal(((140f, 90f, 560f, 760f), (40f, 40f, 440f, 240f)), (R(parts[4].d), R(parts[4].s)));        // the middle
        Assert.Equal(((700f, 850f, 40f, 40f), (480f, 280f, 40f, 40f)), (R(parts[8].d), R(parts[8].s)));         // bottom-right corner

        // At half a pixel a unit the corners are half as large in the window.
        SceneRenderer.NineSlice(new Rectangle(0, 0, 320, 420), new Rectangle(0, 0, 520, 320), (40, 40, 40, 40), 0.5f, 0.5f, parts);
        Assert.Equal((0f, 0f, 20f, 20f), R(parts[0].d));

        // Smaller than its two borders: the borders shrink to fit and the middle goes.
        n = SceneRenderer.NineSlice(new Rectangle(0, 0, 40, 200), new Rectangle(0, 0, 520, 320), (40, 40, 40, 40), 1, 1, parts);
        Assert.Equal(6, n);
        Assert.Equal((0f, 0f, 20f, 40f), R(parts[0].d));
        Assert.Equal((20f, 0f, 20f, 40f), R(parts[1].d));

        // The same panel from its picture drawn at twice its size (for 4K screens): the border is 80
        // texels at half a window pixel each, so the corners stand as large as before and take the
        // whole of the picture's corners.
        SceneRenderer.NineSlice(new Rectangle(100, 50, 640, 840), new Rectangle(0, 0, 1040, 640), (80, 80, 80, 80), 0.5f, 0.5f, parts);
        Assert.Equal(((100f, 50f, 40f, 40f), (0f, 0f, 80f, 80f)), (R(parts[0].d), R(parts[0].s)));
        Assert.Equal(((700f, 850f, 40f, 40f), (960f, 560f, 80f, 80f)), (R(parts[8].d), R(parts[8].s)));
    }
}
