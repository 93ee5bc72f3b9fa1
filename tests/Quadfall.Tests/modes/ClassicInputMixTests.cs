/*
 * Drives the classic game with 12000 frames of random input and checks after each frame spent in
 * the game scene that board, piece and pause screen agree. The seed feeds both the game and the
 * input generator, so a failing case can be replayed. Menu calls are made on the manager when its
 * state allows them, and leaving the scene is answered by loading it again.
 */
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.modes;

public class ClassicInputMixTests
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.Space, KeyCode.Return,
        KeyCode.C, KeyCode.Escape, KeyCode.P, KeyCode.PadLeft, KeyCode.PadRight, KeyCode.PadFaceDown,
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_keys_pad_drags_and_menu_clicks_keep_the_board_and_the_screens_consistent(int seed)
    {
        var f = new PlayField(seed: seed, prefs: p => p.SetInt("star", 500));
        var gm = f.gm;
        int left = 0;
        gm.timer = gm.downTime;
        var rng = new System.Random(seed);
        var held = new HashSet<KeyCode>();
        var pad = new Vector2(gm.boxBtn.localPosition.X, gm.boxBtn.localPosition.Y);
        int games = 0;
        for (int frame = 0; frame < 12000; frame++)
        {
            int roll = rng.Next(100);
            // Of 100 rolls, 12 toggle a key, 2 press near the pad, 2 release the pointer and the
            // rest do nothing. A key stays down until it is drawn again, so several can be held
            // together.
            if (roll < 12)
            {
                var k = Keys[rng.Next(Keys.Length)];
                if (held.Remove(k)) f.host.KeyUp(k);
                else { f.host.KeyDown(k); held.Add(k); }
            }
            else if (roll < 14) f.host.PointerDownAt(pad + new Vector2(rng.Next(-150, 150), rng.Next(-150, 60)));
            else if (roll < 16) f.host.PointerUp();
            // The && conditions draw a random number only while that menu is open, so an added
            // draw or a changed order shifts the whole input sequence of a seed.
            if (gm.isContinued && rng.Next(40) == 0) { if (rng.Next(2) == 0) gm.continueOk(); else gm.continueClose(); }
            if (gm.gameEnd && gm.pause && !gm.isContinued && rng.Next(60) == 0) { gm.replayGame(); games++; }
            if (gm.isShop && rng.Next(30) == 0) gm.shopCloseBtn();
            f.host.Step();
            // Return on a focused Home button leaves the game, as a click on it does: come back.
            if (SceneManager.ActiveSceneName != "Main2")
            {
                f.host.Run(0.1f);
                f.host.LoadScene("Main2");
                f.host.Step();
                // The old manager belongs to the scene that was left, so it and the pad position
                // are looked up again; the checks are skipped for this frame.
                gm = f.host.Find<Quadfall.Modes.GameManager>("GameManager");
                pad = new Vector2(gm.boxBtn.localPosition.X, gm.boxBtn.localPosition.Y);
                left++;
                continue;
            }

            for (int i = 0; i < gm.h; i++)
                for (int j = 0; j < gm.w; j++)
                {
                    Assert.InRange(gm.grid[i, j], 0, 1);
                    // The two arrays must agree: a filled grid cell has a block with a kind above
                    // 0, and an empty one has not.
                    Assert.Equal(gm.grid[i, j] == 1, gm.blocks[i, j].blockNum > 0);
                }
            // The piece is checked only while it is in play, and by column alone, so its row is
            // not restricted here.
            if (!gm.isPark && !gm.gameEnd)
                Assert.All(gm.pieceCells(), c => Assert.InRange(c.col, 0, gm.w - 1));
            Assert.False(gm.pause && !gm.gameEnd && gm.pausePanel.localPosition.X != 0, "paused without the pause screen");
        }
        Assert.DoesNotContain(f.host.Log, l => l.Contains("failed"));
        // Guards against an empty run: rows were cleared, a game was replayed or the scene was
        // left at least once.
        Assert.True(gm.lines > 0 || games > 0 || left > 0);
    }
}
