/*
 * Plays stage or arcade mode on a headless host with the bot and compares landings with a second
 * computation on bare arrays. Stage and Arcade step the host one frame at a time, let observe look
 * at the board, then answer whatever the game waits for and scan the log. A Watch carries the
 * board from the last frame without a landing over to the frame where the landing is done; there
 * check replays the piece through StageLanding or ArcadeLanding. Observing has to come before the
 * answers, since those replace the board. The first problem ends the loop, and Figures returns the
 * counts.
 */
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Bot;

/// <summary>
/// Long runs of stage mode (from stage 1 on, Next after every clear, the following stage after a
/// loss) and of arcade mode (continues taken, through round 40), played by the bot. After every
/// landing: every cell shows what the board holds (kind and chains), no row is full, and the board
/// and the score are what the landing rules predict from the board before it and the landed piece
/// (where no hazard acted on it). Exceptions anywhere in the game count as failures.
/// </summary>
public static class StageSoak
{
    public sealed class Figures
    {
        /// <summary>
        /// games counts restarts, so the first game is not in it. predicted stays below
        /// landingsChecked when a hazard acted or no piece was recorded.
        /// </summary>
        public int pieces, landingsChecked, predicted, stagesWon, stagesLost, highestStage, highestRound, games, frames;
        public readonly List<string> problems = new();
        /// <summary>
        /// The loops stop after a frame with a problem, but one bad board can report many cells in
        /// that frame; the cap bounds the list.
        /// </summary>
        public void Problem(string p) { if (problems.Count < 20) problems.Add(p); }
        public override string ToString() =>
            $"{pieces} pieces, {landingsChecked} landings checked ({predicted} against the rules' prediction), " +
            $"stages won {stagesWon} lost {stagesLost}, highest stage {highestStage}, highest round {highestRound}, " +
            $"{games} games, {problems.Count} problems";
    }

    private sealed class Watch
    {
        /// <summary>
        /// Null until the first snapshot, then reused; has tells whether they hold a board that may
        /// be compared.
        /// </summary>
        public int[,] kinds, chains;
        public int score;
        public List<(int row, int col)> piece = new();
        public int pieceNum;
        public bool hazard;
        public bool parked;
        public bool has;

        /// <summary>A new board came in by the soak's own hand: watch afresh.</summary>
        public void forget()
        {
            // With parked and has both false, the next quiet frame only takes a snapshot. The
            // arrays may stay, as a snapshot overwrites every cell.
            parked = false;
            has = false;
            piece.Clear();
        }
    }

    public static Figures Stage(int seed, int pieces, int firstStage = 1)
    {
        var fig = new Figures();
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost(720, 1280, seed) { FrameSeconds = LevelRun.FrameSeconds };
        LevelRun.RegisterScenes();
        Vars.selectLevel = firstStage;
        host.LoadScene("Level2");
        host.Step();
        var lm = host.Find<LevelManager>("LevelManager");
        var bot = AutoPlayer.Attach(lm, 64, true);
        bot.replayAfterGameOver = false;
        var w = new Watch();
        int stageAt = lm.stageNum, piecesAtStageStart = 0;
        while (bot.piecesPlaced < pieces && fig.problems.Count == 0)
        {
            if (lm.stageNum != stageAt) { stageAt = lm.stageNum; piecesAtStageStart = bot.piecesPlaced; }
            // The budget is per stage: entered at 120 placed pieces, a stage is given up at 421,
            // and not while a piece is landing.
            if (!lm.gameEnd && !lm.isPark && bot.piecesPlaced - piecesAtStageStart > 300)
            {
                // A stage the bot does not finish: on to the next, so the run covers many stages.
                Vars.selectLevel = lm.stageNum >= Vars.maxStage ? 1 : lm.stageNum + 1;
                lm.replayGame();
                w.forget();
                // Reset here too, so the budget does not trip again on the next frame should
                // stageNum still be the same.
                piecesAtStageStart = bot.piecesPlaced;
                fig.games++;
            }
            if (lm.loadErrorShowing) { fig.Problem($"stage {lm.stageNum}: {lm.loadErrorTxt?.text}"); break; }
            // Worked out anew each frame, as missions get cleared and stages change. An open
            // mission number 3, 4 or 5 asks for 2, 3 or 4 rows, and the larger of two wins: 3 and
            // 5 give 4. Otherwise it is 0.
            int want = 0;
            var m = lm.mManager;
            if (m != null)
            {
                if (!m.missionClear_1 && m.missionNum_1 is >= 3 and <= 5) want = m.missionNum_1 - 1;
                if (!m.missionClear_2 && m.missionNum_2 is >= 3 and <= 5) want = Math.Max(want, m.missionNum_2 - 1);
            }
            bot.search.evaluator.wantRows = want;
            host.Step();
            fig.frames++;
            observe(lm, w, fig, stage: true);
            fig.highestStage = Math.Max(fig.highestStage, lm.stageNum);
            if (lm.isReview) lm.reviewNo();
            else if (lm.gameEnd && !lm.clearRunning && !lm.isContinued && lm.pause == false && lm.resultTxt?.text == "CLEAR!!" && !lm.isFirstStage)
            {
                fig.stagesWon++;
                if (lm.stageNum >= Vars.maxStage) { Vars.selectLevel = 1; lm.replayGame(); fig.games++; }
                else lm.nextStage();
            }
            else if (lm.gameEnd && lm.pause && !lm.isContinued && lm.resultTxt?.text == "FAIL")
            {
                // No forget is needed here: gameEnd already made observe drop its state in this
                // same frame.
                fig.stagesLost++;
                Vars.selectLevel = lm.stageNum >= Vars.maxStage ? 1 : lm.stageNum + 1;
                lm.replayGame();
                fig.games++;
            }
            failures(host, fig);
        }
        fig.pieces = bot.piecesPlaced;
        // Catches lines logged since the last scan, such as those of start-up when the loop never
        // ran, or of a restart just before the break.
        failures(host, fig);
        return fig;
    }

