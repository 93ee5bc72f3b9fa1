/*
 * Drives the scene model without a window: objects and components, calls by name, sequences and
 * delayed calls, templates, scene changes, buttons and the mapping from pixels to UI units. A test
 * creates a HeadlessHost before anything else, builds its objects and then moves time on with Step
 * or Run. The host's input calls stand for the player's finger. Recorder and Overloads write down
 * what reached them, so a test mostly compares a list of strings, order included. Find, the scene
 * manager and the engine's sequence count are reached through static members, which is why the
 * host comes first even where its variable is not used.
 */
using System.Collections;
using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Tests.platform;

public class SceneModelTests
{
    /// <summary>
    /// Keeps messages, Start and ticks in one list, so a test can check their order against each
    /// other as well as their presence.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Updates are counted here and not written to calls, otherwise each frame would add an
        /// entry to the lists compared below.
        /// </summary>
        public int counter;
        /// <summary>
        /// Points at another object so that the template test can see whether a copy refers to its
        /// own child or still to the template's.
        /// </summary>
        public GameObject partner;
        public void Ping() => calls.Add("Ping");
        public void Take(string s) => calls.Add("Take:" + s);
        public void TakeInt(int n) => calls.Add("TakeInt:" + n);
        public override void Start() => calls.Add("Start");
        public override void Update() => counter++;

