using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// The keys of the game, shown on the board of the play screen at the player's first game (not
/// only on the pause screen), for <see cref="Seconds"/> seconds; stored as seen in the preference
/// file, so later games start without it.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const float Seconds = 12f;
    public UILabel text;

    public override void Start()
    {
        // Seen before, or a fixed picture of the screen (the "demo" setting) that it would cover.
        if (PlayerPrefs.GetInt(PrefKeys.controlsHint) != 0 || Settings.Get("demo", "") != "")
        {
            gameObject.SetActive(false);
            return;
        }
        PlayerPrefs.SetInt(PrefKeys.controlsHint, 1);
        if (text != null) text.text = Text();
        Invoke(nameof(hide), Seconds);
    }

    /// <summary>The keys as bound, in short lines that fit the board's width.</summary>
    public static string Text() =>
        $"{KeyBindings.KeysOf(GameAction.MoveLeft)} {KeyBindings.KeysOf(GameAction.MoveRight)} move   {KeyBindings.KeysOf(GameAction.SoftDrop)} soft drop\n" +
        $"{KeyBindings.KeysOf(GameAction.Rotate)} rotate   {KeyBindings.KeysOf(GameAction.RotateBack)} rotate back\n" +
        $"{KeyBindings.KeysOf(GameAction.HardDrop)} drop   {KeyBindings.KeysOf(GameAction.Hold)} hold\n" +
        $"Esc / {KeyBindings.KeysOf(GameAction.Pause)} pause\n" +
        "Gamepad: d-pad moves, A rotates, B drops.\nOther keys: SETTINGS > KEYS";

    public void hide() => gameObject.SetActive(false);
}
