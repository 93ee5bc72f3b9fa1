using Quadfall.Services.Store;

namespace Quadfall.Server.Tests.Services;

/// <summary>The board kept in memory against the plain rule it stands for: each player's best, a
/// rank is one more than the bests above, every page high to low with the earlier best first.</summary>
public sealed class BoardIndexTests
{
    [Theory]
    [InlineData(1, 50, 2000)]      // few players, many ties
    [InlineData(2, 3000, 20000)]   // several blocks of scores
    [InlineData(3, 20000, 30000)]  // blocks split as they fill
    public void Ranks_bests_and_pages_follow_every_new_best(int seed, int players, int submissions)
    {
        var rng = new Random(seed);
        var truth = new Dictionary<string, (long score, long at)>();
        for (int i = 0; i < players / 2; i++) truth["p" + i] = (rng.Next(1000), rng.Next(1000));
        var index = BoardIndex.Load(truth.Select(t => (t.Key, t.Value.score, t.Value.at, "n" + t.Key)));

        for (int n = 0; n < submissions; n++)
        {
            var id = "p" + rng.Next(players);
            long score = rng.Next(players < 100 ? 60 : 5000);
            long at = 1000 + n;
            if (!truth.TryGetValue(id, out var old) || score > old.score)
            {
                truth[id] = (score, at);
                index.Improve(id, score, at, "n" + id);
            }
            else index.Improve(id, score, at, "n" + id); // not better: changes nothing

            if (n % 97 != 0) continue;
            long probe = rng.Next(5000);
            Assert.Equal(truth.Values.Count(v => v.score > probe) + 1, index.RankOf(probe));
            Assert.Equal(truth[id].score, index.BestOf(id));
            var (rows, total) = index.Top(20);
            Assert.Equal(truth.Count, total);
            var expected = truth.OrderByDescending(t => t.Value.score).ThenBy(t => t.Value.at).ThenBy(t => t.Key, StringComparer.Ordinal)
                .Take(20).Select(t => (t.Key, t.Value.score)).ToArray();
            Assert.Equal(expected, rows.Select(r => (r.playerId, r.score)).ToArray());
            // any page, and its names
            int offset = rng.Next(truth.Count + 5);
            var page = index.Page(offset, 15).rows;
            var expectedPage = truth.OrderByDescending(t => t.Value.score).ThenBy(t => t.Value.at).ThenBy(t => t.Key, StringComparer.Ordinal)
                .Skip(offset).Take(15).Select(t => (t.Key, t.Value.score, "n" + t.Key)).ToArray();
            Assert.Equal(expectedPage, page.Select(r => (r.playerId, r.score, r.name)).ToArray());
        }
    }

    [Fact]
    public void A_rename_shows_on_the_first_page_and_a_lower_score_moves_nobody()
    {
        var index = BoardIndex.Load(new[] { ("a", 500L, 1L, "Ann"), ("b", 900L, 2L, "Bob"), ("c", 500L, 0L, "Cat") });
        index.Improve("b", 100, 5, "Bob");
        index.Rename("a", "Anna");
        var (rows, total) = index.Top(10);
        Assert.Equal(new[] { ("Bob", 900L), ("Cat", 500L), ("Anna", 500L) }, rows.Select(r => (r.name, r.score)));
        Assert.Equal(3, total);
        Assert.Equal(2, index.RankOf(500)); // the two at 500 share rank 2
        Assert.Equal(4, index.RankOf(-1));
    }
}
