using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Modes;

/// <summary>
/// Fixed screens of classic mode for pictures of the game (installation setting "demo"): a game in
/// play with a stacked board, ghost, next, hold and mission progress ("play"), and the same game on
/// the pause screen ("pause"), at the continue offer ("continue") or on the result ("result").
/// Nothing here is stored.
/// </summary>
public static class ClassicDemo
{
    /// <summary>Rows from the bottom up: a digit is a block kind, "." an empty cell.</summary>
    public static readonly string[] Board =
    {
        "7777.231166",
        "4422.331166",
        "44.2553.366",
        "1..2553..6.",
        "11......55.",
        "1.......5..",
    };

    /// <summary>Before the board is built: settings and progress the pictures show.</summary>
    public static void Prepare(GameManager gm)
    {
        Platform.Random.InitState(11);
        Vars.shadow = 0;
        Vars.quickdown = 0;
        Vars.level = 12;
        Vars.levelCount = 37;
        Vars.starCount = Settings.GetInt("demo.stars", 45);
    }

    /// <summary>After the first game has started: the scripted board, a held piece, the screen.</summary>
    public static void Stage(GameManager gm)
    {
        for (int r = 0; r < Board.Length; r++)
            for (int c = 0; c < gm.w; c++)
            {
                var ch = Board[r][c];
                if (ch == '.') continue;
                gm.setCell(r, c, ch - '0');
            }
        gm.hold();
        var down = new Vector3(0, GRID.size, 0);
        var piece = gm.moveBlock.gameObject;
        for (int k = 0; k < 5 && gm.enableMove(piece.localPosition - down); k++) piece.localPosition -= down;
        gm.previewPos();
        // Gravity waits, so the picture shows this moment.
        gm.timer = float.MaxValue;
        gm.score = 4820;
        gm.scoreTxt.text = gm.score.ToString();
        gm.bestScore = 12650;
        gm.bestTxt.text = gm.bestScore.ToString();
        gm.starCountTxt.text = Vars.starCount.ToString();
        switch (gm.demo)
        {
            case "pause":
                gm.pauseGame();
                break;
            case "continue":
                gm.gameOver();
                break;
            case "result":
                gm.isContinue = true;
                gm.gameOver();
                break;
        }
    }
}
