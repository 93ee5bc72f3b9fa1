/*
 * Builds a scene of boards, labels, buttons and running behaviours, then times the host's step
 * over it. Run creates the host, lets Build fill the scene, and passes the step to
 * FrameStats.Measure. Build hands back the object count and the Ticker, whose counters Run prints
 * afterwards as a sign that the sequences and the repeating call did run.
 */
using System.Collections;
using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;

namespace Quadfall.Bench;

/// <summary>
/// One model frame over a scene the size of a game screen: a board of 209 cells, the opponent's
/// mirror board, labels, panels and buttons (about 500 objects), two running sequences, a repeating delayed call, a looping
/// UIAnimation, a ScrollSpring that keeps gliding, and the sound manager with music playing.
/// </summary>
public static class SceneBench
{
    /// <summary>
    /// Carries the two endless sequences and the repeating call. Its counters start at the first
    /// step, so they include the warm-up frames as well as the timed ones.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int frames, waits;
        /// <summary>
        /// One wait object yielded again and again, so the sequence creates no new one per round
        /// and adds no allocation of its own to the result.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.2f);

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }

        public IEnumerator Waiting()
        {
            while (true)
            {
                waits++;
                yield return Wait;
            }
        }

        public int blinks;
        public void Blink() => blinks++;
    }

    /// <summary>
    /// The empty Update does no work, so a cell adds only what the host itself spends on it.
    /// </summary>
    private sealed class Cell : Behaviour
    {
        public int x, y;
        public UISprite img;
        public override void Update() { }
    }

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        var host = new HeadlessHost(720, 1280);
        var objects = Build(out var ticker);
        Console.WriteLine($"scene: {objects} objects on the headless host, frame 1/60 s");
        var r = FrameStats.Measure(() => host.Step(), warmupFrames: 2000, frames: frames);
        Console.WriteLine(r);
        Console.WriteLine($"(seen: {ticker.frames} sequence frame steps, {ticker.waits} timed waits, {ticker.blinks} delayed calls)");
        return 0;
    }

    /// <summary>
    /// Creates objects through Obj so that the count keeps up: two boards of 209 cells, 64 labels,
    /// 7 buttons, 8 single objects and the 3 added at the end make 500.
    /// </summary>
    private static int Build(out Ticker ticker)
    {
        int count = 0;
        GameObject Obj(string name, GameObject parent) { count++; return new GameObject(name, parent); }

        var root = Obj("UI Root", null);
        root.AddComponent<UIRoot>();
        var bgPanel = Obj("bgPanel", root);
        for (int i = 0; i < 19; i++)
            for (int j = 0; j < 11; j++)
            {
                var o = Obj("cell", bgPanel);
                // Columns run from x = -315 to 105 and rows from y = -337 to 419, in steps of 42.
                o.localPosition = new Vector3(-315 + 42 * j, 42 * i - 337, 0);
                var s = o.AddComponent<UISprite>();
                // Neighbouring cells get different sprites: block_0 to block_7 repeat along each
                // row, shifted by one per row.
                s.spriteName = "block_" + ((i + j) % 8);
                var c = o.AddComponent<Cell>();
                c.x = i; c.y = j; c.img = s;
            }
        var guest = Obj("guestBgPanel", root);
        guest.localScale = new Vector3(0.3f, 0.3f, 1);
        for (int i = 0; i < 19; i++)
            for (int j = 0; j < 11; j++)
            {
                var o = Obj("gcell", guest);
                o.localPosition = new Vector3(42 * j, 42 * i, 0);
                o.AddComponent<UISprite>().spriteName = "block_0";
            }
        var labels = Obj("labels", root);
        for (int i = 0; i < 64; i++)
        {
            var o = Obj("label" + i, labels);
            o.localPosition = new Vector3(200, 500 - 20 * i, 0);
            o.AddComponent<UILabel>().text = "Score " + i;
        }
        var buttons = Obj("buttons", root);
        foreach (var n in new[] { "LEFT", "RIGHT", "DOWN", "ROTATE", "DROP", "HOLD", "PAUSE" })
        {
            var o = Obj(n, buttons);
            o.AddComponent<UISprite>().spriteName = "bt_left_01_1";
            var b = o.AddComponent<UIButton>();
            b.target = root;
            b.onClick = n;
        }

        var badge = Obj("comboImg", root);
        badge.AddComponent<UISprite>().spriteName = "x2";
        var anim = badge.AddComponent<UIAnimation>();
        anim.Add(new AnimationClip("COMBO", 0.5f)
        {
            loop = true,
            scaleKeys = new[] { (0f, new Vector3(0.3f, 0.3f, 1)), (0.25f, new Vector3(1.2f, 1.2f, 1)), (0.5f, Vector3.One) },
            alphaKeys = new[] { (0f, 0f), (0.2f, 1f) },
        });
        anim.playAutomatically = "COMBO";

        var list = Obj("stageList", root);
        var spring = ScrollSpring.Begin(list, new Vector3(0, 600, 0), 8f);
        // Handlers run in the order they were added: this one flips the target between 600 and
        // -600, then the next enables the spring again. Without both, the glide would not keep
        // going back and forth through the measurement.
        spring.onFinished = () => spring.target = new Vector3(0, spring.target.Y > 0 ? -600 : 600, 0);
        spring.onFinished += () => spring.enabled = true;

        var manager = Obj("GameManager", root);
        ticker = manager.AddComponent<Ticker>();
        ticker.StartSequence(ticker.EveryFrame());
        ticker.StartSequence(ticker.Waiting());
        // Blink is found by its name; nameof makes a rename that misses this call fail to compile.
        ticker.InvokeRepeating(nameof(Ticker.Blink), 0.5f, 0.5f);

        AudioManager.Instance.PlayMusic(new AudioClip("snd_bgm", 30f), 0.2f);
        count += 3; // the sound manager, its table and the music object
        return count;
    }
}
