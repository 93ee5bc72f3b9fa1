/*
 * Drives two bot-played battle sides frame by frame on one thread of control and judges them from
 * their own events. Run builds an instance and calls run, which wires the sides, steps the host
 * until the targets are met and then reads the host's log. Between steps the work happens in
 * callbacks: onSent stores a snapshot of the sender's board, and onMirror takes the oldest one and
 * compares it with the receiver's copy. The two queues tie these halves together, so messages and
 * mirror changes must stay one to one and in order. Results gather in the counters and the fault
 * list, which the caller reads afterwards.
 */
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Battle;

/// <summary>
/// The computer plays the computer, offline, on the headless host: two battle sides joined by the
/// in-process room server, each played by the bot, match after match through the replay handshake.
/// After every landing it checks the lander's board (values and pictures agree, kinds 1 to 9, no
/// full row left), and after every PARK and ATTACK it checks that the receiver's mirror equals the
/// sender's own board as it was when the message left. Faults are collected, never thrown.
/// </summary>
public sealed class BattleSoak
{
    /// <summary>
    /// During the run, pieces counts PARK messages; at the end it is overwritten with the two
    /// sides' landing totals.
    /// </summary>
    public int matches, pieces, frames;
    public int pairsCompared { get; private set; }
    public int exceptions { get; private set; }
    private int pairsSkipped, bothLost;
    public readonly List<string> faults = new();
    public double simulatedSeconds { get; private set; }

    /// <summary>
    /// Boards expected in the other side's mirror, in sending order. A null entry stands for a
    /// message whose board is not comparable. The queues are not cleared between matches, so an
    /// entry left behind would pair later mirror changes with the wrong board.
    /// </summary>
    readonly Queue<string[]> fromA = new(), fromB = new();
    // What happened last, for the first fault's report.
    readonly Queue<string> recent = new();
    bool dumped;

    /// <summary>A match to print in full (each message with the sender's board), 0 none.</summary>
    public static int traceMatch;
    BattleManager ta, tb;

    /// <summary>
    /// The trace shows one direction only: B's own board on the left, A's mirror of it on the
    /// right. Matches are numbered from 1 here (matches + 1), so a traceMatch of 0 matches none.
    /// </summary>
    void note(string line)
    {
        if (traceMatch == matches + 1 && ta != null)
        {
            Console.WriteLine($"{Time.timeAsDouble:0.000} {line}");
            var x = tb.boardRows(); var y = ta.guestRows();
            for (int i = 0; i < 19; i++) Console.WriteLine("      " + x[i] + "  " + y[i] + "   piece " + tb.moveBlock.gameObject.localPosition);
        }
        recent.Enqueue($"{Time.timeAsDouble:0.000} {line}");
        if (recent.Count > 40) recent.Dequeue();
    }

    /// <summary>
    /// Only the first call writes, so the history kept is the one that led to the first fault
    /// reported this way, not to its consequences.
    /// </summary>
    void dump()
    {
        if (dumped) return;
        dumped = true;
        faults.Add("  last events:\n    " + string.Join("\n    ", recent));
    }

    /// <summary>
    /// Blocks until the run is over. A failed check does not throw, so the caller has to look at
    /// faults and exceptions.
    /// </summary>
    public static BattleSoak Run(int matchCount, int seed = 11, int minPieces = 0, Action<BattleSoak> progress = null)
    {
        var soak = new BattleSoak();
        soak.run(matchCount, seed, minPieces, progress);
        return soak;
    }

