/*
 * Checks that an effect whose animation has ended is hidden but kept, and that the next spawn from
 * the same template returns that same object, started afresh. Both tests create the host, spawn
 * into a layer, run the host's clock past the effect's life and spawn again.
 */
using System.Numerics;
using Quadfall.Effects;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.effects;

public class EffectPoolTests
{
    [Fact]
    public void A_pop_up_that_has_gone_comes_back_as_the_next_one_started_again_with_the_templates_text()
    {
        var host = new HeadlessHost();
        var template = EffectTemplates.scoreEffect();
        var layer = new GameObject("effectPanel");
        var pool = new EffectPool();
        var first = pool.Spawn(template, layer, new Vector3(-76, -337, 0));
        first.GetComponent<UILabel>().text = "100 + 7";
        // Runs just past the pop-up's 0.7 s. A second spawn before that would find the first still
        // showing and make a new object, as happens with the third spawn below.
        host.Run(0.75f);
        Assert.False(first.activeSelf);
        Assert.False(first.IsDestroyed);

        var again = pool.Spawn(template, layer, new Vector3(-76, -253, 0));
        Assert.Same(first, again);
        Assert.True(again.activeSelf);
        Assert.Equal("100", again.GetComponent<UILabel>().text);
        Assert.Equal(new Vector3(-76, -253, 0), again.localPosition);
        Assert.Equal("ScoreEff", again.GetComponent<UIAnimation>().currentName);
        // Two at once are two objects; each goes after its own 0.7 s.
        var other = pool.Spawn(template, layer, Vector3.Zero);
        Assert.NotSame(again, other);
        host.Run(0.75f);
        Assert.False(again.activeSelf || other.activeSelf);
    }

    [Fact]
    public void A_cell_flash_restarts_its_own_animation()
    {
        var host = new HeadlessHost();
        var template = EffectTemplates.effect();
        var layer = new GameObject("effectPanel");
        var pool = new EffectPool();
        var first = pool.Spawn(template, layer, Vector3.Zero);
        host.Run(1.05f);
        Assert.False(first.activeSelf);
        var again = pool.Spawn(template, layer, Vector3.Zero);
        Assert.Same(first, again);
        Assert.Equal("Clear", again.GetComponent<UIAnimation>().currentName);
        // One step lets the restarted animation write to the sprite; an alpha left low by the
        // first run would fail the next check.
        host.Step();
        Assert.True(again.GetComponent<UISprite>().alpha > 0.5f);
    }
}
