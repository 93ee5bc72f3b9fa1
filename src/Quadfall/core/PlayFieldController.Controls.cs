using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Core;

// The controls: keys and gamepad, the auto-repeat, the on-screen pad, the button layout and the menu buttons.
public abstract partial class PlayFieldController
{
    public bool btnDown;
    public int touch = -1;
    public Vector2 pos;
    public int vec;
    private float _shootingAngle = 90f;
    public int pressNum;
    public float padPressTime;
    public float firstDelayTime = 0.2f;
    public float delayTime = 0.05f;
    public float downdelayTime = 0.03f;
    public GameObject boxBtn;
    public GameObject boxPoint;
    public GameObject l_btn;
    public GameObject r_btn;
    public GameObject d_btn;
    public GameObject lotBtn;
    public GameObject handBtn;

    /// <summary>The quick-drop button, found by its object name "fastDownBtn".</summary>
    public GameObject fastDownBtn;

    /// <summary>
    /// The keys: the arrows, space and escape as on a phone keyboard, plus desktop keys and a
    /// gamepad read in the same step. Developer keys act only in developer mode.
    /// </summary>
    protected virtual void readKeyboard()
    {
        // A panel up (pause, result, continue offer, shop, a mode's own) takes the arrows, Return
        // and the gamepad's buttons: none of them reaches the piece that frame, also when the
        // press has just closed the panel.
        bool onPanel = readMenuKeys();
        // The player's keys (settings panel) and the gamepad's buttons, one table.
        if (!onPanel)
        {
            if (KeyBindings.Down(GameAction.MoveRight)) LEFT();
            if (KeyBindings.Down(GameAction.MoveLeft)) RIGHT();
            if (KeyBindings.Down(GameAction.SoftDrop)) DOWN();
            if (DevMode.Enabled && Input.GetKeyDown(KeyCode.UpArrow)) UP();
            if (KeyBindings.Down(GameAction.Rotate)) ROTATE_PRESS();
            if (KeyBindings.Down(GameAction.RotateBack)) ROTATE_BACK();
            if (KeyBindings.Down(GameAction.HalfTurn)) ROTATE_HALF();
        }
        if (KeyBindings.Up(GameAction.MoveRight) || KeyBindings.Up(GameAction.MoveLeft) || KeyBindings.Up(GameAction.SoftDrop)
            || (DevMode.Enabled && Input.GetKeyUp(KeyCode.UpArrow)))
            PAD_RELEASE();
        if (!onPanel)
        {
            if (KeyBindings.Down(GameAction.HardDrop)) DOWN_FAST();
            if (KeyBindings.Down(GameAction.Hold)) holdKey();
        }
        if (KeyBindings.Down(GameAction.Pause)) pauseKey();
        if (KeyBindings.Down(GameAction.Restart) && canQuickRestart) quickRestart();
        if (Input.GetKeyDown(KeyCode.Escape) && isStart) backKey();
        if (DevMode.Enabled)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1)) devKey1();
            if (Input.GetKeyDown(KeyCode.Alpha2)) devKey2();
        }
    }

    /// <summary>The rotate button's picture mirrored when the rotation is set to anticlockwise.</summary>
    protected void showRotateDirection()
    {
        if (Vars.rotate != 1) return;
        var img = lotBtn?.FindChild("img");
        if (img != null) img.localScale = new Vector3(-1, 1, 1);
    }

    /// <summary>The second rotate key: a turn the other way from the rotate button's.</summary>
    public void ROTATE_BACK()
    {
        Vars.rotate = Vars.rotate == 1 ? 0 : 1;
        try { ROTATE_PRESS(); }
        finally { Vars.rotate = Vars.rotate == 1 ? 0 : 1; }
    }

    /// <summary>A half turn (180°): two turns one after the other, each with its wall kick; when the
    /// second cannot be made, the piece stays as it was before the first.</summary>
    public void ROTATE_HALF()
    {
        if (!pieceKeysAct || moveBlock == null) return;
        var at = piecePos;
        int rot = moveBlock.rotNum;
        ROTATE_PRESS();
        if (moveBlock.rotNum == rot) return;
        int half = moveBlock.rotNum;
        ROTATE_PRESS();
        if (moveBlock.rotNum != half) return;
        // Back to where it was: the shape as before the first turn.
        moveBlock.makeMoveBlock(moveBlock.blockNum, rot);
        piecePos = at;
        showPreview();
    }

    /// <summary>Whether the quick-restart key starts a new game here: in classic, stage and arcade
    /// mode once a game has begun, unless the shop or a full-screen panel is up.</summary>
    protected virtual bool canQuickRestart => isStart && !isShop && !UIModal.AnyShown;

    /// <summary>The quick-restart key: a new game at once, as the result's REPLAY starts one.</summary>
    protected void quickRestart()
    {
        stopMusic();
        replayGame();
    }

    /// <summary>Developer key 1: the next piece replaces the falling one.</summary>
    protected virtual void devKey1() => makeMoveBlock();

    protected virtual void devKey2() { }

    /// <summary>Hold from a key: allowed exactly when the hold button would take the press.</summary>
    protected void holdKey()
    {
        if (!pieceKeysAct || holdBtn == null) return;
        var b = holdBtn.GetComponent<UIButton>();
        if (b != null && !b.isEnabled) return;
        hold();
    }

    /// <summary>Pause key: pauses play and resumes from the pause screen; other screens ignore it.</summary>
    protected void pauseKey()
    {
        if (!isStart || isShop || isContinued || gameEnd) return;
        if (pause) resumeGame();
        else pauseGame();
    }

    /// <summary>The back key (escape): the topmost overlay first.</summary>
    public virtual void backKey()
    {
        if (isShop) shopCloseBtn();
        else if (isContinued) continueClose();
        else if (gameEnd) goHome();
        else if (pause) resumeGame();
        else pauseGame();
    }

    private const float NextFrame = 1e-6f;

    /// <summary>The auto-repeat of held directions. False ends the calling move without acting.</summary>
    protected bool repeatGate(int code)
    {
        if (code == 3)
        {
            if (padPressTime > 0) { padPressTime -= 2 * Time.deltaTime; return false; }
            // An instant soft drop goes at once, before the first delay.
            if (downdelayTime <= 0 && pressNum != 3)
            {
                playSnd("snd_rot", 0.5f);
                padPressTime = 0;
                pressNum = 3;
                return true;
            }
            if (pressNum == 3) padPressTime = downdelayTime;
            else
            {
                playSnd("snd_rot", 0.5f);
                padPressTime = firstDelayTime;
            }
            pressNum = 3;
            return true;
        }
        if (padPressTime > 0) { padPressTime -= Time.deltaTime; return false; }
        // At 0 the next step waits for the next frame: a tap is one step, never two.
        if (pressNum == code) padPressTime = Math.Max(delayTime, NextFrame);
        else
        {
            if (code != 4) playSnd("snd_rot", 0.5f);
            padPressTime = Math.Max(firstDelayTime, NextFrame);
        }
        pressNum = code;
        return true;
    }

    public void BtnBoxClick() => btnDown = true;

    public void BtnBoxClickUp()
    {
        touch = -1;
        PAD_RELEASE();
        btnDown = false;
        vec = 0;
        if (boxPoint != null)
        {
            boxPoint.localPosition = new Vector3(1000, 0, 0);
            // 1000 units aside is off a portrait screen but not off a wide one.
            boxPoint.SetActive(false);
        }
    }

    public void PAD_RELEASE()
    {
        l_btn?.SendMessage("OFF");
        r_btn?.SendMessage("OFF");
        padPressTime = 0;
        pressNum = 0;
    }

    /// <summary>Converts a pointer position in pixels to UI units as the pad sees it.</summary>
    public static Vector2 padPoint(Vector2 px)
    {
        float factor = Vars.screenWid;
        float X = (px.X - Screen.width / 2) * (factor * 768f / Screen.width);
        float Y = (px.Y - Screen.height / 2) * (1280f / Screen.height);
        return new Vector2(X, Y);
    }

    /// <summary>Reads the pad while it is held: the mouse gives the finger position.</summary>
    public void btnCheck()
    {
        var m = Input.mousePosition;
        touch = 1;
        pos = padPoint(new Vector2(m.X, m.Y));
        padDirection();
    }

    /// <summary>Turns <see cref="pos"/> into a direction: knob, angle, sectors.</summary>
    protected void padDirection()
    {
        var box = boxBtn != null ? boxBtn.localPosition : Vector3.Zero;
        float kx = pos.X - box.X;
        float ky = pos.Y - 20 - box.Y;
        if (boxPoint != null)
        {
            boxPoint.localPosition = new Vector3(kx, ky, 0);
            boxPoint.SetActive(true);
        }
        _shootingAngle = MathF.Atan2(-ky, -kx) * 180f / 3.14f;
        float T = Vars.resize ? -80f : -110f;
        if (!(ky < T))
        {
            float a = _shootingAngle;
            if ((-180f <= a && a < -90f) || (130f < a && a < 180f))
            {
                if (vec == 1) return;
                PAD_RELEASE();
                LEFT();
                r_btn?.SendMessage("ON");
                vec = 1;
                return;
            }
            if (-90f < a && a < 50f)
            {
                if (vec == 2) return;
                PAD_RELEASE();
                RIGHT();
                l_btn?.SendMessage("ON");
                vec = 2;
                return;
            }
            if (!(50f < a && a < 130f)) return;
        }
        if (vec != 3 && ky < -40f)
        {
            PAD_RELEASE();
            DOWN();
            d_btn?.SendMessage("ON");
            vec = 3;
        }
    }

    public void setHand()
    {
        if (handBtn != null)
        {
            var left = handBtn.FindChild("left")?.GetComponent<UISprite>();
            var right = handBtn.FindChild("right")?.GetComponent<UISprite>();
            if (left != null) left.visible = Vars.hand == 1;
            if (right != null) right.visible = Vars.hand == 0;
        }
        fastDownBtn ??= GameObject.Find("fastDownBtn");
        if (Vars.quickdown == 1)
        {
            d_btn?.SetActive(false);
            if (fastDownBtn != null)
            {
                var sprite = fastDownBtn.GetComponent<UISprite>();
                if (sprite != null) sprite.spriteName = "bt_down_01_1";
                var b = fastDownBtn.GetComponent<UIButton>();
                if (b != null)
                {
                    bool rebound = b.onPress == "DOWN_FAST" || b.onClick == "DOWN_FAST";
                    if (b.onPress == "DOWN_FAST") b.onPress = "DOWN";
                    if (b.onClick == "DOWN_FAST") b.onClick = "DOWN";
                    // DOWN leaves the soft drop held for the frame tick: letting go of the button
                    // ends it, so a tap is one step, as a tap on the down arrow is.
                    if (rebound && string.IsNullOrEmpty(b.onRelease)) b.onRelease = nameof(PAD_RELEASE);
                }
            }
        }
        setButtonPos();
    }

    /// <summary>Half the screen width in UI units, as the control layout counts it.</summary>
    public static float halfWidth => (Screen.width / 2) * Vars.screenWid * 768f / Screen.width;

    public void setButtonPos()
    {
        float E = halfWidth;
        bool right = Vars.hand == 0;
        place(l_btn, right ? -E + 149 : E - 361, -485);
        place(r_btn, right ? -E + 361 : E - 149, -485);
        place(d_btn, right ? -E + 256 : E - 256, -415);
        fastDownBtn ??= GameObject.Find("fastDownBtn");
        place(fastDownBtn, right ? -E + 256 : E - 256, -575);
        place(lotBtn, right ? E - 147 : -E + 147, -505);
        place(boxBtn, right ? -E + 256 : E - 256, -440);
    }

    private static void place(GameObject o, float x, float y)
    {
        if (o != null) o.localPosition = new Vector3(x, y, o.localPosition.Z);
    }

    public void changeHand()
    {
        if (Vars.hand == 0 || Vars.hand == 1)
        {
            Vars.hand = 1 - Vars.hand;
            PlayerPrefs.SetInt(PrefKeys.hand, Vars.hand);
        }
        setHand();
    }

    /// <summary>An in-game menu button: click sound, then the operation named like the button 0.2 s later.</summary>
    public void BtnClick(GameObject button)
    {
        playSnd("snd_btn", 1f);
        Singleton<BtnUtil>.Instance?.BtnClick(button.name, this);
    }
}