    public static Figures Arcade(int seed, int pieces, int throughRound = 40)
    {
        var fig = new Figures();
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost(720, 1280, seed) { FrameSeconds = LevelRun.FrameSeconds };
        LevelRun.RegisterScenes();
        host.LoadScene("Arcade2");
        host.Step();
        var am = host.Find<AcadeManager>("AcadeManager");
        var bot = AutoPlayer.Attach(am, 64, true);
        bot.replayAfterGameOver = false;
        bot.declineContinues = false;
        var w = new Watch();
        int round = 1, piecesAtRoundStart = 0;
        while (bot.piecesPlaced < pieces && fig.problems.Count == 0)
        {
            if (am.loadErrorShowing) { fig.Problem($"round {am.stageNum}: {am.loadErrorTxt?.text}"); break; }
            host.Step();
            fig.frames++;
            observe(am, w, fig, stage: false);
            // A restart to round 1 also changes stageNum, so this resets the budget after
            // replayGame as well.
            if (am.stageNum != round) { round = am.stageNum; piecesAtRoundStart = bot.piecesPlaced; }
            fig.highestRound = Math.Max(fig.highestRound, am.stageNum);
            if (am.isCheckNext) am.clearClick();
            else if (am.isContinued && !am.clearingRunning)
            {
                // Set before every continue, so the count does not depend on how many were taken
                // before.
                Vars.starCount = 100000;
                am.continueOk();
            }
            else if (am.stageNum > throughRound && !am.gameEnd)
            {
                // Through the last round asked for: a new game from round 1.
                am.replayGame();
                w.forget();
                fig.games++;
            }
            else if (!am.gameEnd && !am.isPark && bot.piecesPlaced - piecesAtRoundStart > 400)
            {
                // A round the bot cannot finish: move on, so the run reaches the late rounds.
                am.levelClear();
                // Without this the budget would still be exceeded on the next frame and levelClear
                // could be called again.
                piecesAtRoundStart = bot.piecesPlaced;
            }
            failures(host, fig);
        }
        fig.pieces = bot.piecesPlaced;
        failures(host, fig);
        return fig;
    }

    private static void failures(HeadlessHost host, Figures fig)
    {
        // One lock spans reading and clearing, so a line added under the same lock cannot slip in
        // between and be lost. Clearing makes each line count once.
        lock (host.Log)
        {
            foreach (var line in host.Log)
                if (line.Contains("failed", StringComparison.Ordinal)) fig.Problem("exception: " + line);
            host.Log.Clear();
        }
    }

    /// <summary>
    /// Works on the change between frames. For quiet, parked, parked, quiet it takes a snapshot,
    /// records the piece, does nothing, then checks and takes a new snapshot.
    /// </summary>
    private static void observe(StageFieldController c, Watch w, Figures fig, bool stage)
    {
        if (c.gameEnd || !c.isStart)
        {
            // Clears, results and continues are no landings: watching starts again after them.
            w.parked = false;
            w.piece.Clear();
            w.has = false;
            return;
        }
        bool parked = c.isPark || c.passRunning;
        if (!parked)
        {
            // The check must precede the snapshot, which overwrites the board from before the
            // landing.
            if (w.parked && w.has) check(c, w, fig, stage);
            snapshot(c, w);
        }
        else if (!w.parked)
        {
            // The landing has begun; the piece still stands where it landed.
            w.piece.Clear();
            foreach (var cell in c.pieceCells()) w.piece.Add(cell);
            // Copied now, so check does not rely on what moveBlock holds once the landing is over.
            w.pieceNum = c.moveBlock.blockNum;
            w.hazard = c.upCount == 2 || c.createCount == 2;
        }
        w.parked = parked;
    }

    private static void snapshot(StageFieldController c, Watch w)
    {
        w.kinds ??= new int[c.h, c.w];
        w.chains ??= new int[c.h, c.w];
        w.has = true;
        for (int r = 0; r < c.h; r++)
            for (int k = 0; k < c.w; k++)
            {
                bool filled = c.grid[r, k] > 0;
                // An empty cell is stored as 0 whatever its block says, so check compares
                // occupancy and kind in one number.
                w.kinds[r, k] = filled ? c.blocks[r, k].blockNum : 0;
                w.chains[r, k] = filled ? c.blocks[r, k].lockNum : 0;
            }
        w.score = c.score;
    }

