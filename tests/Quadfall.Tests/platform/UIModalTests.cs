/*
 * Checks who receives input while UIModal panels are up, from a single panel to one on top of
 * another. Listener plays the screen beneath: it polls the Return key each frame and is the target
 * of the buttons, so its list shows what got through. Button and Panel build the pieces, and the
 * tests feed keys, touches and typed text through the host or Input. A step is needed after a
 * panel appears, moves or goes before the checks, since UIModal.Top and the input that is let
 * through are looked at frame by frame.
 */
using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Tests.platform;

/// <summary>A full-screen panel owns the screen while it stands on it: keys, touches and the back key.</summary>
public class UIModalTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void Press() => heard.Add("press");
        public void Release() => heard.Add("release");
        public void Click() => heard.Add("click");
        public void Back() => heard.Add("back");
        /// <summary>
        /// Asks Input in the ordinary way, as a game screen would, so it hears a key only if the
        /// panel on top lets it through.
        /// </summary>
        public override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Return)) heard.Add("Return");
            if (Input.GetKeyUp(KeyCode.Return)) heard.Add("Return up");
        }
    }

    /// <summary>
    /// Both sides of the sprite are set to size, so the touch area is a known square. The position
    /// is relative to the parent, and messages go to the target's object, not to the component
    /// itself.
    /// </summary>
    private static UIButton Button(GameObject parent, string name, Behaviour target, Vector2 at, int size)
    {
        var o = new GameObject(name, parent) { localPosition = new Vector3(at, 0) };
        o.AddComponent<UISprite>().width = size;
        o.GetComponent<UISprite>().height = size;
        var b = o.AddComponent<UIButton>();
        b.target = target.gameObject;
        return b;
    }

    /// <summary>
    /// The close button is both a child of the panel and its backButton, so a touch and the back
    /// key end in the same "Back". With x = 0 the panel stands on the screen; a large x parks it
    /// and its button aside.
    /// </summary>
    private static (GameObject panel, UIModal modal, UIButton close) Panel(Listener screen, float x)
    {
        var panel = new GameObject("panel") { localPosition = new Vector3(x, 0, 0) };
        var modal = panel.AddComponent<UIModal>();
        var close = Button(panel, "close", screen, new Vector2(0, -300), 100);
        close.onClick = "Back";
        modal.backButton = close;
        return (panel, modal, close);
    }

    [Fact]
    public void Keys_and_touches_behind_a_shown_panel_reach_nothing_and_the_back_key_presses_its_live_close_button()
    {
        var host = new HeadlessHost();
        var screen = new GameObject("screen").AddComponent<Listener>();
        var behind = Button(screen.gameObject, "behind", screen, new Vector2(200, 200), 100);
        behind.onClick = "Click";
        var (panel, modal, close) = Panel(screen, 0);
        host.Step();
        Assert.Same(modal, UIModal.Top);

        host.KeyDown(KeyCode.Return);
        host.Step();
        // The press did happen and can be seen raw, but the ordinary question is answered with no.
        // This tells a key held back by the panel from one that never arrived.
        Assert.True(Input.keysHeld && Input.GetRawKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Return));
        host.KeyUp(KeyCode.Return);
        host.Step();
        host.Click(new Vector2(200, 200));
        close.gameObject.SetActive(false);             // not live yet: the back key does nothing
        host.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Return up" }, screen.heard);   // a release passes, so held keys end

        close.gameObject.SetActive(true);
        host.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Return up", "back" }, screen.heard);

        GameObject.Destroy(panel);
        // After this frame no panel is on top, and the same key and the same touch that were
        // swallowed before now reach the screen.
        host.Step();
        Assert.Null(UIModal.Top);
        host.Tap(KeyCode.Return);
        host.Click(new Vector2(200, 200));
        Assert.Equal(new[] { "Return up", "back", "Return", "Return up", "click" }, screen.heard);
    }

    [Fact]
    public void A_panel_parked_aside_owns_nothing_and_a_button_held_when_a_panel_comes_is_released_not_clicked()
    {
        var host = new HeadlessHost();
        var screen = new GameObject("screen").AddComponent<Listener>();
        var behind = Button(screen.gameObject, "behind", screen, new Vector2(200, 200), 100);
        behind.onPress = "Press";
        behind.onRelease = "Release";
        behind.onClick = "Click";
        var (panel, _, _) = Panel(screen, 2000);       // parked off the screen
        host.Step();
        Assert.Null(UIModal.Top);

        host.PointerDownAt(new Vector2(200, 200));
        // The press must be handled in a frame of its own, before the panel arrives; otherwise
        // there would be no held button to let go.
        host.Step();
        panel.localPosition = Vector3.Zero;            // the panel comes up under the finger
        host.PointerUp();
        // The button hears its release, so it does not stay pressed, but no "click" follows
        // because a panel now covers it.
        host.Step();
        Assert.Equal(new[] { "press", "release" }, screen.heard);
    }

    [Fact]
    public void Only_the_top_panel_reads_keys_and_typed_text_and_the_one_under_it_gets_them_back()
    {
        var host = new HeadlessHost();
        var screen = new GameObject("screen").AddComponent<Listener>();
        var (under, lower, _) = Panel(screen, 0);
        // Both panels stand at the same place; the one created later is on top, as the checks on
        // upper and lower show.
        var (over, upper, _) = Panel(screen, 0);
        host.Step();                                   // shown before the key goes down
        host.KeyDown(KeyCode.Space);
        Input.AddTyped('a');
        host.Step();
        Assert.True(upper.KeyDown(KeyCode.Space) && upper.typed == "a");
        Assert.False(lower.KeyDown(KeyCode.Space) || lower.typed != "");
        Assert.Equal("", Input.inputString);           // the screen beneath types nothing
        // The key has to go up first, or the next KeyDown would be a key still held and not a new
        // press for the lower panel.
        host.KeyUp(KeyCode.Space);
        host.Step();
        upper.enabled = false;                         // the top panel goes away
        host.KeyDown(KeyCode.Space);
        Input.AddTyped('b');
        host.Step();
        Assert.True(lower.KeyDown(KeyCode.Space) && lower.typed == "b");
        host.KeyUp(KeyCode.Space);
        host.Step();
        // With both panels gone typed text goes to Input.inputString again, where it was empty
        // while a panel was up.
        GameObject.Destroy(under);
        GameObject.Destroy(over);
        host.Step();
        Input.AddTyped('c');
        host.Step();
        Assert.Equal("c", Input.inputString);
    }
}
