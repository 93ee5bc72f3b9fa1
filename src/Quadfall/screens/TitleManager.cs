using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>The title screen's controller. For now: the background fitted to the screen's width
/// and the start button, which leads to the classic mode.</summary>
public sealed class TitleManager : Behaviour
{
    public GameObject bg;
    public UILabel versionTxt;
    private bool _starting;

    // The first screen of a run fills the global record from the stored preferences.
    public override void Awake() => Vars.firstScreenSetup();

    public override void Start()
    {
        // Adverts and game services start with the first screen that finds them missing.
        if (Engine.FindFirst<AdMobManager>() == null) AdMobManager.Instance?.Init();
        FitBackground();
    }

    public override void Update()
    {
        FitBackground();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.PadStart)) startClick();
    }

    /// <summary>The background is stretched horizontally to cover the whole width of the screen.</summary>
    private void FitBackground()
    {
        if (bg == null) return;
        var sprite = bg.GetComponent<UISprite>();
        if (sprite == null) return;
        var (w, h) = Assets.SpriteSize(sprite.spriteName);
        sprite.height = h;
        sprite.width = Math.Max(w, (int)Math.Ceiling(UIInput.UIWidth));
    }

    public void startClick()
    {
        if (_starting) return;
        _starting = true;
        Invoke(nameof(startGame), 0.3f);
    }

    public void startGame() => SceneManager.LoadScene("Main2");
}
