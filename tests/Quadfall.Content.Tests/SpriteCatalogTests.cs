/*
 * Checks a catalogue of pictures drawn by code: the names it holds, their sizes, borders and
 * scale, and the files written from them. The catalogue is built once into a static list that the
 * tests only read, looking pictures up by name. Some tests look at the definitions alone, others
 * render them to bitmaps, and one writes a subset to a temporary folder and reads the manifest
 * back. One test also decodes a committed picture, so it depends on the assets folder as well as
 * on the code.
 */
using Quadfall.Content;
using Quadfall.Content.Art;

namespace Quadfall.Content.Tests;

public class SpriteCatalogTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and the catalogue
    /// would otherwise be built again every time.
    /// </summary>
    private static readonly List<SpriteDef> Sprites = SpriteCatalog.Build(new FontSet(requireCjk: false));

    /// <summary>
    /// Gives null for an unknown name, and throws if two pictures share the name, so a duplicate
    /// also fails the tests that look it up.
    /// </summary>
    private static SpriteDef Find(string name) => Sprites.SingleOrDefault(s => s.Name == name);

    /// <summary>
    /// xUnit turns each one-element array into a separate test case, so a missing picture is
    /// reported under its own name.
    /// </summary>
    public static IEnumerable<object[]> NamesTheGameShows()
    {
        var names = new List<string> { "block_back01", "rect", "chain_01", "chain_02", "icon_best", "-hd", "kr-hd", "jp-hd", "us-hd",
            "bt_check_01", "bt_check_02", "bt_soundon", "bt_soundoff", "bt_sound01_01", "bt_sound02_01", "bt_down_01_1",
            "levelselect_01", "levelselect_02", "levelselect_03", "mission_score", "mission_line", "mission_x2", "mission_x3", "mission_x4",
            "bg", "title_logo" };
        names.AddRange(Enumerable.Range(0, 10).Select(k => "block_" + k));
        names.AddRange(Enumerable.Range(1, 3).Select(k => "chain01_0" + k));
        names.AddRange(Enumerable.Range(1, 5).Select(k => "eff_present_2_" + k));
        names.AddRange(Enumerable.Range(1, 4).Select(k => "x" + k));
        // The second argument of Range is a count: this gives class_1_0 to class_1_60.
        names.AddRange(Enumerable.Range(0, 61).Select(k => "class_1_" + k));
        // Three language codes with seven prefixes add 21 names, such as clear_kr.
        foreach (string code in new[] { "en", "kr", "jp" })
            foreach (string prefix in new[] { "title_result_", "title_pause_", "clear_", "fail_", "win_", "lose_", "title_stage_" })
                names.Add(prefix + code);
        return names.Select(n => new object[] { n });
    }

    [Theory]
    [MemberData(nameof(NamesTheGameShows))]
    public void Every_picture_the_game_asks_for_exists(string name)
    {
        Assert.NotNull(Find(name));
    }

    [Fact]
    public void Board_cells_and_chains_match_the_42_unit_cell_pitch()
    {
        // Fourteen pictures share the cell size, so any of them can fill a board cell without
        // scaling or an offset.
        foreach (string name in Enumerable.Range(0, 10).Select(k => "block_" + k).Append("block_back01").Append("chain_01").Append("chain_02").Append("rect"))
        {
            SpriteDef s = Find(name);
            Assert.Equal((42, 42), (s.Width, s.Height));
        }
        Assert.Equal((768, 1280), (Find("bg").Width, Find("bg").Height));
    }

    [Fact]
    public void Two_state_buttons_come_in_pairs_ending_in_1_and_2()
    {
        var names = Sprites.Select(s => s.Name).ToHashSet();
        // Only names ending in _01_1 are paired here: bt_down_01_1 needs bt_down_01_2, while
        // bt_check_01 is not looked at.
        var ones = names.Where(n => n.StartsWith("bt_", StringComparison.Ordinal) && n.EndsWith("_01_1", StringComparison.Ordinal)).ToList();
        // Without this an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(ones);
        foreach (string one in ones)
            Assert.Contains(one[..^1] + "2", names);
    }

    [Fact]
    public void Names_are_unique_and_sizes_positive()
    {
        Assert.Equal(Sprites.Count, Sprites.Select(s => s.Name).Distinct().Count());
        Assert.All(Sprites, s => Assert.True(s.Width > 0 && s.Height > 0, s.Name));
    }

    [Fact]
    public void Rendering_twice_gives_identical_png_bytes()
    {
        // Compares the encoded files, so anything random, or any state left over from the first
        // drawing, shows up as differing bytes.
        foreach (SpriteDef def in Sprites)
        {
            using var a = SpriteWriter.Render(def);
            using var b = SpriteWriter.Render(def);
            Assert.True(SpriteWriter.EncodePng(a).AsSpan().SequenceEqual(SpriteWriter.EncodePng(b)), def.Name);
        }
    }

    [Fact]
    public void Every_panel_is_a_nine_slice_whose_border_holds_its_corners()
    {
        var panels = Sprites.Where(s => s.Name == "panel" || s.Name.StartsWith("panel_", StringComparison.Ordinal)).ToList();
        // Proves that the filter found something, since the loop would pass on an empty list.
        Assert.Contains(panels, s => s.Name == "panel_dialog");
        foreach (var s in panels)
        {
            var (l, t, r, b) = s.Border;
            Assert.True(l >= 28 && t >= 28 && r >= 28 && b >= 28, s.Name);          // the rounded corners and the shadow
            // With the smallest borders allowed above, 28 + 28 = 56, so a panel must be at least
            // 57 units wide and high.
            Assert.True(l + r < s.Width && t + b < s.Height, s.Name);                 // a middle is left to stretch
            // A picture with a border gets a fourth tab-separated field, in the order left, top,
            // right, bottom.
            Assert.Equal($"{s.Name}\t{s.Width}\t{s.Height}\t{l},{t},{r},{b}", s.ManifestLine);
        }
        Assert.Equal("block_3\t42\t42", Find("block_3").ManifestLine); // no border: the line stays as it was
    }

    [Fact]
    public void Written_manifest_lists_every_picture_sorted_with_its_size()
    {
        // The random name keeps test runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "qf-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // "-hd" is there for the sort order: ordinal comparison puts '-' before letters, so it
            // must come ahead of the block names, where a culture-aware sort could place it
            // elsewhere.
            var subset = Sprites.Where(s => s.Name.StartsWith("block_", StringComparison.Ordinal) || s.Name == "-hd").ToList();
            Directory.CreateDirectory(dir);
            // A picture no longer in the catalogue: writing must remove it, as checked below.
            File.WriteAllText(Path.Combine(dir, "old_picture.png"), "stale");
            // The images come back still open, and the caller has to dispose them.
            foreach (var (_, image) in SpriteWriter.WriteAll(subset, dir))
                image.Dispose();
            string[] lines = File.ReadAllLines(Path.Combine(dir, "manifest.txt"));
            Assert.Equal(subset.Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal), lines.Select(l => l.Split('\t')[0]));
            Assert.Contains("block_3\t42\t42", lines);
            Assert.False(File.Exists(Path.Combine(dir, "old_picture.png")));
            Assert.All(subset, s => Assert.True(File.Exists(Path.Combine(dir, s.Name + ".png"))));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>A 4K screen shows 1280 UI units on 2160 rows (1.7 pixels a unit): the pictures carry two
    /// pixels a unit, the manifest keeps their size in units (the layout never changes with it), and
    /// the skies are wide enough for a 21:9 window at their own size.</summary>
    [Fact]
    public void Pictures_carry_two_pixels_a_unit_and_the_skies_cover_a_21_to_9_window()
    {
        foreach (SpriteDef def in Sprites.Where(d => !d.Name.EndsWith("_wide", StringComparison.Ordinal)))
        {
            Assert.Equal(2, def.Scale);
            // Contains rather than Equal, because pictures with a border have more text after the
            // height.
            Assert.Contains($"{def.Name}\t{def.Width}\t{def.Height}", def.ManifestLine);
        }
        // 600 by 200 pixels at two pixels a unit is a button of 300 by 100 units.
        using (var img = SpriteWriter.Render(Find("btn_start")))
            Assert.Equal((600, 200), (img.Width, img.Height));
        foreach (var name in new[] { "bg_wide", "bg_title_wide" })
        {
            var sky = Find(name);
            // Integer arithmetic: 1280 * 21 / 9 is 2986, the least width accepted.
            Assert.True(sky.Width >= 1280 * 21 / 9 && sky.Height == 1280, name);
        }
        // The committed files are the ones drawn so.
        using var start = SkiaSharp.SKBitmap.Decode(Path.Combine(RepoAssets.Root, "sprites", "btn_start.png"));
        Assert.Equal((600, 200), (start.Width, start.Height));
    }

    [Fact]
    public void A_missing_cjk_font_stops_with_an_install_hint()
    {
        // The only path given does not exist, so loading has to fail, and the message must carry
        // the install command passed in.
        var e = Assert.Throws<ContentException>(() =>
            FontSet.Load(new[] { "/nonexistent/font.ttf" }, "결과", "a Korean font (Nanum)", "apt-get install -y fonts-nanum"));
        Assert.Contains("fonts-nanum", e.Message);
    }
}