        /// <summary>
        /// Ticks before it waits, so a run of 1.0 s at 0.5 s gives three ticks (0, 0.5, 1.0) and
        /// not two. The loop has no end of its own: it stops only when its component's sequences
        /// are stopped or its object goes. The same wait object is yielded each time, so it has to
        /// work more than once.
        /// </summary>
        public IEnumerator Ticks(float every)
        {
            var wait = new WaitForSeconds(every);
            while (true)
            {
                calls.Add("tick@" + Time.time.ToString("0.00"));
                yield return wait;
            }
        }
    }

    [Fact]
    public void A_call_by_name_to_a_missing_object_or_operation_changes_nothing()
    {
        var host = new HeadlessHost();
        var o = new GameObject("Target");
        var r = o.AddComponent<Recorder>();

        GameObject.SendMessageTo("NoSuchObject", "Ping");
        o.SendMessage("NoSuchOperation", "x");
        o.SendMessage("Ping");
        o.SendMessage("Take", "a");
        o.SendMessage("TakeInt", 7);
        o.SendMessage("Take", 5); // wrong argument type: skipped like a missing operation
        // The messages above are delivered at once, while Start waits for this first frame; that
        // is why "Start" is last in the expected list although the component was added first.
        host.Step();

        Assert.Equal(new[] { "Ping", "Take:a", "TakeInt:7", "Start" }, r.calls);
    }

    private sealed class Overloads : Behaviour
    {
        public readonly List<string> calls = new();
        public void Both() => calls.Add("Both()");
        public void Both(string s) => calls.Add("Both:" + s);
        public void OnlyInt(int n) => calls.Add("OnlyInt:" + n);
        /// <summary>
        /// A null argument is written as the word "null", so a call that arrived without text can
        /// be told from one that never arrived.
        /// </summary>
        public void OnlyText(string s) => calls.Add("OnlyText:" + (s ?? "null"));
    }

    [Fact]
    public void A_call_by_name_picks_the_form_that_fits_its_argument()
    {
        new HeadlessHost();
        var o = new GameObject("Target");
        var r = o.AddComponent<Overloads>();

        o.SendMessage("Both");        // no argument: the form without one
        o.SendMessage("Both", "s");
        o.SendMessage("Both", 3);     // does not fit the string: the form without one
        o.SendMessage("OnlyInt");     // a value parameter without an argument gets its default
        o.SendMessage("OnlyText");
        o.SendMessage("OnlyText", 3); // does not fit and no other form: skipped

        // Six messages give five entries: the last one, a number sent to OnlyText, leaves no
        // trace.
        Assert.Equal(new[] { "Both()", "Both:s", "Both()", "OnlyInt:0", "OnlyText:null" }, r.calls);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_inactive_objects_do_not_update()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("P");
        var child = new GameObject("C", parent);
        var r = child.AddComponent<Recorder>();
        // Only the parent is switched off; the child has to count as inactive through it. This
        // happens before the first step, so Start has not run yet.
        parent.SetActive(false);
        host.Step(3);
        Assert.Empty(r.calls);
        // Find passes over an object that is inactive through its parent, and finds the same child
        // again below once the parent is on.
        Assert.Null(GameObject.Find("C"));

        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "Start" }, r.calls);
        // Three frames give exactly three updates: the first Update comes in the same frame as
        // Start, and the three frames spent inactive added nothing.
        Assert.Equal(3, r.counter);
        Assert.Same(child, GameObject.Find("C"));
    }

    [Fact]
    public void Sequences_wait_in_real_time_are_cancelled_per_component_and_die_with_their_object()
    {
        var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<Recorder>();
        var b = new GameObject("B").AddComponent<Recorder>();
        var c = new GameObject("C").AddComponent<Recorder>();
        a.StartSequence(a.Ticks(0.5f));
        b.StartSequence(b.Ticks(0.5f));
        c.StartSequence(c.Ticks(0.5f));
        // Due at 0.25 s, well before c is destroyed at 1.0 s, so this call must still get through.
        c.Invoke("Ping", 0.25f);

        host.Run(1.0f); // ticks at 0, 0.5, 1.0
        Assert.Equal(3, a.calls.Count(s => s.StartsWith("tick")));

        // The three ways on from here: a is stopped but its object lives, c loses its object, and
        // b is left alone as the control.
        a.StopAllSequences();
        GameObject.Destroy(c.gameObject);
        host.Run(1.0f);

        Assert.Equal(3, a.calls.Count(s => s.StartsWith("tick")));
        // b had three ticks after the first second and adds those at 1.5 and 2.0. The lists of a
        // and c stay at three; c's can still be read because the test holds the component.
        Assert.Equal(5, b.calls.Count(s => s.StartsWith("tick")));
        Assert.Equal(3, c.calls.Count(s => s.StartsWith("tick")));
        Assert.Contains("Ping", c.calls);
        Assert.Equal(0, Engine.RunningSequenceCount - 1); // only b's is left
    }

    [Fact]
    public void A_delayed_call_on_a_destroyed_object_never_runs()
    {
        var host = new HeadlessHost();
        var r = new GameObject("X").AddComponent<Recorder>();
        r.Invoke("Ping", 0.2f);
        // One frame is far less than 0.2 s, so the call is still pending when the object is
        // destroyed. The run after it goes past the due time.
        host.Step();
        GameObject.Destroy(r.gameObject);
        host.Run(0.5f);
        Assert.DoesNotContain("Ping", r.calls);
    }

    [Fact]
    public void Waits_count_whole_frames_without_drifting()
    {
        var host = new HeadlessHost();
        var r = new GameObject("X").AddComponent<Recorder>();
        r.StartSequence(r.Ticks(0.2f));
        // A wait of 0.2 s is 12 frames, so the ticks fall on frames 0, 12, 24 and 36. If each wait
        // took one frame too many, the fourth would be due on frame 39 and be missing here.
        host.Step(36); // 0.6 s at 60 frames a second: ticks at 0, 0.2, 0.4, 0.6
        Assert.Equal(new[] { "tick@0.00", "tick@0.20", "tick@0.40", "tick@0.60" }, r.calls.Where(s => s.StartsWith("tick")));
    }

    [Fact]
    public void A_copied_template_carries_its_components_and_internal_references()
    {
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Cell");
        var sprite = template.AddComponent<UISprite>();
        sprite.spriteName = "block_3";
        var inner = new GameObject("lock", template);
        inner.AddComponent<UISprite>().spriteName = "chain_01";
        var rec = template.AddComponent<Recorder>();
        // The reference points inside the template, which is the case a plain copy of the field
        // would get wrong.
        rec.partner = inner;
        host.Step();
        Assert.Empty(rec.calls); // templates never run

        var layer = new GameObject("Layer");
        var copy = GameObject.Instantiate(template, layer);
        // Renamed so that Find can tell the copy from the template, which is looked up as "Cell"
        // below.
        copy.name = "Line_0_0";
        host.Step();

        Assert.Equal("block_3", copy.GetComponent<UISprite>().spriteName);
        Assert.NotSame(sprite, copy.GetComponent<UISprite>());
        var copiedRec = copy.GetComponent<Recorder>();
        // The copied field must lead to the copy's own "lock". If it still led to the template's
        // child, a change made through one copy would show up in the template.
        Assert.Same(copy.FindChild("lock"), copiedRec.partner);
        Assert.Equal(new[] { "Start" }, copiedRec.calls);
        Assert.Same(copy, GameObject.Find("Line_0_0"));
        // The template still exists but Find does not return it, so code that looks up objects by
        // name meets only real ones.
        Assert.Null(GameObject.Find("Cell"));
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change_and_others_do_not()
    {
        var host = new HeadlessHost();
        // A scene is registered with a name, a number and an action that builds its objects. The
        // test loads the first by name and the second by number, so both ways are covered.
        SceneManager.Register("One", 0, () => new GameObject("OnlyInOne"));
        SceneManager.Register("Two", 1, () => new GameObject("OnlyInTwo"));
        host.LoadScene("One");
        var keeper = new GameObject("Keeper");
        var keptChild = new GameObject("KeptChild", keeper);
        // Only the parent is marked; the child is expected to survive because it hangs under it.
        GameObject.DontDestroyOnLoad(keeper);
        var rec = new GameObject("Local").AddComponent<Recorder>();
        // An endless sequence on an object that does not persist: the count of zero at the end
        // shows that the scene change ended it.
        rec.StartSequence(rec.Ticks(0.1f));
        host.Step();

        SceneManager.LoadScene(1);
        host.Step();

        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("KeptChild"));
        Assert.NotNull(GameObject.Find("OnlyInTwo"));
        Assert.Null(GameObject.Find("OnlyInOne"));
        Assert.Null(GameObject.Find("Local"));
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.Equal(0, Engine.RunningSequenceCount);
    }

    [Fact]
    public void A_button_calls_its_operation_on_release_over_it_and_only_while_its_touch_area_is_on()
    {
        var host = new HeadlessHost();
        var target = new GameObject("Controller").AddComponent<Recorder>();
        var btnObj = new GameObject("btn") { localPosition = new Vector3(100, -200, 0) };
        btnObj.AddComponent<UISprite>().width = 120;
        var btn = btnObj.AddComponent<UIButton>();
        btn.target = target.gameObject;
        btn.onClick = "Ping";
        btn.onPress = "Take";
        btn.argument = "down";
        btn.pressScale = 1.2f;

        // 30 units right of the button's position and 10 above it, so within half of its width of
        // 120. The later click at x = 300 is 200 units away and misses.
        host.PointerDownAt(new Vector2(130, -190));
        host.Step();
        Assert.Equal(1.2f, btnObj.localScale.X, 3);
        host.PointerUp();
        host.Step();
        Assert.Equal(1f, btnObj.localScale.X, 3);
        // "Start" comes first because the target has its first frame in the step that also handles
        // the press. The press carries the argument "down"; the click follows only on release.
        Assert.Equal(new[] { "Start", "Take:down", "Ping" }, target.calls);

        target.calls.Clear();
        host.Click(new Vector2(300, -200)); // outside
        btn.isEnabled = false;
        host.Click(new Vector2(100, -200));
        Assert.Empty(target.calls);
    }

    [Fact]
    public void A_click_pressed_and_let_go_between_two_frames_presses_and_clicks_the_button_once()
    {
        var host = new HeadlessHost();
        var target = new GameObject("Controller").AddComponent<Recorder>();
        var btnObj = new GameObject("btn") { localPosition = new Vector3(100, -200, 0) };
        btnObj.AddComponent<UISprite>().width = 120;
        var btn = btnObj.AddComponent<UIButton>();
        btn.target = target.gameObject;
        btn.onClick = "Ping";
        btn.onPress = "Take";
        btn.argument = "down";
        host.Step();

        // Press and release both arrive before the next frame, so reading only the pointer's state
        // once a frame would miss the click altogether.
        host.QuickClick(new Vector2(100, -200));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "Start", "Take:down", "Ping" }, target.calls);
        // Two in a row are two clicks, and the button is not left held.
        host.QuickClick(new Vector2(100, -200));
        // Queued before any frame has run, so the two clicks must not melt into one: one Ping from
        // before plus two makes the three counted below.
        host.QuickClick(new Vector2(100, -200));
        host.Step();
        host.Step();
        Assert.Equal(3, target.calls.Count(c => c == "Ping"));
        Assert.False(Input.GetMouseButton(0));
    }

    /// <summary>
    /// The third case shows the scale: in a window of 360 by 640 a pixel is two units, so the
    /// corner (360, 640) is (360 - 180) * 2 = 360 and (640 - 320) * 2 = 640 from the centre. The
    /// second shows that pixel y = 0 is the bottom edge, at -640.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 360, 640, 0, 0)]
    [InlineData(720, 1280, 0, 0, -360, -640)]
    [InlineData(360, 640, 360, 640, 360, 640)]
    public void Pixels_map_to_ui_units_with_y_up_and_the_centre_at_zero(int w, int h, float px, float py, float ux, float uy)
    {
        _ = new HeadlessHost(w, h);
        var ui = UIInput.ScreenToUI(new Vector2(px, py));
        Assert.Equal(ux, ui.X, 2);
        Assert.Equal(uy, ui.Y, 2);
    }
}