    private static void check(StageFieldController c, Watch w, Figures fig, bool stage)
    {
        fig.landingsChecked++;
        string where = stage ? $"stage {c.stageNum}" : $"round {c.stageNum}";
        for (int r = 0; r < c.h; r++)
        {
            bool full = true;
            for (int k = 0; k < c.w; k++)
            {
                var cell = c.blocks[r, k];
                bool filled = c.grid[r, k] > 0;
                full &= filled;
                // Kind 3 must show block_3; a missing img yields null and is reported too.
                if (filled && (cell.blockNum <= 0 || cell.img?.spriteName != "block_" + cell.blockNum))
                    fig.Problem($"{where}: cell {r},{k} is filled but shows {cell.img?.spriteName}");
                if (!filled && (cell.blockNum != 0 || cell.lockNum != 0 || cell.img?.spriteName != Block_BG.EmptyPicture))
                    fig.Problem($"{where}: cell {r},{k} is empty but shows {cell.img?.spriteName} with {cell.lockNum} chains");
                if (cell.lockImg != null && cell.lockImg.visible != cell.lockNum > 0)
                    fig.Problem($"{where}: cell {r},{k} chain picture disagrees with its {cell.lockNum} chains");
            }
            if (full) fig.Problem($"{where}: row {r} is full after the landing");
        }
        // Without recorded squares there is nothing to predict from; the cell checks above have
        // still run.
        if (w.piece.Count == 0) return;

        var kinds = (int[,])w.kinds.Clone();
        var chains = (int[,])w.chains.Clone();
        // Squares above the top row are dropped, as Board.write does, and a landed square carries
        // no chains.
        foreach (var (r, k) in w.piece)
            if (r >= 0 && r < c.h && k >= 0 && k < c.w) { kinds[r, k] = w.pieceNum; chains[r, k] = 0; }
        int expected;
        if (stage) expected = w.score + StageLanding(kinds, chains);
        else
        {
            int rows = ArcadeLanding(kinds);
            // Two rows in round 3 give 24 + 400 = 424 points on top of the old score.
            expected = w.score + 8 * c.stageNum + 100 * rows * rows;
        }
        if (c.score != expected) fig.Problem($"{where}: score {c.score}, the rules give {expected}");
        // Stands after the score test: a hazard excuses only the cells from the prediction.
        if (w.hazard) return;
        fig.predicted++;
        for (int r = 0; r < c.h; r++)
            for (int k = 0; k < c.w; k++)
            {
                int kind = c.grid[r, k] > 0 ? c.blocks[r, k].blockNum : 0;
                int ch = c.grid[r, k] > 0 ? c.blocks[r, k].lockNum : 0;
                if (kind != kinds[r, k] || ch != chains[r, k])
                {
                    fig.Problem($"{where}: cell {r},{k} holds kind {kind} with {ch} chains, the rules give {kinds[r, k]} with {chains[r, k]}");
                    // One shifted row would make many cells differ, so the first difference is
                    // enough.
                    return;
                }
            }
    }

    /// <summary>The stage landing by the board model's rules on bare arrays (kinds and chains, changed
    /// in place): passes until one clears no row. Returns its points.</summary>
    public static int StageLanding(int[,] kinds, int[,] chains)
    {
        var b = load(kinds, chains);
        // The landing itself earns 8, and each clearing pass adds 8 more plus 100 times the square
        // of its rows. One full row with a single chain on every cell takes two passes, the first
        // removing only chains: 8 + 108 + 108 = 224.
        int points = 8;
        var full = new List<int>();
        while (true)
        {
            full.Clear();
            // Scanning upward gives the ascending order that compact relies on. The loop ends
            // because each pass takes a chain or the block from every cell of a full row.
            for (int r = 0; r < b.h; r++) if (b.rowFull(r)) full.Add(r);
            if (full.Count == 0) break;
            b.compact(full, null);
            points += 100 * full.Count * full.Count + 8;
        }
        // The Board worked on its own arrays, so the result has to be copied back for the caller.
        store(b, kinds, chains);
        return points;
    }

    /// <summary>The arcade landing by the board model's rules on a bare array: full rows removed, the
    /// rest falls. Returns the rows.</summary>
    public static int ArcadeLanding(int[,] kinds) => Board.clearFullRows(kinds);

    private static Board load(int[,] kinds, int[,] chains)
    {
        var b = new Board(kinds.GetLength(0), kinds.GetLength(1));
        for (int r = 0; r < b.h; r++)
            for (int k = 0; k < b.w; k++) b.set(r, k, kinds[r, k], chains[r, k]);
        return b;
    }

    private static void store(Board b, int[,] kinds, int[,] chains)
    {
        for (int r = 0; r < b.h; r++)
            for (int k = 0; k < b.w; k++)
            {
                kinds[r, k] = b.kinds[r, k];
                chains[r, k] = b.chains[r, k];
            }
    }
}
