/*
 * Maps text keys to the game's audio clips and makes the table reachable through Vars.soundSource.
 * AudioManager.Awake drives the set-up: it calls RegisterTemplate first, then loads the template
 * by name and instantiates it. BuildTemplate fills the clip fields, and Awake publishes the
 * component for callers of getSnd. Each key is spelled out in a field, in Keys, in the getSnd
 * switch and in BuildTemplate, so a new sound has to be added in all four.
 */
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Audio;

/// <summary>The table of named sounds. It lives on the copy of the resource template "soundSource"
/// that the sound manager makes, and stores itself in <see cref="Vars.soundSource"/>.</summary>
public sealed class SoundSource : Behaviour
{
    /// <summary>
    /// Shared by the registration here and the lookup in AudioManager.Awake, which makes no copy
    /// when the lookup gives null.
    /// </summary>
    public const string TemplateName = "soundSource";

    /// <summary>
    /// The clip fields are assigned only in BuildTemplate; getSnd returns null for a field that was
    /// never filled.
    /// </summary>
    private AudioClip snd_bgm;
    private AudioClip snd_bgm_arcade;
    private AudioClip snd_bgm_arcade2;
    /// <summary>
    /// Doubles as the fallback of getSnd: "snd_foo" matches no arm of the switch and gives this
    /// clip.
    /// </summary>
    private AudioClip snd_btn;
    private AudioClip snd_rot;
    private AudioClip snd_move;
    private AudioClip snd_park;
    private AudioClip snd_break;
    private AudioClip snd_gameover;
    private AudioClip snd_levelup;
    private AudioClip snd_battleWin;
    private AudioClip snd_effect;
    private AudioClip snd_effect_boom;
    private AudioClip snd_continue;
    private AudioClip snd_clear;
    private AudioClip snd_levelclear;
    private AudioClip snd_levelclear2;

    /// <summary>The seventeen sound keys.</summary>
    public static readonly string[] Keys =
    {
        "snd_bgm", "snd_bgm_arcade", "snd_bgm_arcade2", "snd_btn", "snd_rot", "snd_move", "snd_park",
        "snd_break", "snd_gameover", "snd_levelup", "snd_battleWin", "snd_effect", "snd_effect_boom",
        "snd_continue", "snd_clear", "snd_levelclear", "snd_levelclear2",
    };

    public override void Awake()
    {
        // The last instance to wake wins, as the reference is overwritten without a check.
        Vars.soundSource = this;
        // Vars.soundSource keeps pointing at this component across scene changes, so its object
        // has to outlive them.
        GameObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>The clip of a sound key; any other text gives the button click.</summary>
    public AudioClip getSnd(string name) => name switch
    {
        "snd_bgm" => snd_bgm,
        "snd_bgm_arcade" => snd_bgm_arcade,
        "snd_bgm_arcade2" => snd_bgm_arcade2,
        "snd_btn" => snd_btn,
        "snd_rot" => snd_rot,
        "snd_move" => snd_move,
        "snd_park" => snd_park,
        "snd_break" => snd_break,
        "snd_gameover" => snd_gameover,
        "snd_levelup" => snd_levelup,
        "snd_battleWin" => snd_battleWin,
        "snd_effect" => snd_effect,
        "snd_effect_boom" => snd_effect_boom,
        "snd_continue" => snd_continue,
        "snd_clear" => snd_clear,
        "snd_levelclear" => snd_levelclear,
        "snd_levelclear2" => snd_levelclear2,
        _ => snd_btn,
    };

    /// <summary>Registers the resource template "soundSource": one object carrying the table with
    /// every clip loaded from assets/sounds.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplateName, BuildTemplate);

    /// <summary>
    /// RegisterTemplate passes this method as a delegate, so the clips load when Resources invokes
    /// it, not at the registration call itself.
    /// </summary>
    private static GameObject BuildTemplate()
    {
        var t = GameObject.CreateTemplate(TemplateName);
        var s = t.AddComponent<SoundSource>();
        // The text must match the field on its left: a mix-up still compiles, but getSnd would
        // then return the wrong clip for that key.
        s.snd_bgm = AudioClip.Load("snd_bgm");
        s.snd_bgm_arcade = AudioClip.Load("snd_bgm_arcade");
        s.snd_bgm_arcade2 = AudioClip.Load("snd_bgm_arcade2");
        s.snd_btn = AudioClip.Load("snd_btn");
        s.snd_rot = AudioClip.Load("snd_rot");
        s.snd_move = AudioClip.Load("snd_move");
        s.snd_park = AudioClip.Load("snd_park");
        s.snd_break = AudioClip.Load("snd_break");
        s.snd_gameover = AudioClip.Load("snd_gameover");
        s.snd_levelup = AudioClip.Load("snd_levelup");
        s.snd_battleWin = AudioClip.Load("snd_battleWin");
        s.snd_effect = AudioClip.Load("snd_effect");
        s.snd_effect_boom = AudioClip.Load("snd_effect_boom");
        s.snd_continue = AudioClip.Load("snd_continue");
        s.snd_clear = AudioClip.Load("snd_clear");
        s.snd_levelclear = AudioClip.Load("snd_levelclear");
        s.snd_levelclear2 = AudioClip.Load("snd_levelclear2");
        return t;
    }
}
