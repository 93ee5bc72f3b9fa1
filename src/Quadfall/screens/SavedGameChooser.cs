using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// The saved-game chooser "CONTINUE GAME?": the one saved game with its time and cover; LOAD picks
/// it, CANCEL (or Escape) ends the load. With no saved game it says so and only closes.
/// </summary>
public sealed class SavedGameChooser : ServicePanel
{
    public SavedGame game;
    public UILabel infoTxt;
    public UITexture cover;
    public GameObject loadBtn;
    /// <summary>Answered once: the game picked, or false when the player cancelled.</summary>
    public Action<bool, SavedGame> onChosen;
    private bool _answered;

    public override void Update()
    {
        FitSheet();
        if (KeyDown(KeyCode.Escape) || KeyDown(KeyCode.PadSelect)) Cancel();
        else if (KeyDown(KeyCode.Return) || KeyDown(KeyCode.PadStart) || KeyDown(KeyCode.PadFaceDown))
        {
            // LOAD is the button Return presses; with no saved game the only button is CLOSE.
            if (game != null) Load();
            else Cancel();
        }
    }

    public void Load()
    {
        if (game == null) return;
        Answer(true);
    }

    public void Cancel() => Answer(false);

    public override void Close() => Answer(false);

    private void Answer(bool picked)
    {
        if (_answered) return;
        _answered = true;
        base.Close();
        onChosen?.Invoke(picked, picked ? game : null);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        // taken away by a scene change or another panel: the load ends, as on a cancel
        if (!_answered) { _answered = true; onChosen?.Invoke(false, null); }
    }
}
