using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>A question over the screen with two answers: OK (Return) and CANCEL (Escape). Answered once;
/// taken away unanswered (a scene change, another panel) it counts as CANCEL.</summary>
public sealed class QuestionPanel : ServicePanel
{
    public UILabel titleTxt;
    public UILabel bodyTxt;
    public Action<bool> onAnswer;
    private bool _answered;

    public override void Update()
    {
        FitSheet();
        if (KeyDown(KeyCode.Escape) || KeyDown(KeyCode.PadSelect)) No();
        else if (KeyDown(KeyCode.Return) || KeyDown(KeyCode.PadStart) || KeyDown(KeyCode.PadFaceDown)) Yes();
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    public override void Close() => Answer(false);

    private void Answer(bool yes)
    {
        if (_answered) return;
        _answered = true;
        base.Close();
        onAnswer?.Invoke(yes);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (!_answered) { _answered = true; onAnswer?.Invoke(false); }
    }
}
