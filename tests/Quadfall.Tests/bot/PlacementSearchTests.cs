using Quadfall.Bot;

namespace Quadfall.Tests.bot;

public class PlacementSearchTests
{
    [Fact]
    public void A_lying_bar_at_the_spawn_is_stood_up_and_dropped_into_the_well_for_four_rows()
    {
        var g = TestBoard.Parse(
            "##########.",
            "##########.",
            "##########.",
            "##########.");
        var copy = (int[,])g.Clone();
        var search = new PlacementSearch();
        Assert.True(search.Find(g, 7, 0, 17, 5, out var p));
        Assert.Equal(copy, g); // the search never writes the board it is given
        Assert.Equal(10, p.originCol);
        Assert.Equal(1, p.rotNum % 2);
        Assert.Equal(1, p.landingRow); // rows 0 to 3: the origin is on the second square
        Assert.Equal(4, p.linesCleared);
        Assert.True(search.candidates >= 2 * 8, $"{search.candidates} placements scored");
    }

    [Theory]
    [InlineData(17, false)] // the tower reaches the spawn rows: the square cannot pass it
    [InlineData(16, true)]  // one row lower the square passes over it and completes two rows
    public void Columns_behind_a_tower_are_reached_only_when_the_path_over_it_is_free(int towerTop, bool reachesCorner)
    {
        var rows = new string[towerTop + 1];
        for (int k = 0; k <= towerTop; k++)
        {
            int row = towerTop - k;
            // Rows 0 and 1 wait for a square in columns 8 and 9, beyond the tower in column 7.
            rows[k] = row < 2 ? "########..#" : row < 6 ? "########..." : ".......#...";
        }
        var g = TestBoard.Parse(rows);
        var search = new PlacementSearch();
        Assert.True(search.Find(g, 4, 0, 17, 5, out var p));
        Assert.Equal(reachesCorner, p.originCol >= 8);
        if (!reachesCorner) Assert.True(p.originCol + 1 <= 6);
    }

    [Fact]
    public void Wall_limits_bound_the_side_steps_and_randomness_still_picks_a_reachable_placement()
    {
        var g = TestBoard.Parse("##########.", "##########.", "##########.", "##########.");
        var search = new PlacementSearch { maxCol = 9 };
        Assert.True(search.Find(g, 7, 0, 17, 5, out var p));
        Assert.NotEqual(10, p.originCol);

        search = new PlacementSearch { randomness = 1.0 };
        search.Seed(7);
        var cols = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Assert.True(search.Find(g, 7, 0, 17, 5, out p));
            var s = PieceShapes.Get(7, p.rotNum, true);
            Assert.True(BoardRules.Fits(g, s, p.landingRow, p.originCol));
            cols.Add(p.originCol);
        }
        Assert.True(cols.Count >= 8);
    }
}
