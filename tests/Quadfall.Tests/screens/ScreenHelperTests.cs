/*
 * Checks the small helpers that screens share: the one-instance lookup, the delayed button press,
 * the pressed look of a pad button and the localised picture. Each test starts a new headless
 * host, which also begins a new engine run without the instances of the last one. Several results
 * depend on frames and game time, so the tests separate what holds right after a component is
 * added from what holds after a step.
 */
using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Tests.screens;

public class ScreenHelperTests
{
    /// <summary>
    /// Notes each call with the game time, so a test can check both which method ran and when.
    /// </summary>
    private sealed class Menu : Behaviour
    {
        public readonly List<string> calls = new();
        public void A() => calls.Add("A@" + Time.time.ToString("0.000"));
        public void B() => calls.Add("B@" + Time.time.ToString("0.000"));
    }

    /// <summary>
    /// The scene holds a single plain object, so a helper found after loading it must have survived
    /// from before.
    /// </summary>
    private static void RegisterEmptyScene(string name) => SceneManager.Register(name, 50, () => new GameObject("Scenery"));

    [Fact]
    public void Singleton_hands_out_one_instance_on_an_object_named_after_the_type_that_survives_a_scene_change()
    {
        var host = new HeadlessHost();
        RegisterEmptyScene("Other");
        var first = Singleton<BtnUtil>.Instance;
        Assert.Same(first, BtnUtil.Instance);
        Assert.Equal("BtnUtil", first.gameObject.name);

        // The instance was made on demand, so its object is kept through the load.
        host.LoadScene("Other");
        host.Step();
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Same(first, BtnUtil.Instance);
        Assert.Same(first.gameObject, GameObject.Find("BtnUtil"));
    }

    [Fact]
    public void Singleton_takes_an_instance_that_already_stands_in_the_scene_without_keeping_it_across_loads()
    {
        var host = new HeadlessHost();
        RegisterEmptyScene("Other");
        // Placed before the first lookup, so that lookup finds it and makes no object named
        // BtnUtil.
        var placed = new GameObject("Placed").AddComponent<BtnUtil>();
        Assert.Same(placed, BtnUtil.Instance);
        Assert.Null(GameObject.Find("BtnUtil"));

        host.LoadScene("Other");
        // The placed one went with its scene: from then on nothing is handed out.
        Assert.True(placed.gameObject.IsDestroyed);
        Assert.Null(BtnUtil.Instance);
    }

    [Fact]
    public void Each_engine_run_starts_without_an_instance()
    {
        new HeadlessHost();
        var first = BtnUtil.Instance;
        // A new host begins a new run, so the lookup makes a new instance instead of handing out
        // the old one.
        new HeadlessHost();
        var second = BtnUtil.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Of_two_presses_within_0_2_s_only_the_last_runs_0_2_s_after_it()
    {
        var host = new HeadlessHost();
        // Short frames let the call land on the expected hundredth of a second.
        host.FrameSeconds = 0.01f;
        var menu = new GameObject("GameManager").AddComponent<Menu>();
        host.Step();

        BtnUtil.Instance.BtnClick("A", menu.gameObject);   // at 0.01
        host.Run(0.1f);
        BtnUtil.Instance.BtnClick("B", menu);              // at 0.11, a component as the target
        // The press at 0.11 replaced the first one, which was due at 0.21. At 0.26 neither has
        // run, as the second is due at 0.11 + 0.2 = 0.31.
        host.Run(0.15f);
        Assert.Empty(menu.calls);
        Assert.NotNull(BtnUtil.Instance.c);
        host.Run(0.1f);

        Assert.Equal(new[] { "B@0.310" }, menu.calls);
        Assert.Null(BtnUtil.Instance.c);
    }

    [Fact]
    public void Presses_further_apart_than_0_2_s_both_run()
    {
        var host = new HeadlessHost();
        var menu = new GameObject("GameManager").AddComponent<Menu>();
        BtnUtil.Instance.BtnClick("A", menu.gameObject);
        // 0.25 s is longer than the 0.2 s wait, so A has already run when B is pressed and cannot
        // be replaced by it.
        host.Run(0.25f);
        BtnUtil.Instance.BtnClick("B", menu.gameObject);
        host.Run(0.25f);
        // Cuts off the time and keeps the method's letter.
        Assert.Equal(new[] { "A", "B" }, menu.calls.Select(s => s[..1]));
    }

    [Fact]
    public void ButtonImg_ON_and_OFF_switch_the_last_character_of_the_picture_and_the_scale()
    {
        var host = new HeadlessHost();
        var pad = new GameObject("LEFT");
        var sprite = pad.AddComponent<UISprite>();
        sprite.spriteName = "abc1";
        pad.AddComponent<ButtonImg>();

        pad.SendMessage("ON"); // before its first frame, as a freshly built pad may be
        Assert.Equal("abc2", sprite.spriteName);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), pad.localScale);

        host.Step();
        pad.SendMessage("OFF");
        Assert.Equal("abc1", sprite.spriteName);
        Assert.Equal(Vector3.One, pad.localScale);
    }

    [Fact]
    public void ButtonImg_switches_the_target_it_was_given()
    {
        var host = new HeadlessHost();
        var pad = new GameObject("pad");
        var own = pad.AddComponent<UISprite>();
        own.spriteName = "own1";
        var other = new GameObject("arrow", pad).AddComponent<UISprite>();
        other.spriteName = "arrow1";
        // With a target set, only the target's picture changes, though the message goes to the pad
        // itself.
        pad.AddComponent<ButtonImg>().target = other;
        host.Step();
        pad.SendMessage("ON");
        Assert.Equal(("own1", "arrow2"), (own.spriteName, other.spriteName));
    }

    [Theory]
    [InlineData("jp", "title_jp")]
    [InlineData("kr", "title_kr")]
    [InlineData("en", "title")]
    public void Img_local_switches_to_the_localised_picture_before_its_first_frame(string code, string picture)
    {
        var host = new HeadlessHost();
        // Set before the step, because the picture is chosen at the component's first frame; until
        // then the sprite keeps its plain name.
        Vars.countryCode = code;
        var o = new GameObject("banner");
        var sprite = o.AddComponent<UISprite>();
        sprite.spriteName = "title";
        sprite.width = 10;
        sprite.height = 10;
        o.AddComponent<Img_local>();
        Assert.Equal("title", sprite.spriteName);
        host.Step();
        Assert.Equal(picture, sprite.spriteName);
        // A localised picture brings its own size with it. English keeps the plain picture and so
        // the 10 by 10 set above.
        var expected = code == "en" ? (10, 10) : Assets.SpriteSize(picture);
        Assert.Equal(expected, (sprite.width, sprite.height));
    }
}
