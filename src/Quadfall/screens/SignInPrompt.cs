using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// The first sign-in: the player types the name shown to other players (cleaned by the nickname
/// rules as it is typed), or, after USE A CODE, the link code another computer of the player's
/// showed. Return or OK signs in, Escape or CANCEL plays on signed out.
/// </summary>
public sealed class SignInPrompt : ServicePanel
{
    public string text = "";
    public UILabel nameTxt;
    public UILabel hintTxt;
    public UIButton okBtn;
    public UILabel titleTxt;
    public UILabel modeTxt;
    /// <summary>Typing a link code instead of a name.</summary>
    public bool codeMode { get; private set; }
    public const string NameHint = "Choose the name other players will see on the leaderboards and in battles.";
    public const string CodeHint = "Type the code your other computer shows (ACHIEVEMENTS > LINK).";
    private float _blink;
    private bool _answered;
    /// <summary>Answered once: the chosen name, or null when the player cancelled.</summary>
    public Action<string> onAnswer;
    /// <summary>Answered instead of <see cref="onAnswer"/> when the player typed a link code.</summary>
    public Action<string> onCode;

    /// <summary>A link code as typed: twelve letters or digits, dashes and spaces aside; else null.</summary>
    public static string UsableCode(string typed)
    {
        var s = new string((typed ?? "").Where(c => c != '-' && c != ' ').ToArray()).ToUpperInvariant();
        return s.Length == 12 && s.All(char.IsAsciiLetterOrDigit) ? s : null;
    }

    /// <summary>The USE A CODE / USE A NAME button.</summary>
    public void ToggleMode()
    {
        codeMode = !codeMode;
        text = "";
        if (titleTxt != null) titleTxt.text = codeMode ? "SIGN IN WITH A CODE" : "SIGN IN";
        if (hintTxt != null) hintTxt.text = codeMode ? CodeHint : NameHint;
        if (modeTxt != null) modeTxt.text = codeMode ? "NEW NAME" : "USE A CODE";
        Refresh();
    }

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
        int max = codeMode ? 16 : NicknameRules.MaxLength;
        foreach (char c in Typed)
            if (text.Length < max && c != '^' && c != '$') text += c;
        _blink += Time.deltaTime;
        Refresh();
    }

    public void Refresh()
    {
        bool caret = (int)(_blink * 2) % 2 == 0;
        nameTxt.text = text + (caret ? "_" : " ");
        var ok = (codeMode ? UsableCode(text) : Usable(text)) != null;
        okBtn.isEnabled = ok;
        okBtn.GetComponent<UISprite>().alpha = ok ? 1f : 0.4f;
    }

    public void Ok()
    {
        if (codeMode)
        {
            var code = UsableCode(text);
            if (code == null || _answered) return;
            _answered = true;
            base.Close();
            onCode?.Invoke(code);
            return;
        }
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
