using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// The keys of the game, shown across the bottom of the play screen at the player's first game (not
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
        if (text != null) text.text = KeyBindings.HelpText() + "\nGamepad: d-pad moves, A rotates, B drops. Other keys: SETTINGS > KEYS";
        Invoke(nameof(hide), Seconds);
    }

    public void hide() => gameObject.SetActive(false);
}
