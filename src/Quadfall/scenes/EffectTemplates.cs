using System.Numerics;
using Quadfall.Effects;
using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>
/// The effect templates of the game screens. A scene builder makes the ones its controller uses
/// and stores them in the controller's fields; the controller copies them into its effect layer
/// with <see cref="Spawn"/> and forgets them, since every effect removes itself.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Where the mission display sits; the mission effect flies there.</summary>
    public static readonly Vector3 MissionTarget = new(249f, -200f, 0f);

    /// <summary>Copies the template into <paramref name="layer"/> at a local position.</summary>
    public static GameObject Spawn(GameObject template, GameObject layer, Vector3 localPosition)
    {
        var o = GameObject.Instantiate(template, layer);
        o.localPosition = localPosition;
        return o;
    }

    /// <summary>The flying attack of the battle (<see cref="EffectScript1"/>). After spawning it,
    /// launch it with setTarget(cell, receiver) or setTargetPos(point).</summary>
    public static GameObject boomEffect()
    {
        var t = GameObject.CreateTemplate("boomEffect");
        Sprite(t, "eff_bomb", pixelPerfect: true);
        // A whole curve: the flight comes to rest on the cell before it reports.
        t.AddComponent<EffectScript1>().lifeTime = 1.0f;
        return t;
    }

    /// <summary>The flash on each cell of a cleared row (<see cref="ClearEffect"/>, 1 s).</summary>
    public static GameObject effect()
    {
        var t = GameObject.CreateTemplate("effect");
        Sprite(t, "eff_spark", pixelPerfect: true);
        Animation(t, "Clear", 0.45f,
            scale: new[] { (0f, new Vector3(0.6f, 0.6f, 1f)), (0.45f, new Vector3(1.4f, 1.4f, 1f)) },
            alpha: new[] { (0f, 1f), (0.45f, 0f) }, autoPlay: true);
        t.AddComponent<ClearEffect>();
        return t;
    }

    /// <summary>The row-score pop-up (<see cref="scoreEff"/>, 0.7 s). Its label reads "100" until
    /// the controller sets another text (GetComponent&lt;UILabel&gt;()).</summary>
    public static GameObject scoreEffect()
    {
        var t = GameObject.CreateTemplate("scoreEffect");
        var label = t.AddComponent<UILabel>();
        label.text = "100";
        label.fontSize = 40;
        label.bold = true;
        label.outline = true;
        label.color = Color.FromRgb(0xFFE14D);
        label.width = 240;
        label.height = 48;
        Animation(t, "ScoreEff", 0.7f,
            scale: new[] { (0f, new Vector3(0.5f, 0.5f, 1f)), (0.12f, new Vector3(1.2f, 1.2f, 1f)), (0.25f, Vector3.One), (0.7f, Vector3.One) },
            alpha: new[] { (0f, 1f), (0.45f, 1f), (0.7f, 0f) });
        t.AddComponent<scoreEff>();
        return t;
    }

    /// <summary>The explosion on a cell hit by an attack (<see cref="BoomEffect"/>, 0.35 s).</summary>
    public static GameObject boom()
    {
        var t = GameObject.CreateTemplate("boom");
        var s = Sprite(t, "eff_present_2_1", pixelPerfect: true);
        t.AddComponent<BoomEffect>().img = s;
        return t;
    }

    /// <summary>The flash along the bottom row with each garbage row (<see cref="T_Effect"/>, 0.4 s).</summary>
    public static GameObject tEffect()
    {
        var t = GameObject.CreateTemplate("tEffect");
        var s = Sprite(t, "rect", pixelPerfect: false);
        s.width = 462;
        s.height = 42;
        s.color = new Color(1f, 1f, 1f, 0.8f);
        Animation(t, "Flash", 0.4f, scale: null, alpha: new[] { (0f, 0.8f), (0.4f, 0f) }, autoPlay: true);
        t.AddComponent<T_Effect>();
        return t;
    }

    /// <summary>The mission hit (<see cref="EffectScript"/>): flies from where it is spawned to the
    /// mission display at (249, −200) and removes itself.</summary>
    public static GameObject missionEffect()
    {
        var t = GameObject.CreateTemplate("missionEffect");
        Sprite(t, "eff_spark", pixelPerfect: true);
        t.AddComponent<EffectScript>().lifeTime = 1.0f;
        return t;
    }

    /// <summary>The mission level-up burst, spawned at (226, −170) (<see cref="ClearEffect"/>, 1 s).</summary>
    public static GameObject levelupEffect()
    {
        var t = GameObject.CreateTemplate("levelupEffect");
        var s = Sprite(t, "eff_spark", pixelPerfect: false);
        s.width = 160;
        s.height = 160;
        s.color = Color.FromRgb(0xFFD54A);
        Animation(t, "LevelUp", 0.8f,
            scale: new[] { (0f, new Vector3(0.4f, 0.4f, 1f)), (0.3f, new Vector3(1.3f, 1.3f, 1f)), (0.8f, new Vector3(1.6f, 1.6f, 1f)) },
            alpha: new[] { (0f, 1f), (0.4f, 1f), (0.8f, 0f) }, autoPlay: true);
        t.AddComponent<ClearEffect>();
        return t;
    }

    /// <summary>A chain breaking on a cell (<see cref="breakChine"/>, 0.6 s).</summary>
    public static GameObject breakEffect()
    {
        var t = GameObject.CreateTemplate("breakEffect");
        var s = Sprite(t, "chain01_01", pixelPerfect: true);
        t.AddComponent<breakChine>().img = s;
        return t;
    }

    /// <summary>The combo badge, a scene object (not a template) under <paramref name="parent"/>:
    /// hidden until the controller shows it with the picture "x" + rows and plays "COMBO".</summary>
    public static GameObject comboImg(GameObject parent, Vector3 localPosition)
    {
        var o = new GameObject("comboImg", parent) { localPosition = localPosition };
        Sprite(o, "x1", pixelPerfect: true);
        // The badge pops up over the board and fades away, so it never hides the stack for long.
        Animation(o, "COMBO", 1.3f,
            scale: new[] { (0f, new Vector3(0.3f, 0.3f, 1f)), (0.15f, new Vector3(1.25f, 1.25f, 1f)), (0.3f, Vector3.One), (1.3f, Vector3.One) },
            alpha: new[] { (0f, 0f), (0.1f, 1f), (0.9f, 1f), (1.3f, 0f) });
        o.SetActive(false);
        return o;
    }

    /// <summary>Shows the badge for a landing of <paramref name="rows"/> rows.</summary>
    public static void ShowCombo(GameObject badge, int rows)
    {
        badge.SetActive(true);
        badge.GetComponent<UISprite>().spriteName = "x" + rows;
        badge.GetComponent<UIAnimation>().Play("COMBO");
    }

    private static UISprite Sprite(GameObject o, string picture, bool pixelPerfect)
    {
        var s = o.AddComponent<UISprite>();
        s.spriteName = picture;
        if (pixelPerfect) s.MakePixelPerfect();
        return s;
    }

    private static UIAnimation Animation(GameObject o, string clipName, float length,
        (float, Vector3)[] scale, (float, float)[] alpha, bool autoPlay = false)
    {
        var anim = o.AddComponent<UIAnimation>();
        anim.Add(new AnimationClip(clipName, length) { scaleKeys = scale, alphaKeys = alpha });
        if (autoPlay) anim.playAutomatically = clipName;
        return anim;
    }
}
