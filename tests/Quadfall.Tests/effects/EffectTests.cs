/*
 * Checks the flying effects, the curve they follow and the pop-ups that remove themselves, without
 * the play field. Apart from the pure curve tests, a test builds a HeadlessHost first, makes an
 * effect from a template, launches it if it does not start by itself, then steps frames and reads
 * position, picture or IsDestroyed. Flights advance by a fixed step per frame that depends on the
 * distance, while pictures and removals follow game time. That is why some tests count frames and
 * others shorten FrameSeconds to sample close to a deadline.
 */
using System.Numerics;
using Quadfall.Effects;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.effects;

public class EffectTests
{
    /// <summary>
    /// An empty component that gives a flight something to aim at and to hand back on arrival.
    /// </summary>
    private sealed class Cell : Behaviour { }

    /// <summary>
    /// Receives the arrival report. The type is private to these tests, so the effect can reach
    /// boomBlock only by its name; renaming the method would leave hits empty.
    /// </summary>
    private sealed class BattleStandIn : Behaviour
    {
        /// <summary>
        /// Keeps the frame number with the cell, so that a test can pin the arrival to one exact
        /// frame.
        /// </summary>
        public readonly List<(Component cell, int frame)> hits = new();
        public void boomBlock(Cell cell) => hits.Add((cell, Time.frameCount));
    }

