using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// The keys of the game, shown at the player's first game (not only on the pause screen); stored as
/// seen in the preference file, so later games start without it. It goes once the player has used
/// the keys (moved, turned and dropped a piece). Upright it lies on the board: there it also goes
/// after <see cref="Seconds"/> seconds, and at the first cleared row, so that it never covers a
/// clear. On a wide screen the layout puts it beside the board (<see cref="besideBoard"/>).
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const float Seconds = 12f;
    public UILabel text;
    /// <summary>The play field whose cleared rows it watches.</summary>
    public PlayFieldController controller;
    /// <summary>Beside the board (landscape), where it covers nothing: it stays until the keys are used.</summary>
    public bool besideBoard;

    private bool _moved, _turned, _dropped;
    private int _lines;
    private float _onBoardFor;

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
        _lines = controller?.lines ?? 0;
    }

    public override void Update()
    {
        if (KeyBindings.Down(GameAction.MoveLeft) || KeyBindings.Down(GameAction.MoveRight)) _moved = true;
        if (KeyBindings.Down(GameAction.Rotate) || KeyBindings.Down(GameAction.RotateBack)) _turned = true;
        if (KeyBindings.Down(GameAction.HardDrop) || KeyBindings.Down(GameAction.SoftDrop)) _dropped = true;
        if (_moved && _turned && _dropped)
        {
            hide();
            return;
        }
        if (besideBoard) return;
        _onBoardFor += Time.deltaTime;
        if (_onBoardFor >= Seconds || (controller != null && controller.lines != _lines)) hide();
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