    void run(int matchCount, int seed, int minPieces, Action<BattleSoak> progress)
    {
        var host = new HeadlessHost(seed: seed);
        SoundOutput.Device = new SilentSoundOutput();
        var root = SceneKit.UIRootObject();
        var a = MultiScene.BuildSide(root, "SoakA", new Vector3(5000, 0, 0));
        var b = MultiScene.BuildSide(root, "SoakB", new Vector3(9000, 0, 0));
        var server = new LoopbackRoomServer();
        var sa = new LoopbackMultiplayerService(server);
        var sb = new LoopbackMultiplayerService(server);
        foreach (var (side, svc, name) in new[] { (a, sa, "Ann"), (b, sb, "Ben") })
        {
            side.isLocalPlayer = false;
            side.computerCard = PlayerCard.Local(name, null, 50, "", 0, 0, 0);
            side.manager.service = svc;
            svc.SetNickname(name);
            svc.Connect();
            var bot = BattleBot.Attach(side, BotStrength.Instant, (ulong)(seed * 31 + name.Length));
            bot.replayDelay = 0.1f;
        }
        ta = a; tb = b;
        // The handlers cross over: what A sends is checked when B's mirror changes, and the
        // reverse.
        a.Sent += (s, t) => onSent(s, t, fromA);
        b.Sent += (s, t) => onSent(s, t, fromB);
        a.MirrorChanged += (s, kind) => onMirror(s, fromB, b);
        b.MirrorChanged += (s, kind) => onMirror(s, fromA, a);

        // Connections complete through posted actions, and the loopback client ignores room
        // requests until it is connected, so frames must pass before the first search.
        host.Step(2);
        a.findMatch();
        // A random join fails while no open room exists; the head start gives A's search time to
        // settle before B looks.
        host.Step(3);
        b.findMatch();

        bool wasPlaying = false;
        double lastLanding = 0;
        int landings0 = 0;
        // Both targets must be met. Once the match count is reached, the piece target can end the
        // run in the middle of a match.
        while (matches < matchCount || pieces < minPieces)
        {
            host.Step();
            frames++;
            bool playing = a.isStart && !a.gameEnd;
            // Only the frame in which A goes from playing to not playing counts as a match end, so
            // a match is judged once.
            if (wasPlaying && !playing)
            {
                // one match over: wait until both sides show their results, then judge
                // (the other side's END reaches each a frame after it was sent)
                for (int k = 0; k < 120 && !(b.gameEnd || !b.isStart); k++) { host.Step(); frames++; }
                for (int k = 0; k < 3; k++) { host.Step(); frames++; }
                // Raised only after the waiting frames, so faults found during them still carry
                // the number of the match just ended.
                matches++;
                // Both flags true is accepted as a double overflow; one true is a normal result;
                // both false falls through to the fault.
                if (a.wonThisMatch && b.wonThisMatch) bothLost++;
                else if (a.wonThisMatch == b.wonThisMatch)
                {
                    faults.Add($"match {matches}: the sides disagree on the winner (A won {a.wonThisMatch} end {a.gameEnd}, B won {b.wonThisMatch} end {b.gameEnd} start {b.isStart})");
                    dump();
                }
                if (matches % 20 == 0) progress?.Invoke(this);
            }
            wasPlaying = playing;
            int landings = a.landings + b.landings;
            // Any change in the landing total restarts the stall clock, which is measured in
            // simulated time and tested only while A is playing.
            if (landings != landings0) { landings0 = landings; lastLanding = Time.timeAsDouble; }
            else if (playing && Time.timeAsDouble - lastLanding > 120)
            {
                faults.Add($"match {matches + 1}: no landing for 120 s");
                break;
            }
            // 60 × 60 × 60 × 24 = 5,184,000 frames, a day at 60 frames a second; this bounds a run
            // that never reaches its targets.
            if (frames > 60 * 60 * 60 * 24) { faults.Add("a day of play and not done"); break; }
        }
        pieces = a.landings + b.landings;
        simulatedSeconds = Time.timeAsDouble;
        lock (host.Log)
            foreach (var line in host.Log)
                if (line.Contains(" failed", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal))
                {
                    // Counted even when the fault list is full, so this number can exceed the
                    // logged lines listed there.
                    exceptions++;
                    if (faults.Count < 50) faults.Add("logged: " + line);
                }
    }

    /// <summary>
    /// Queues exactly one entry for a PARK or ATTACK, null included, and none for other messages;
    /// skipping an entry would shift later comparisons by one.
    /// </summary>
    void onSent(BattleManager sender, string text, Queue<string[]> queue)
    {
        note($"{sender.name} sends {text} (park {sender.isPark}, end {sender.gameEnd}, start {sender.isStart})");
        if (text.StartsWith("PARK$", StringComparison.Ordinal))
        {
            pieces++;
            checkBoard(sender);
            queue.Enqueue(sender.gameEnd ? null : sender.boardRows());
        }
        else if (text.StartsWith("ATTACK$", StringComparison.Ordinal))
        {
            // During a landing the sender's board holds the piece that its PARK has not yet carried.
            queue.Enqueue(sender.isPark || sender.gameEnd ? null : sender.boardRows());
        }
    }

    void onMirror(BattleManager receiver, Queue<string[]> queue, BattleManager sender)
    {
        note($"{receiver.name} mirror changed");
        if (queue.Count == 0) { faults.Add("a mirror change with no message sent"); return; }
        var expected = queue.Dequeue();
        // The entry is already dequeued, so skipping the comparison keeps the pairing intact.
        if (expected == null) { pairsSkipped++; return; }
        pairsCompared++;
        var got = receiver.guestRows();
        for (int i = 0; i < expected.Length; i++)
            if (expected[i] != got[i])
            {
                // Row strings run from the top down while board rows count from the bottom: with
                // 20 strings, index 0 is reported as row 19.
                if (faults.Count < 50)
                    faults.Add($"match {matches + 1}: mirror of {sender.name} differs at row {expected.Length - 1 - i}: {got[i]} for {expected[i]}");
                // Must come before dump, which sets the flag tested here.
                if (!dumped) faults.Add("  sent board / mirror:\n    " + string.Join("\n    ", expected.Zip(got, (e, g) => e + "  " + g)));
                dump();
                return;
            }
    }

    /// <summary>
    /// Runs while the PARK is being sent, on the sender's own grid and pictures. Picture 0 means
    /// empty, and kind 8 is rejected although it lies between 1 and 9.
    /// </summary>
    void checkBoard(BattleManager c)
    {
        for (int i = 0; i < c.h; i++)
        {
            int filled = 0;
            for (int j = 0; j < c.w; j++)
            {
                int v = c.grid[i, j], kind = c.blocks[i, j].blockNum;
                if (v != 0 && v != 1) fault(c, $"value {v} at [{i},{j}]");
                if ((v == 1) != (kind != 0)) fault(c, $"value {v} with picture {kind} at [{i},{j}]");
                if (kind < 0 || kind > 9 || kind == 8) fault(c, $"kind {kind} at [{i},{j}]");
                filled += v;
            }
            if (filled == c.w) fault(c, $"full row {i} left after a landing");
        }
    }

    /// <summary>
    /// Stops adding at 50 entries, so one lasting board error cannot flood the list.
    /// </summary>
    void fault(BattleManager c, string what)
    {
        if (faults.Count < 50) faults.Add($"match {matches + 1}, {c.name}: {what}");
    }

    public override string ToString() =>
        $"{matches} matches, {pieces} pieces, {pairsCompared} mirror checks ({pairsSkipped} skipped: in a landing or after the end), " +
        $"{bothLost} with both overflowing, {exceptions} exceptions, {faults.Count} faults, {simulatedSeconds:0} simulated s";
}
