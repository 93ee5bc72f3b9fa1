namespace Quadfall.Services.Store;

/// <summary>
/// One board in memory, beside its rows in the database: every player's best with its time and
/// name, in the board's order (score high to low, the earlier best first, then the player id), in
/// blocks, so that a rank (one more than the bests above) and a page at any offset are found
/// without scanning the board and without a query. Bests only ever grow, which keeps it exact as
/// writes come in: a better best moves its player up, never down.
/// Thread-safe: one lock per board, held for microseconds.
/// </summary>
public sealed class BoardIndex
{
    public const int TopRows = 100;
    const int BlockSize = 512;

    public sealed record Entry(long score, long updatedAt, string playerId, string name);

    readonly object gate = new();
    readonly Dictionary<string, Entry> best = new(StringComparer.Ordinal);
    // blocks of entries in the board's order, every block non-empty
    readonly List<List<Entry>> blocks = new();
    int count;

    /// <summary>Built from the board's rows (each player's best with its time) and the players' names.</summary>
    public static BoardIndex Load(IEnumerable<(string playerId, long score, long updatedAt, string name)> rows)
    {
        var index = new BoardIndex();
        var all = new List<Entry>();
        foreach (var r in rows)
        {
            var e = new Entry(r.score, r.updatedAt, r.playerId, r.name ?? "");
            if (index.best.TryGetValue(r.playerId, out var had)) { if (!Before(e, had)) continue; all.Remove(had); }
            index.best[r.playerId] = e;
            all.Add(e);
        }
        all.Sort(Order);
        for (int i = 0; i < all.Count; i += BlockSize)
            index.blocks.Add(all.GetRange(i, Math.Min(BlockSize, all.Count - i)));
        index.count = all.Count;
        return index;
    }

    public int Count
    {
        get { lock (gate) return count; }
    }

    public long? BestOf(string playerId)
    {
        lock (gate) return best.TryGetValue(playerId, out var b) ? b.score : null;
    }

    /// <summary>1 + the number of bests above <paramref name="score"/> (equal scores share a rank).</summary>
    public long RankOf(long score)
    {
        lock (gate) return Higher(score) + 1;
    }

    int Higher(long score)
    {
        int n = 0;
        foreach (var block in blocks)
        {
            if (block[^1].score > score) { n += block.Count; continue; }
            // the first entry not above score in this block
            int lo = 0, hi = block.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (block[mid].score > score) lo = mid + 1; else hi = mid;
            }
            return n + lo;
        }
        return n;
    }

    /// <summary>A new best of a player (ignored when it is not above the one known); the name for the rows.</summary>
    public void Improve(string playerId, long score, long updatedAt, string? name)
    {
        lock (gate)
        {
            if (best.TryGetValue(playerId, out var old))
            {
                if (score <= old.score) return;
                Remove(old);
                name ??= old.name;
            }
            else count++;
            var entry = new Entry(score, updatedAt, playerId, name ?? "");
            best[playerId] = entry;
            Insert(entry);
        }
    }

    static bool Before(Entry a, Entry b) =>
        a.score != b.score ? a.score > b.score
        : a.updatedAt != b.updatedAt ? a.updatedAt < b.updatedAt
        : string.CompareOrdinal(a.playerId, b.playerId) < 0;

    static int Order(Entry a, Entry b) => Before(a, b) ? -1 : Before(b, a) ? 1 : 0;

    /// <summary>A player's new name on the rows shown.</summary>
    public void Rename(string playerId, string name)
    {
        lock (gate)
        {
            if (!best.TryGetValue(playerId, out var old)) return;
            var (b, i) = Find(old);
            if (b < 0) return;
            var renamed = old with { name = name };
            blocks[b][i] = renamed;
            best[playerId] = renamed;
        }
    }

    /// <summary>The first <paramref name="take"/> rows (at most <see cref="TopRows"/>) and the board's size.</summary>
    public (Entry[] rows, int total) Top(int take) => Page(0, Math.Min(take, TopRows));

    /// <summary><paramref name="take"/> rows from place <paramref name="offset"/> on (0 first) and the board's size.</summary>
    public (Entry[] rows, int total) Page(int offset, int take)
    {
        lock (gate)
        {
            var rows = new List<Entry>(Math.Max(0, Math.Min(take, count - offset)));
            int skip = offset;
            foreach (var block in blocks)
            {
                if (rows.Count >= take) break;
                if (skip >= block.Count) { skip -= block.Count; continue; }
                for (int i = skip; i < block.Count && rows.Count < take; i++) rows.Add(block[i]);
                skip = 0;
            }
            return (rows.ToArray(), count);
        }
    }

    /// <summary>The block and place of an entry in the board's order (-1 when it is not there).</summary>
    (int block, int at) Find(Entry e)
    {
        for (int b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            if (Before(block[^1], e)) continue;
            int i = block.BinarySearch(e, Comparer);
            return i >= 0 ? (b, i) : (-1, -1);
        }
        return (-1, -1);
    }

    static readonly IComparer<Entry> Comparer = Comparer<Entry>.Create(Order);

    void Insert(Entry e)
    {
        if (blocks.Count == 0) { blocks.Add(new List<Entry> { e }); return; }
        // the first block whose last entry is not before it (or the last block)
        int b = 0;
        while (b < blocks.Count - 1 && Before(blocks[b][^1], e)) b++;
        var block = blocks[b];
        int i = block.BinarySearch(e, Comparer);
        block.Insert(i < 0 ? ~i : i, e);
        if (block.Count > 2 * BlockSize)
        {
            var upper = block.GetRange(BlockSize, block.Count - BlockSize);
            block.RemoveRange(BlockSize, block.Count - BlockSize);
            blocks.Insert(b + 1, upper);
        }
    }

    void Remove(Entry e)
    {
        var (b, i) = Find(e);
        if (b < 0) return; // not there: nothing to take away
        blocks[b].RemoveAt(i);
        if (blocks[b].Count == 0) blocks.RemoveAt(b);
    }
}
