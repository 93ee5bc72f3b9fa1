namespace Quadfall.Services.Store;

/// <summary>
/// One board in memory, beside its rows in the database: every player's best (so a rank is a count
/// of the bests above it, found in blocks of sorted scores without scanning the board) and the top
/// rows with their names in the board's order (score high to low, the earlier best first, then the
/// player id), so the first page of a board is answered without a query. Bests only ever grow,
/// which keeps both exact as writes come in: a better best moves its player up, never down.
/// Thread-safe: one lock per board, held for microseconds.
/// </summary>
public sealed class BoardIndex
{
    public const int TopRows = 100;
    const int BlockSize = 512;

    public sealed record Entry(long score, long updatedAt, string playerId, string name);

    readonly object gate = new();
    readonly Dictionary<string, long> best = new(StringComparer.Ordinal);
    // ascending blocks of ascending scores: the bests of every player on the board
    readonly List<List<long>> blocks = new();
    readonly List<Entry> top = new();
    int count;

    /// <summary>Built from the board's rows (each player's best with its time) and the players' names.</summary>
    public static BoardIndex Load(IEnumerable<(string playerId, long score, long updatedAt, string name)> rows)
    {
        var index = new BoardIndex();
        var all = rows.ToList();
        var scores = new List<long>(all.Count);
        foreach (var r in all)
        {
            index.best[r.playerId] = r.score;
            scores.Add(r.score);
        }
        scores.Sort();
        for (int i = 0; i < scores.Count; i += BlockSize)
            index.blocks.Add(scores.GetRange(i, Math.Min(BlockSize, scores.Count - i)));
        index.count = scores.Count;
        index.top.AddRange(all.OrderByDescending(r => r.score).ThenBy(r => r.updatedAt).ThenBy(r => r.playerId, StringComparer.Ordinal)
            .Take(TopRows).Select(r => new Entry(r.score, r.updatedAt, r.playerId, r.name)));
        return index;
    }

    public int Count
    {
        get { lock (gate) return count; }
    }

    public long? BestOf(string playerId)
    {
        lock (gate) return best.TryGetValue(playerId, out var b) ? b : null;
    }

    /// <summary>1 + the number of bests above <paramref name="score"/> (equal scores share a rank).</summary>
    public long RankOf(long score)
    {
        lock (gate) return Higher(score) + 1;
    }

    int Higher(long score)
    {
        int n = 0;
        for (int b = blocks.Count - 1; b >= 0; b--)
        {
            var block = blocks[b];
            if (block[0] > score) { n += block.Count; continue; }
            // the first entry above score in this block
            int lo = 0, hi = block.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (block[mid] > score) hi = mid; else lo = mid + 1;
            }
            return n + block.Count - lo;
        }
        return n;
    }

    /// <summary>A new best of a player (ignored when it is not above the one known); the name for the top rows.</summary>
    public void Improve(string playerId, long score, long updatedAt, string name)
    {
        lock (gate)
        {
            if (best.TryGetValue(playerId, out var old))
            {
                if (score <= old) return;
                Remove(old);
            }
            else count++;
            best[playerId] = score;
            Insert(score);

            int at = top.FindIndex(e => e.playerId == playerId);
            if (at >= 0)
            {
                name ??= top[at].name;
                top.RemoveAt(at);
            }
            var entry = new Entry(score, updatedAt, playerId, name ?? "");
            int pos = 0;
            while (pos < top.Count && !Before(entry, top[pos])) pos++;
            if (pos < TopRows)
            {
                top.Insert(pos, entry);
                if (top.Count > TopRows) top.RemoveAt(top.Count - 1);
            }
        }
    }

    static bool Before(Entry a, Entry b) =>
        a.score != b.score ? a.score > b.score
        : a.updatedAt != b.updatedAt ? a.updatedAt < b.updatedAt
        : string.CompareOrdinal(a.playerId, b.playerId) < 0;

    /// <summary>A player's new name on the rows shown.</summary>
    public void Rename(string playerId, string name)
    {
        lock (gate)
        {
            int at = top.FindIndex(e => e.playerId == playerId);
            if (at >= 0) top[at] = top[at] with { name = name };
        }
    }

    /// <summary>The first <paramref name="take"/> rows (at most <see cref="TopRows"/>) and the board's size.</summary>
    public (Entry[] rows, int total) Top(int take)
    {
        lock (gate) return (top.Take(Math.Min(take, TopRows)).ToArray(), count);
    }

    void Insert(long score)
    {
        if (blocks.Count == 0) { blocks.Add(new List<long> { score }); return; }
        // the last block whose first score is not above it (or the first block)
        int b = blocks.Count - 1;
        while (b > 0 && blocks[b][0] > score) b--;
        var block = blocks[b];
        int i = block.BinarySearch(score);
        block.Insert(i < 0 ? ~i : i, score);
        if (block.Count > 2 * BlockSize)
        {
            var upper = block.GetRange(BlockSize, block.Count - BlockSize);
            block.RemoveRange(BlockSize, block.Count - BlockSize);
            blocks.Insert(b + 1, upper);
        }
    }

    void Remove(long score)
    {
        for (int b = blocks.Count - 1; b >= 0; b--)
        {
            var block = blocks[b];
            if (block[0] > score) continue;
            int i = block.BinarySearch(score);
            if (i < 0) return; // not there: nothing to take away
            block.RemoveAt(i);
            if (block.Count == 0) blocks.RemoveAt(b);
            return;
        }
    }
}