    /// <summary>
    /// Compares by distance instead of per component, since the curve's float arithmetic does not
    /// land on exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_curve_starts_on_p0_and_ends_on_p3_whatever_the_handles()
    {
        // The two middle arguments are offsets, not points: p1 is added to p0 and p2 to p3. The
        // handles here are large and uneven, so an end that still depended on them would miss its
        // point.
        var b = new Bezier(new(10, 20, 3), new(-400, 250, 90), new(30, -70, 5), new(249, -200, 0));
        Near(new(10, 20, 3), b.GetPointAtTime(0));
        Near(new(249, -200, 0), b.GetPointAtTime(1));
        // The start handle pulls the early part of the path towards p0 + p1.
        Assert.True(b.GetPointAtTime(0.1f).X < 10);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void With_zero_handles_the_curve_is_the_straight_segment_with_profile_3t2_minus_2t3(float t)
    {
        var from = new Vector3(-300, 100, 0);
        var to = new Vector3(200, -400, 10);
        var b = new Bezier(from, Vector3.Zero, Vector3.Zero, to);
        // With zero handles the two inner control points fall on the ends, and the Bezier weights
        // of the end point add up to 3t²(1 - t) + t³ = 3t² - 2t³. At t = 0.25 that is 0.15625, a
        // slow start; at 0.5 it is one half.
        var s = 3 * t * t - 2 * t * t * t;
        Near(from + (to - from) * s, b.GetPointAtTime(t));
    }

    [Fact]
    public void Moving_a_control_point_after_an_evaluation_changes_the_next_one()
    {
        var b = new Bezier(Vector3.Zero, Vector3.Zero, Vector3.Zero, new(100, 0, 0));
        Near(new(50, 0, 0), b.GetPointAtTime(0.5f));
        // The evaluation above has already used the old p3, so values derived from it must be
        // refreshed. Halfway to the new end is (0, 50, 0).
        b.p3 = new Vector3(0, 100, 0);
        Near(new(0, 50, 0), b.GetPointAtTime(0.5f));
        Assert.Equal(b.p3, b.b3);
        // Start and end now coincide and the handles are zero, so the curve gives this same point
        // at any t.
        b.p0 = new Vector3(0, 100, 0);
        Near(new(0, 100, 0), b.GetPointAtTime(0.3f));
    }

    [Fact]
    public void A_curve_of_four_zero_points_stays_at_the_origin()
    {
        var b = new Bezier(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Assert.Equal(Vector3.Zero, b.GetPointAtTime(0.7f));
        Assert.Equal(0f, b.Ax);
    }

    /// <summary>
    /// Spawns an attack at the given point of a fresh layer, not yet launched. Callers create the
    /// HeadlessHost beforehand and launch the flight with setTarget or setTargetPos.
    /// </summary>
    private static (GameObject layer, GameObject attack, EffectScript1 fly) Attack(Vector3 from)
    {
        var layer = new GameObject("effectPanel");
        var template = GameObject.CreateTemplate("boomEffect");
        template.AddComponent<UISprite>().spriteName = "eff_bomb";
        template.AddComponent<EffectScript1>(); // lifeTime 0.5
        var o = EffectTemplates.Spawn(template, layer, from);
        return (layer, o, o.GetComponent<EffectScript1>());
    }

    /// <summary>
    /// The step is 0.02 - 0.000008 × distance: 500 units give 0.02 - 0.004 = 0.016.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.016f)]
    [InlineData(1000f, 0.012f)]
    [InlineData(0f, 0.02f)]
    public void The_launch_step_shrinks_with_the_distance_in_the_plane(float distance, float step)
    {
        new HeadlessHost();
        var (_, _, fly) = Attack(new Vector3(0, 0, 0));
        // The factors 0.6 and 0.8 make the length in the plane exactly the given distance, such as
        // (300, -400) for 500. If z counted, that target would be about 1117 units away and the
        // step about 0.011.
        fly.setTargetPos(new Vector3(distance * 0.6f, -distance * 0.8f, 999f)); // z does not count
        Assert.Equal(step, fly.addTime, 6);
        Assert.True(fly.start);
        Assert.Equal(Vector3.Zero, fly.myBezier.p0);
        Assert.Equal(fly.targetPos, fly.myBezier.p3);
        // The start handle is checked by length alone, with a little room for rounding, while the
        // end handle must be exactly zero.
        Assert.InRange(fly.myBezier.p1.Length(), 0f, 500.001f);
        Assert.Equal(Vector3.Zero, fly.myBezier.p2);
    }

    [Fact]
    public void An_attack_flies_32_frames_then_reports_boomBlock_with_its_cell_and_goes_0_3_s_later()
    {
        var host = new HeadlessHost();
        var battle = new GameObject("BattleManager").AddComponent<BattleStandIn>();
        var board = new GameObject("bgPanel");
        var cellObj = new GameObject("cell", board) { localPosition = new Vector3(-300, -400, 0) };
        var cell = cellObj.AddComponent<Cell>();
        var (_, attack, fly) = Attack(new Vector3(0, 0, 0));

        fly.setTarget(cell, battle.gameObject);          // 500 units away: step 0.016
        var launchedAt = Time.frameCount;
        // 31 × 0.016 = 0.496 is still below the lifeTime of 0.5; the 32nd step makes 0.512 and
        // ends the flight.
        host.Step(31);
        Assert.Empty(battle.hits);
        Assert.True(fly.start);
        host.Step();
        // The cast gives the tuple the element type of hits, so that the two sequences compare as
        // the same type.
        Assert.Equal(new[] { ((Component)cell, launchedAt + 32) }, battle.hits);
        Assert.False(fly.start);
        // It stands where the curve was before the last step: between the start and the cell.
        var here = attack.localPosition;

        host.Step(17);                                   // 0.283 s
        Assert.False(attack.IsDestroyed);
        Assert.Equal(here, attack.localPosition);
        host.Step();                                     // 0.300 s
        Assert.True(attack.IsDestroyed);
        // The wait before the removal must not report the hit a second time.
        Assert.Single(battle.hits);
    }

    [Fact]
    public void The_flight_ignores_the_frame_length()
    {
        var host = new HeadlessHost();
        // Frames six times as long as at 60 a second: a flight that ran on seconds would arrive
        // well before frame 31. The target is again 500 units away, so the count stays 32.
        host.FrameSeconds = 0.1f;
        var battle = new GameObject("BattleManager").AddComponent<BattleStandIn>();
        var cell = new GameObject("cell") { localPosition = new Vector3(300, 400, 0) }.AddComponent<Cell>();
        var (_, _, fly) = Attack(Vector3.Zero);
        fly.setTarget(cell, battle);
        host.Step(31);
        Assert.Empty(battle.hits);
        host.Step();
        Assert.Single(battle.hits);
    }

    [Fact]
    public void An_attack_launched_at_a_bare_point_reports_nothing()
    {
        var host = new HeadlessHost();
        var battle = new GameObject("BattleManager").AddComponent<BattleStandIn>();
        var (_, attack, fly) = Attack(new Vector3(272, -315, 0));
        // About 260 units give a step near 0.0179, so the flight takes 28 frames, or 0.47 s. With
        // the 0.3 s wait it is gone well within the 1.5 s run below.
        fly.setTargetPos(new Vector3(221, -60, 0));
        host.Run(1.5f);
        Assert.Empty(battle.hits);
        Assert.True(attack.IsDestroyed);
    }

    [Fact]
    public void A_test_flight_jumps_to_a_random_point_and_stays()
    {
        var host = new HeadlessHost();
        var (_, attack, fly) = Attack(Vector3.Zero);
        fly.test = true;
        fly.setTargetPos(new Vector3(500, 0, 0));
        // 500 units take 32 frames, so 40 steps go past the arrival and p is read after the jump.
        host.Step(40);
        var p = attack.localPosition;
        Assert.False(fly.start);
        Assert.InRange(p.X, 0, 299);
        Assert.InRange(p.Y, 0, 399);
        Assert.Equal(0, p.Z);
        // The random point has whole coordinates, so rounding X down must not change it.
        Assert.Equal(MathF.Floor(p.X), p.X);
        host.Run(2f);
        // Two seconds are far beyond the 0.3 s after which an ordinary attack is removed.
        Assert.False(attack.IsDestroyed);
        Assert.Equal(p, attack.localPosition);
    }

    [Fact]
    public void The_mission_effect_launches_itself_towards_the_mission_display_and_arrives()
    {
        var host = new HeadlessHost();
        var layer = new GameObject("effectPanel");
        var o = EffectTemplates.Spawn(EffectTemplates.missionEffect(), layer, new Vector3(-249, 200, 0)); // ~ 640 units
        var fly = o.GetComponent<EffectScript>();
        // Spawning alone does not launch this effect; its first frame does, with no call to
        // setTargetPos from the test.
        Assert.False(fly.start);
        host.Step();
        Assert.True(fly.start);
        Assert.Equal(EffectTemplates.MissionTarget, fly.targetPos);
        Assert.Equal(0.02f - 0.000008f * (float)fly.Dist(new Vector3(-249, 200, 0), EffectTemplates.MissionTarget), fly.addTime, 6);
        // Its step is 1.2 × addTime per frame, up to lifeTime 1.0.
        var frames = (int)Math.Ceiling(1.0f / (fly.addTime * 1.2f));
        // With the launching frame above this makes frames - 1 steps, one short of arrival. The
        // two steps after it go one beyond, so the test holds whether or not the launching frame
        // already moves the effect.
        host.Step(frames - 2);
        Assert.True(fly.start);
        host.Step(2);
        Assert.False(fly.start);
        Assert.True(Vector3.Distance(o.localPosition, EffectTemplates.MissionTarget) < 5f);
        host.Run(0.35f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void The_explosion_shows_four_picture_changes_then_goes_at_its_fifth_timed_step()
    {
        var host = new HeadlessHost();
        // Steps of 10 ms divide the 70 ms picture time evenly, so each change falls on a frame of
        // its own.
        host.FrameSeconds = 0.01f;
        var o = EffectTemplates.Spawn(EffectTemplates.boom(), new GameObject("effectPanel"), new Vector3(10, 10, 0));
        var img = o.GetComponent<UISprite>();
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), o.localScale);
        var shown = new List<(string, int)>();
        var last = img.spriteName;
        shown.Add((last, 0));
        for (int ms = 10; ms <= 400 && !o.IsDestroyed; ms += 10)
        {
            host.Step();
            // Records a change with its time and moves last along in the same expression, so a
            // picture that stays is listed once.
            if (img.spriteName != last) shown.Add((last = img.spriteName, ms));
        }
        Assert.Equal(new[] { ("eff_present_2_1", 0), ("eff_present_2_2", 70), ("eff_present_2_3", 140), ("eff_present_2_4", 210), ("eff_present_2_5", 280) }, shown);
        Assert.True(o.IsDestroyed);
        // Five timed steps of 70 ms make 0.35 s; half a frame on either side allows for rounding
        // in the summed time.
        Assert.InRange(Time.time, 0.345f, 0.355f);
        // The counter goes on to 6 at the fifth step although no sixth picture is shown, and the
        // component can still be read after the removal.
        Assert.Equal(6, o.GetComponent<BoomEffect>().imgNum);
        Assert.Equal(Assets.SpriteSize("eff_present_2_5"), (img.width, img.height));
    }

    [Fact]
    public void A_chain_break_shows_its_three_pictures_for_0_2_s_each_and_goes_at_0_6_s()
    {
        var host = new HeadlessHost();
        host.FrameSeconds = 0.05f;
        var o = EffectTemplates.Spawn(EffectTemplates.breakEffect(), new GameObject("effectPanel"), Vector3.Zero);
        var img = o.GetComponent<UISprite>();
        var seen = new List<string> { img.spriteName };
        while (!o.IsDestroyed && Time.time < 1f)
        {
            host.Step();
            // The picture is read only while the effect lives, and seen[^1] is the latest entry,
            // so a repeated picture adds nothing.
            if (!o.IsDestroyed && img.spriteName != seen[^1]) seen.Add(img.spriteName);
            if (Time.time is > 0.56f and < 0.59f) Assert.False(o.IsDestroyed);
        }
        Assert.Equal(new[] { "chain01_01", "chain01_02", "chain01_03" }, seen);
        // Three pictures of 0.2 s make 0.6 s, which is the twelfth frame of 0.05 s.
        Assert.InRange(Time.time, 0.59f, 0.61f);
    }

    /// <summary>
    /// Template name and lifetime in seconds. A new name also needs an arm in the switch of the
    /// test below, because the default arm builds levelupEffect.
    /// </summary>
    public static TheoryData<string, float> TimedRemovals => new()
    {
        { "effect", 1.0f },
        { "scoreEffect", 0.7f },
        { "tEffect", 0.4f },
        { "levelupEffect", 1.0f },
    };

    [Theory]
    [MemberData(nameof(TimedRemovals))]
    public void Pop_ups_remove_themselves_at_their_fixed_time(string template, float seconds)
    {
        var host = new HeadlessHost();
        host.FrameSeconds = 0.01f;
        var t = template switch
        {
            "effect" => EffectTemplates.effect(),
            "scoreEffect" => EffectTemplates.scoreEffect(),
            "tEffect" => EffectTemplates.tEffect(),
            _ => EffectTemplates.levelupEffect(),
        };
        var o = EffectTemplates.Spawn(t, new GameObject("effectPanel"), new Vector3(-76, -337, 0));
        // The two runs add up to seconds + 0.005, so the removal has to fall between a sample
        // shortly before the deadline and one just after it.
        host.Run(seconds - 0.015f);
        Assert.False(o.IsDestroyed);
        Assert.Equal(new Vector3(-76, -337, 0), o.localPosition);
        host.Run(0.02f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void The_score_pop_up_plays_ScoreEff_and_carries_a_label_the_controller_can_set()
    {
        var host = new HeadlessHost();
        var o = EffectTemplates.Spawn(EffectTemplates.scoreEffect(), new GameObject("effectPanel"), new Vector3(-76, -253, 0));
        var label = o.GetComponent<UILabel>();
        label.text = "100 + " + 7;
        Assert.Equal("ScoreEff", o.GetComponent<UIAnimation>().currentName);
        // The animation is playing during these frames and must neither overwrite the text nor
        // move the pop-up from its place.
        host.Step(10);
        Assert.Equal("100 + 7", label.text);
        Assert.Equal(new Vector3(-76, -253, 0), o.localPosition);
    }

    [Fact]
    public void The_combo_badge_shows_the_row_count_picture_with_its_COMBO_animation()
    {
        var host = new HeadlessHost();
        var badge = EffectTemplates.comboImg(new GameObject("UI Root"), new Vector3(0, 100, 0));
        // The badge is created hidden, and ShowCombo both activates it and builds the sprite name
        // from the row count, 3 giving x3.
        Assert.False(badge.activeSelf);
        EffectTemplates.ShowCombo(badge, 3);
        Assert.True(badge.activeSelf);
        Assert.Equal("x3", badge.GetComponent<UISprite>().spriteName);
        Assert.Equal("COMBO", badge.GetComponent<UIAnimation>().currentName);
        host.Run(1f);
        // After one second the animation has to have brought the scale back to one without
        // shifting the badge.
        Assert.Equal(Vector3.One, badge.localScale);
        Assert.Equal(new Vector3(0, 100, 0), badge.localPosition);
    }
}
