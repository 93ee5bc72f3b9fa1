using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// The first sign-in: the player types the name shown to other players (cleaned by the nickname
/// rules as it is typed). Return or OK signs in, Escape or CANCEL plays on signed out.
/// </summary>
public sealed class SignInPrompt : ServicePanel
{
    public string text = "";
    public UILabel nameTxt;
    public UILabel hintTxt;
    public UIButton okBtn;
    private float _blink;
    private bool _answered;
    /// <summary>Answered once: the chosen name, or null when the player cancelled.</summary>
    public Action<string> onAnswer;

    /// <summary>A name can be used when, cleaned, it keeps a letter or digit.</summary>
    public static string Usable(string typed)
    {
        var clean = NicknameRules.Clean(typed ?? "");
        return clean.Any(char.IsLetterOrDigit) ? clean : null;
    }

    public override void Update()
    {
        FitSheet();
        if (KeyDown(KeyCode.Escape) || KeyDown(KeyCode.PadSelect)) { Cancel(); return; }
        if (KeyDown(KeyCode.Return) || KeyDown(KeyCode.PadStart)) { Ok(); return; }
        if (KeyDown(KeyCode.Backspace) && text.Length > 0)
            text = text.Substring(0, char.IsLowSurrogate(text[^1]) && text.Length > 1 ? text.Length - 2 : text.Length - 1);
        foreach (char c in Input.inputString)
            if (text.Length < NicknameRules.MaxLength && c != '^' && c != '$') text += c;
        _blink += Time.deltaTime;
        Refresh();
    }

    public void Refresh()
    {
        bool caret = (int)(_blink * 2) % 2 == 0;
        nameTxt.text = text + (caret ? "_" : " ");
        var ok = Usable(text) != null;
        okBtn.isEnabled = ok;
        okBtn.GetComponent<UISprite>().alpha = ok ? 1f : 0.4f;
    }

    public void Ok()
    {
        var name = Usable(text);
        if (name == null) return;
        Answer(name);
    }

    public void Cancel() => Answer(null);

    public override void Close() => Answer(null);

    private void Answer(string name)
    {
        if (_answered) return;
        _answered = true;
        base.Close();
        onAnswer?.Invoke(name);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (!_answered) { _answered = true; onAnswer?.Invoke(null); }
    }
}
