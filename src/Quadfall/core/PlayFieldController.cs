using System.Collections;
using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// The play field shared by every mode controller: the board and its cells, the four pieces
/// (falling, next, ghost, hold), gravity and motion, the landing with its line clears and points,
/// the pad, buttons and keys, and the pause, continue and result screens.
///
/// The landing written here is the classic one. A mode adds its own rules to it through
/// <see cref="onCellCleared"/> and <see cref="onLandingEnd"/> (and learns that a landing is over
/// through <see cref="onLandingDone"/>); modes whose landing is different override
/// <see cref="parkBlock"/>, and the few operations that the modes do differently are virtual.
/// </summary>
public abstract class PlayFieldController : Behaviour
{
    // ----- board -----
    public int w = 11;
    public int h = 19;
    public int startx = -315;
    public int[,] grid = new int[1, 1];
    public Block_BG[,] blocks = new Block_BG[1, 1];
    public GameObject bgPanel;
    public GameObject bgObj;
    public GameObject bg1;
    public GameObject bg2;

    // ----- pieces -----
    public MoveBlock moveBlock;
    public MoveBlock nextBlock;
    public MoveBlock current;
    public MoveBlock holdBlock;
    public int currentNum;

    // ----- motion -----
    public float downTime = 1f;
    public float timer;
    public bool isStart;
    public bool isPark;
    public bool gameEnd;
    public bool pause;
    public bool isSnd = true;
    public GameObject wall_l;
    public GameObject wall_r;

    // ----- landing -----
    public int score;
    public int lines;
    public int bestScore;
    public UILabel scoreTxt;
    public UILabel bestTxt;
    public UISprite comboImg;
    public GameObject effectPanel;
    public GameObject effect;
    public GameObject scoreEffect;
    public GameObject holdBtn;
    public int fillLine;
    public int getScore;
    public int startFillLine;
    public int[,] copyGrid = new int[1, 1];
    public List<int> lineNumArr = new();

    // ----- controls -----
    public bool btnDown;
    public int touch = -1;
    public Vector2 pos;
    public int vec;
    public float _shootingAngle = 90f;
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

    // ----- hold -----
    public bool isHold;

    // ----- pause, continue, result -----
    public bool isContinued;
    public bool isContinue;
    public int continueTime;
    public int continueCost;
    public int continueCount = 3;
    public bool showAd;
    public bool isShop;
    /// <summary>The star shop panel template, copied under "UI Root" as "shop" when opened.</summary>
    public GameObject shopPanel;
    public GameObject pausePanel;
    public UILabel resultTxt;
    public UISprite resultImg;
    public GameObject homeBtn;
    public GameObject resumeBtn;
    public GameObject replayBtn;
    public GameObject resultObj;
    /// <summary>The key help line of the pause screen.</summary>
    public GameObject helpTxt;
    public GameObject continuePanel;
    public GameObject continueBtn;
    public GameObject continueBtn_ad;
    public GameObject shopBtn;
    public UILabel continueCostTxt;
    public UILabel continueCountTxt;
    public UILabel notReady;
    public UILabel starCountTxt;

    public const float BoardBottom = -337f;
    public static readonly Vector3 GhostAway = new(0, 2000, 0);
    public static readonly Vector3 PieceAway = new(0, 1000, 0);
    public static readonly Vector3 PausePanelAway = new(-1500, 0, 0);
    public static readonly Vector3 ContinuePanelAway = new(-2500, 0, 0);

    private static readonly WaitForSeconds Wait02 = new(0.2f);
    private Sequence _landing;
    private Sequence _clearing;

    // =====================================================================================
    // Services and sound
    // =====================================================================================

    protected static AdMobManager ads => Singleton<AdMobManager>.Instance;

    protected static void playSnd(string key, float volume)
    {
        var player = Singleton<AudioManager>.Instance;
        if (player == null || Vars.soundSource == null) return;
        player.Play(Vars.soundSource.getSnd(key), volume);
    }

    protected static void playMusic(string key, float volume)
    {
        var player = Singleton<AudioManager>.Instance;
        if (player == null || Vars.soundSource == null) return;
        player.PlayMusic(Vars.soundSource.getSnd(key), volume);
    }

    protected static void pauseMusic() => Singleton<AudioManager>.Instance?.PauseMusic();
    protected static void unpauseMusic() => Singleton<AudioManager>.Instance?.UnpauseMusic();
    protected static void stopMusic() => Singleton<AudioManager>.Instance?.StopMusic();

    /// <summary>The first-screen set-up, with the services' start-up in the same first run.</summary>
    protected virtual void firstScreenSetup()
    {
        if (Vars.firstScreenSetup()) ads?.Init();
    }

    public override void Awake() => firstScreenSetup();

    // =====================================================================================
    // Board
    // =====================================================================================

    public void makeStage()
    {
        grid = new int[h, w];
        blocks = new Block_BG[h, w];
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                var copy = GameObject.Instantiate(bgObj, bgPanel);
                copy.name = "Line_" + i + "_" + j;
                copy.localPosition = new Vector3(startx + GRID.size * j, GRID.size * i - 337, 0);
                grid[i, j] = 0;
                var cell = copy.GetComponent<Block_BG>();
                blocks[i, j] = cell;
                cell.x = i;
                cell.y = j;
                cell.hide();
            }
    }

    /// <summary>The cell whose centre lies strictly within half a cell of the position, or null.</summary>
    public Block_BG getGrid(Vector3 position)
    {
        const int half = GRID.size / 2;
        // Cells are disjoint open squares: at most one can match, so the row and column are computed.
        int j = (int)MathF.Round((position.X - startx) / GRID.size);
        int i = (int)MathF.Round((position.Y + 337) / GRID.size);
        if (i < 0 || i >= h || j < 0 || j >= w) return null;
        float cx = startx + GRID.size * j, cy = GRID.size * i - 337;
        if (!(cx - half < position.X && position.X < cx + half && cy - half < position.Y && position.Y < cy + half)) return null;
        return blocks[i, j];
    }

    public void setPos()
    {
        if (Vars.screenWid == 0f) firstScreenSetup();
        var f = Vars.screenWid;
        if (bg1 != null) bg1.localScale = new Vector3(f, 1, 1);
        if (bg2 != null) bg2.localScale = new Vector3(f, 1, 1);
        if (!Vars.resize) return;
        var root = GameObject.Find("UI Root")?.GetComponent<UIRoot>();
        if (root != null)
        {
            root.maximumHeight = 1400;
            root.minimumHeight = 1400;
        }
        if (bg1 != null) bg1.localScale = new Vector3(f, 1.2f, 1);
        if (bg2 != null)
        {
            bg2.localScale = new Vector3(f, 1.5f, 1);
            bg2.localPosition = new Vector3(0, -768, 0);
        }
    }

    /// <summary>Every board value 0 and every cell empty.</summary>
    protected void clearBoard()
    {
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                grid[i, j] = 0;
                blocks[i, j]?.hide();
            }
    }

    /// <summary>Whether a board value stops a piece. Classic mode stores only 1 for filled cells.</summary>
    protected virtual bool isFilled(int value) => value == 1;

    // =====================================================================================
    // Pieces
    // =====================================================================================

    public int getRandom()
    {
        int n;
        do n = Platform.Random.Range(1, 8); while (n == currentNum);
        currentNum = n;
        return n;
    }

    public int getRot() => Platform.Random.Range(0, 4);

    /// <summary>Draws a new next piece (number, then rotation) and shows it.</summary>
    protected void drawNext()
    {
        int n = getRandom();
        int r = getRot();
        nextBlock.makeMoveBlock(n, r);
    }

    public Vector3 spawnPosition => new(startx + 5 * GRID.size, GRID.size * (h - 2) - 337, 0);

    /// <summary>Puts the falling piece on the spawn cell [17, 5], a standing or turned bar a row lower.</summary>
    protected void placeAtSpawn()
    {
        var p = spawnPosition;
        if (moveBlock.blockNum == 7 && moveBlock.rotNum is >= 1 and <= 3) p.Y -= GRID.size;
        moveBlock.gameObject.localPosition = p;
    }

    /// <summary>Brings in the piece of the next display as the new falling piece.</summary>
    public virtual void makeMoveBlock()
    {
        isPark = false;
        timer = downTime;
        moveBlock.gameObject.localPosition = spawnPosition;
        moveBlock.makeMoveBlock(nextBlock.blockNum, nextBlock.rotNum);
        placeAtSpawn();
        drawNext();
        holdEnable();
        checkEnd();
        showPreview();
    }

    // =====================================================================================
    // Motion
    // =====================================================================================

    protected Vector3 piecePos
    {
        get => moveBlock.gameObject.localPosition;
        set => moveBlock.gameObject.localPosition = value;
    }

    /// <summary>The board cell [row, column] of the falling piece's shape grid corner [0, 0] when its
    /// origin stands at the position; false when the origin is off the board.</summary>
    private bool gridCorner(Vector3 origin, out int baseRow, out int baseCol)
    {
        var cell = getGrid(origin);
        if (cell == null) { baseRow = baseCol = 0; return false; }
        baseRow = cell.x - (moveBlock.centerY != 0 ? 1 : 0);
        baseCol = cell.y - (moveBlock.centerX != 0 ? 1 : 0);
        return true;
    }

    /// <summary>Would the falling piece's shape fit with its origin at the position?</summary>
    public virtual bool enableMove(Vector3 position)
    {
        if (!gridCorner(position, out int baseRow, out int baseCol)) return false;
        var g = moveBlock.blockGrid;
        int R = g.GetLength(0), C = g.GetLength(1);
        for (int r = 0; r < R; r++)
            for (int c = 0; c < C; c++)
            {
                if (g[r, c] != 1) continue;
                if (baseCol < 0 || baseCol + C > w) return false;
                int row = baseRow + r;
                if (row < 0) return false;
                if (row < h && isFilled(grid[row, baseCol + c])) return false;
            }
        return true;
    }

    /// <summary>Would the prepared rotation fit where the piece stands? One row above the top is allowed.</summary>
    public bool enableRotate()
    {
        var cell = getGrid(piecePos);
        if (cell == null) return false;
        var g = moveBlock.rotGrid;
        int baseRow = cell.x - (moveBlock.preCenterY != 0 ? 1 : 0);
        int baseCol = cell.y - (moveBlock.preCenterX != 0 ? 1 : 0);
        int R = g.GetLength(0), C = g.GetLength(1);
        for (int r = 0; r < R; r++)
            for (int c = 0; c < C; c++)
            {
                if (g[r, c] != 1) continue;
                int row = baseRow + r, col = baseCol + c;
                if (baseCol < 0 || baseCol + C > w || row > h || row < 0 || col < 0) return false;
                if (row > h - 1) continue;
                if (grid[row, col] > 0) return false;
            }
        return true;
    }

    protected float pieceBottom => piecePos.Y - moveBlock.centerY;

    /// <summary>One gravity step: fall a row, or land.</summary>
    public void downMoveBlock()
    {
        timer = downTime;
        float bottom = pieceBottom;
        if (bottom <= BoardBottom) { parkBlock(); return; }
        if (bottom > 468) { piecePos -= new Vector3(0, GRID.size, 0); return; }
        if (!enableMove(piecePos - new Vector3(0, GRID.size, 0))) { parkBlock(); return; }
        piecePos -= new Vector3(0, GRID.size, 0);
    }

    /// <summary>Moves the piece one column to the right on screen (towards column 10).</summary>
    public void LEFT() => sideStep(1, GRID.size, wall_l);

    /// <summary>Moves the piece one column to the left on screen (towards column 0).</summary>
    public void RIGHT() => sideStep(2, -GRID.size, wall_r);

    /// <summary>One column sideways by <paramref name="dx"/>, when the target x lies strictly inside
    /// the wall marker on that side and the shape fits there.</summary>
    private void sideStep(int code, float dx, GameObject wall)
    {
        if (!isStart || gameEnd) return;
        if (!repeatGate(code)) return;
        // A piece being written into the board must not move away from its cells; the press still
        // counts as the held direction, so a key held through the landing moves the next piece.
        if (isPark) return;
        var to = piecePos + new Vector3(dx, 0, 0);
        if (wall == null) return;
        float wallX = wall.localPosition.X;
        if (!(dx > 0 ? wallX > to.X : wallX < to.X) || !enableMove(to)) return;
        if (isSnd) playSnd("snd_btn", 0.4f);
        piecePos = to;
        previewPos();
    }

    /// <summary>Soft drop: one gravity step now.</summary>
    public void DOWN()
    {
        if (!isStart || isPark || gameEnd) return;
        if (!repeatGate(3)) return;
        if (isSnd) playSnd("snd_btn", 0.4f);
        downMoveBlock();
    }

    /// <summary>Developer move: one row up, untested.</summary>
    public void UP()
    {
        if (!isStart || isPark || gameEnd) return;
        if (!repeatGate(4)) return;
        if (piecePos.Y < 480) piecePos += new Vector3(0, GRID.size, 0);
    }

    /// <summary>Hard drop: as far down as the board allows, then land.</summary>
    public void DOWN_FAST()
    {
        if (!isStart || isPark || gameEnd) return;
        piecePos = dropSpot(piecePos, moveBlock.centerY);
        parkBlock();
    }

    /// <summary>Where the falling piece's shape comes to rest from <paramref name="p"/>: row by row
    /// down to the board's bottom, untested while its bottom is above y 468.</summary>
    protected Vector3 dropSpot(Vector3 p, int centerY)
    {
        var down = new Vector3(0, GRID.size, 0);
        while (p.Y - centerY > BoardBottom)
        {
            if (p.Y - centerY > 468) p -= down;
            else if (enableMove(p - down)) p -= down;
            else break;
        }
        return p;
    }

    /// <summary>Turns the piece, with a one-column kick near the walls (two for the bar at the right).</summary>
    public void ROTATE_PRESS()
    {
        if (!isStart || isPark || gameEnd) return;
        playSnd("snd_rot", 0.5f);
        moveBlock.prepareRot();
        if (enableRotate()) { turn(); return; }
        var step = new Vector3(GRID.size, 0, 0);
        float x = piecePos.X;
        if (x < -180)
        {
            piecePos += step;
            if (enableRotate()) { turn(); return; }
            piecePos -= step;
        }
        else if (x > 0)
        {
            piecePos -= step;
            if (enableRotate()) { turn(); return; }
            if (moveBlock.blockNum == 7)
            {
                piecePos -= step;
                if (enableRotate()) { turn(); return; }
                piecePos += step * 2;
            }
            else piecePos += step;
        }
    }

    private void turn()
    {
        moveBlock.rotate();
        showPreview();
    }

    /// <summary>Top-out test of a new piece: any overlap in rows 0 to 18 ends the game.</summary>
    public virtual void checkEnd()
    {
        if (!gridCorner(piecePos, out int baseRow, out int baseCol)) return;
        var g = moveBlock.blockGrid;
        for (int r = 0; r < g.GetLength(0); r++)
            for (int c = 0; c < g.GetLength(1); c++)
            {
                if (g[r, c] != 1) continue;
                int row = baseRow + r, col = baseCol + c;
                if (row > h - 1 || row < 0 || col < 0 || col >= w) continue;
                if (isFilled(grid[row, col])) { gameOver(); return; }
            }
    }

    // =====================================================================================
    // Frame tick
    // =====================================================================================

    public override void Update() => frameTick();

    /// <summary>Whether play runs this frame (held directions, gravity, the pad).</summary>
    protected virtual bool isPlaying => isStart && !isPark && !gameEnd && !pause;

    protected virtual void frameTick()
    {
        readKeyboard();
        if (!isPlaying) return;
        if (pressNum == 3) DOWN();
        else if (pressNum == 2) RIGHT();
        else if (pressNum == 1) LEFT();
        // A held soft drop may have started a landing this frame.
        if (!isPlaying) return;
        if (timer > 0)
        {
            timer -= Time.deltaTime;
            if (timer <= 0) downMoveBlock();
        }
        if (btnDown && isPlaying) btnCheck();
    }

    private static bool anyDown(KeyCode a, KeyCode b) => Input.GetKeyDown(a) || Input.GetKeyDown(b);

    /// <summary>
    /// The keys: the arrows, space and escape as on a phone keyboard, plus desktop keys and a
    /// gamepad read in the same step. Developer keys act only in developer mode.
    /// </summary>
    protected virtual void readKeyboard()
    {
        if (anyDown(KeyCode.RightArrow, KeyCode.PadRight)) LEFT();
        if (anyDown(KeyCode.LeftArrow, KeyCode.PadLeft)) RIGHT();
        if (anyDown(KeyCode.DownArrow, KeyCode.PadDown)) DOWN();
        if (DevMode.Enabled && Input.GetKeyDown(KeyCode.UpArrow)) UP();
        if (anyDown(KeyCode.Space, KeyCode.PadFaceDown) || Input.GetKeyDown(KeyCode.PadFaceLeft)) ROTATE_PRESS();
        if (Input.GetKeyUp(KeyCode.RightArrow) || Input.GetKeyUp(KeyCode.LeftArrow) || Input.GetKeyUp(KeyCode.DownArrow)
            || Input.GetKeyUp(KeyCode.UpArrow) || Input.GetKeyUp(KeyCode.PadRight) || Input.GetKeyUp(KeyCode.PadLeft)
            || Input.GetKeyUp(KeyCode.PadDown))
            PAD_RELEASE();
        if (anyDown(KeyCode.Return, KeyCode.X) || anyDown(KeyCode.PadFaceRight, KeyCode.PadUp)) hardDropKey();
        if (anyDown(KeyCode.C, KeyCode.LeftShift) || anyDown(KeyCode.PadLeftShoulder, KeyCode.PadRightShoulder)) holdKey();
        if (anyDown(KeyCode.P, KeyCode.PadStart)) pauseKey();
        if (Input.GetKeyDown(KeyCode.Escape) && isStart) backKey();
        if (DevMode.Enabled)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1)) devKey1();
            if (Input.GetKeyDown(KeyCode.Alpha2)) devKey2();
        }
    }

    /// <summary>Developer key 1: the next piece replaces the falling one.</summary>
    protected virtual void devKey1() => makeMoveBlock();

    protected virtual void devKey2() { }

    /// <summary>Hard drop from a key: only while the game runs and is not paused.</summary>
    protected void hardDropKey()
    {
        if (pause) return;
        DOWN_FAST();
    }

    /// <summary>Hold from a key: allowed exactly when the hold button would take the press.</summary>
    protected void holdKey()
    {
        if (!isPlaying || holdBtn == null) return;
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

    // =====================================================================================
    // Controls: repeat gate, pad, layout
    // =====================================================================================

    /// <summary>The auto-repeat of held directions. False ends the calling move without acting.</summary>
    protected bool repeatGate(int code)
    {
        if (code == 3)
        {
            if (padPressTime > 0) { padPressTime -= 2 * Time.deltaTime; return false; }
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
        if (pressNum == code) padPressTime = delayTime;
        else
        {
            if (code != 4) playSnd("snd_rot", 0.5f);
            padPressTime = firstDelayTime;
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
        if (boxPoint != null) boxPoint.localPosition = new Vector3(1000, 0, 0);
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
        if (boxPoint != null) boxPoint.localPosition = new Vector3(kx, ky, 0);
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

    // =====================================================================================
    // Hold, next, ghost
    // =====================================================================================

    public void showPreview()
    {
        if (current == null) return;
        current.makeMoveBlock(moveBlock.blockNum, moveBlock.rotNum);
        previewPos();
    }

    /// <summary>Drops the ghost from the falling piece's position as a hard drop would.</summary>
    public void previewPos()
    {
        if (current == null) return;
        current.gameObject.localPosition = dropSpot(piecePos, current.centerY);
    }

    public void hold()
    {
        playSnd("snd_rot", 0.5f);
        if (holdBtn == null || holdBlock == null) return;
        bool first = !isHold;
        if (isHold)
        {
            int n = holdBlock.blockNum, r = holdBlock.rotNum;
            holdBlock.makeMoveBlock(moveBlock.blockNum, moveBlock.rotNum);
            moveBlock.makeMoveBlock(n, r);
        }
        else
        {
            holdBlock.gameObject.SetActive(true);
            holdBlock.makeMoveBlock(moveBlock.blockNum, moveBlock.rotNum);
            moveBlock.makeMoveBlock(nextBlock.blockNum, nextBlock.rotNum);
        }
        placeAtSpawn();
        if (first) drawNext();
        showPreview();
        isHold = true;
        holdDisable();
    }

    public void holdEnable() => setHoldButton(true, 1f);

    public void holdDisable() => setHoldButton(false, 0.5f);

    private void setHoldButton(bool on, float alpha)
    {
        if (holdBtn == null) return;
        var b = holdBtn.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
        var s = holdBtn.GetComponent<UISprite>();
        if (s != null) s.alpha = alpha;
    }

    public void hideHold()
    {
        if (holdBtn == null) return;
        isHold = false;
        holdBlock?.gameObject.SetActive(false);
    }

    // =====================================================================================
    // Landing
    // =====================================================================================

    /// <summary>Starts the landing; it runs on later frames.</summary>
    public virtual void parkBlock()
    {
        _landing = StartSequence(landing());
    }

    /// <summary>Whether a landing sequence is running (from the piece's write to the next spawn).</summary>
    public bool landingRunning => _landing != null && _landing.IsRunning;

    /// <summary>Cell-cleared hook: each cell of a full row, after its board value is cleared and
    /// before its picture is hidden.</summary>
    protected virtual void onCellCleared(Block_BG cell, int kind) { }

    /// <summary>Landing-end hook: once near the end of every landing, with the number of full rows.</summary>
    protected virtual void onLandingEnd(int rows) { }

    /// <summary>Runs after the next piece has come in, as the last step of every landing.</summary>
    protected virtual void onLandingDone() { }

    /// <summary>Where the best score is stored.</summary>
    protected virtual string bestScoreKey => PrefKeys.bestScore;

    protected IEnumerator landing()
    {
        // Step 1: write the piece and flash it.
        if (current != null) current.gameObject.localPosition = GhostAway;
        setHoldTouch(false);
        isPark = true;
        writePiece();
        moveBlock.showBling();
        yield return Wait02;

        // Step 2: scan the rows from the bottom.
        piecePos = PieceAway;
        playSnd("snd_park", 0.2f);
        fillLine = 0;
        getScore = 0;
        startFillLine = 0;
        // The snapshot is rewritten whole before a row drop reads it, so the same arrays serve every landing.
        if (copyGrid.GetLength(0) != h || copyGrid.GetLength(1) != w) copyGrid = new int[h, w];
        lineNumArr.Clear();
        for (int i = 0; i < h; i++)
        {
            int count = 0;
            for (int k = 0; k < w; k++) if (grid[i, k] == 1) count++;
            if (count < w) continue;
            lineNumArr.Add(i);
            if (startFillLine == 0) startFillLine = i + 1;
            if (fillLine == 0) takeSnapshot();
            fillLine++;
            for (int k = 0; k < w; k++)
            {
                var cell = blocks[i, k];
                grid[i, k] = 0;
                onCellCleared(cell, cell.blockNum);
                cell.hide();
                spawnEffect(effect, cell.gameObject.localPosition);
            }
            yield return Wait02;
            // Step 3: the row's sound, pop-up, count and speed-up.
            playSnd("snd_break", 0.5f);
            var popup = spawnEffect(scoreEffect, new Vector3(-76, GRID.size * i - 337, 0));
            // At level 0 the pop-up keeps its own text.
            if (popup != null && Vars.level > 0)
            {
                var label = popup.GetComponentInChildren<UILabel>();
                if (label != null) label.text = "100 + " + Vars.level;
            }
            lines++;
            getScore += 100 + Vars.level;
            if (lines % 5 == 0) downTime = speedUp(downTime);
        }
        yield return Wait02;

        // Step 4: drop the rows, count the points, bring the next piece.
        if (fillLine >= 1) dropRows();
        if (fillLine >= 2)
        {
            showCombo(fillLine);
            score += getScore * fillLine;
            showScore();
            reportScoreAchievements();
            updateBestScore();
            onLandingEnd(fillLine);
        }
        else
        {
            onLandingEnd(fillLine);
            score += getScore;
            showScore();
            updateBestScore();
        }
        makeMoveBlock();
        onLandingDone();
    }

    /// <summary>Writes the falling piece into the board; squares above the top row are lost.</summary>
    protected void writePiece()
    {
        if (!gridCorner(piecePos, out int baseRow, out int baseCol)) return;
        var g = moveBlock.blockGrid;
        for (int r = 0; r < g.GetLength(0); r++)
            for (int c = 0; c < g.GetLength(1); c++)
            {
                if (g[r, c] != 1) continue;
                int row = baseRow + r, col = baseCol + c;
                if (row >= h || row < 0 || col < 0 || col >= w) continue;
                grid[row, col] = 1;
                blocks[row, col].show(moveBlock.blockNum);
            }
    }

    protected void takeSnapshot()
    {
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                copyGrid[r, c] = blocks[r, c].blockNum;
    }

    /// <summary>Every remaining cell falls by the number of full rows below it, keeping its kind.</summary>
    protected void dropRows()
    {
        int shift = 0;
        for (int i = startFillLine - 1; i < h; i++)
        {
            for (int j = 0; j < w; j++)
            {
                if (grid[i, j] != 1) continue;
                grid[i, j] = 0;
                blocks[i, j].hide();
                grid[i - shift, j] = 1;
                blocks[i - shift, j].show(copyGrid[i, j]);
            }
            if (lineNumArr.Contains(i)) shift++;
        }
    }

    /// <summary>The gravity interval after a fifth row, in single precision; it stops near 0.0965 s.</summary>
    public static float speedUp(float d)
    {
        if (d > 0.5f) return d + d / -5f;
        if (d > 0.3f) return d + d / -10f;
        if (d > 0.2f) return d + d / -15f;
        if (d > 0.15f) return d + d / -20f;
        if (d > 0.1f) return d + d / -25f;
        return d;
    }

    protected void showCombo(int rows)
    {
        if (comboImg == null) return;
        comboImg.gameObject.SetActive(true);
        comboImg.spriteName = "x" + rows;
        comboImg.GetComponent<UIAnimation>()?.Play("COMBO");
    }

    protected void showScore()
    {
        if (scoreTxt != null) scoreTxt.text = score.ToString();
    }

    protected void reportScoreAchievements()
    {
        int n = score >= 50000 ? 4 : score >= 30000 ? 3 : score >= 10000 ? 2 : score >= 5000 ? 1 : score >= 3000 ? 0 : -1;
        if (n >= 0) ads?.achivementComplete(n);
    }

    protected void updateBestScore()
    {
        if (score <= bestScore) return;
        bestScore = score;
        if (bestTxt != null) bestTxt.text = bestScore.ToString();
        PlayerPrefs.SetInt(bestScoreKey, bestScore);
    }

    private void setHoldTouch(bool on)
    {
        var b = holdBtn?.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
    }

    /// <summary>Copies an effect template into the effect layer at a position; null without a template.</summary>
    protected GameObject spawnEffect(GameObject template, Vector3 at)
    {
        if (template == null || effectPanel == null) return null;
        var e = GameObject.Instantiate(template, effectPanel);
        e.localPosition = at;
        return e;
    }

    // =====================================================================================
    // Pause, continue, result
    // =====================================================================================

    /// <summary>Starts a game (the mode's own start).</summary>
    public abstract void gameReset();

    public void pauseClick()
    {
        playSnd("snd_rot", 0.5f);
        Invoke(nameof(pauseGame), 0.3f);
    }

    public void resumeClick()
    {
        playSnd("snd_rot", 0.5f);
        Invoke(nameof(resumeGame), 0.3f);
    }

    public void replayClick()
    {
        playSnd("snd_rot", 0.5f);
        stopMusic();
        Invoke(nameof(replayGame), 0.3f);
    }

    public void homeClick()
    {
        playSnd("snd_rot", 0.5f);
        Invoke(nameof(goHome), 0.3f);
    }

    public virtual void pauseGame()
    {
        resultObj?.SetActive(false);
        handBtn?.SetActive(true);
        helpTxt?.SetActive(true);
        pauseMusic();
        pause = true;
        if (resultTxt != null) resultTxt.text = "PAUSE";
        setTitlePicture("title_pause_");
        if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        showAt(homeBtn, -150, -220);
        showAt(resumeBtn, 0, -220);
        showAt(replayBtn, 150, -220);
        ads?.bannerShow_2();
    }

    public void resumeGame()
    {
        ads?.bannerShow_1();
        unpauseMusic();
        pause = false;
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
    }

    public virtual void replayGame()
    {
        isContinued = false;
        continueCount = 3;
        showAd = true;
        ads?.ShowInterstitialAd();
        gameReset();
    }

    public virtual void goHome()
    {
        ads?.ShowInterstitialAd();
        stopMusic();
        SceneManager.LoadScene("Title");
    }

    /// <summary>Reports the best score when the game is finally over.</summary>
    protected virtual void sendFinalScore() { }

    /// <summary>Top-out: the continue offer, or the final result when no continue is possible.</summary>
    public virtual void gameOver()
    {
        gameEnd = true;
        continueCost = 30 + 10 * continueTime;
        continueTime++;
        if (continueCostTxt != null) continueCostTxt.text = "-" + continueCost;
        if (isContinue || continueTime >= 500 || continueCount <= 0)
        {
            handBtn?.SetActive(false);
            helpTxt?.SetActive(false);
            stopMusic();
            sendFinalScore();
            playSnd("snd_gameover", 0.5f);
            pause = true;
            if (resultTxt != null) resultTxt.text = "GAME\nOVER";
            setTitlePicture("title_result_");
            if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
            showAt(homeBtn, -100, -370);
            showAt(replayBtn, 100, -370);
            resumeBtn?.SetActive(false);
            if (resultObj != null)
            {
                resultObj.SetActive(true);
                setChildLabel(resultObj, "curScore", score);
                setChildLabel(resultObj, "bestScore", bestScore);
            }
            ads?.bannerShow_2();
            isContinue = false;
            return;
        }
        pauseMusic();
        isContinued = true;
        if (continuePanel != null) continuePanel.localPosition = Vector3.Zero;
        playSnd("snd_continue", 0.3f);
        if (continueBtn != null)
        {
            var s = continueBtn.GetComponent<UISprite>();
            if (s != null) s.alpha = 1f;
            var b = continueBtn.GetComponent<UIButton>();
            if (b != null) b.isEnabled = true;
        }
        notReady?.gameObject.SetActive(false);
        if (Vars.starCount < continueCost)
        {
            if (continueCountTxt != null)
            {
                continueCountTxt.gameObject.SetActive(true);
                continueCountTxt.text = continueCount.ToString();
            }
            shopBtn?.SetActive(false);
            continueBtn_ad?.SetActive(true);
        }
        else
        {
            shopBtn?.SetActive(true);
            continueBtn_ad?.SetActive(false);
            continueCountTxt?.gameObject.SetActive(false);
        }
    }

    public void continueOk()
    {
        // A menu press acts 0.2 s later: the offer may have been declined meanwhile.
        if (!isContinued) return;
        if (Vars.starCount < continueCost)
        {
            openShop();
            return;
        }
        Vars.starCount -= continueCost;
        PlayerPrefs.SetInt(PrefKeys.star, Vars.starCount);
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString();
        ads?.bannerShow_1();
        continueGame();
    }

    public void continueOk_ad()
    {
        if (!isContinued) return;
        continueCount--;
        var services = ads;
        if (services != null && services.IsInterstisialsAdReady2) services.ShowInterstitialAd2();
        else continueGame();
    }

    /// <summary>Continue taken: empty the board from the top and go on with the same game.</summary>
    public virtual void continueGame()
    {
        // The continue advert reports its close by name; a second report must not clear twice.
        if (clearingRunning) return;
        // The back key may decline the offer while the continue advert shows; its close must not
        // bring a game back from its result.
        if (!isContinued) return;
        piecePos = PieceAway;
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        unpauseMusic();
        _clearing = StartSequence(continueClear());
    }

    /// <summary>Whether the board is being emptied after a continue.</summary>
    public bool clearingRunning => _clearing != null && _clearing.IsRunning;

    protected virtual IEnumerator continueClear()
    {
        for (int i = h - 1; i >= 0; i--)
        {
            for (int j = 0; j < w; j++)
            {
                if (grid[i, j] == 0) continue;
                grid[i, j] = 0;
                blocks[i, j].hide();
                spawnEffect(effect, blocks[i, j].gameObject.localPosition);
            }
            if (i % 3 == 0)
            {
                playSnd("snd_break", 0.2f);
                yield return Wait02;
            }
        }
        makeMoveBlock();
        pause = false;
        // A top-out can come from a landing that finished under the pause screen: play goes on
        // without it.
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        gameEnd = false;
        isContinued = false;
    }

    /// <summary>Declines the continue: the final result.</summary>
    public void continueClose()
    {
        // Declining while the board is being cleared must not let the clearing resume the game
        // under the result screen.
        if (_clearing != null) { StopSequence(_clearing); _clearing = null; }
        isContinued = false;
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        isContinue = true;
        gameOver();
    }

    public void openShop()
    {
        playSnd("snd_btn", 1f);
        isShop = true;
        var root = GameObject.Find("UI Root");
        if (shopPanel == null) return;
        var shop = GameObject.Instantiate(shopPanel, root);
        shop.name = "shop";
        shop.SetActive(true);
        shop.SendMessage("setTarget", gameObject);
        if (starCountTxt != null) shop.SendMessage("setStarTxt", starCountTxt);
    }

    public void shopCloseBtn()
    {
        playSnd("snd_btn", 1f);
        isShop = false;
        GameObject.Destroy(GameObject.Find("shop"));
    }

    /// <summary>The app was paused or resumed: a game in play goes to the pause screen.</summary>
    public virtual void APP_PAUSE()
    {
        if (gameEnd || showAd) return;
        pauseGame();
    }

    /// <summary>Stops the running landing and clearing, so a new game starts from a quiet board.</summary>
    protected void stopPlaySequences()
    {
        if (_landing != null) { StopSequence(_landing); _landing = null; }
        if (_clearing != null) { StopSequence(_clearing); _clearing = null; }
    }

    protected void setTitlePicture(string prefix)
    {
        if (resultImg == null) return;
        resultImg.spriteName = prefix + Vars.countryCode;
        resultImg.MakePixelPerfect();
    }

    protected static void showAt(GameObject o, float x, float y)
    {
        if (o == null) return;
        o.SetActive(true);
        o.localPosition = new Vector3(x, y, 0);
    }

    private static void setChildLabel(GameObject parent, string child, int value)
    {
        var label = parent.FindChild(child)?.GetComponentInChildren<UILabel>();
        if (label != null) label.text = value.ToString();
    }

    // =====================================================================================
    // Reading the play field (bots, tests, benchmarks)
    // =====================================================================================

    /// <summary>The board cell [row, column] on which a piece's origin stands, or null off the board.</summary>
    public (int row, int col)? originCell(MoveBlock piece)
    {
        var cell = getGrid(piece.gameObject.localPosition);
        return cell == null ? null : (cell.x, cell.y);
    }

    /// <summary>The board cells [row, column] covered by the falling piece (rows above 18 included).</summary>
    public List<(int row, int col)> pieceCells()
    {
        var list = new List<(int, int)>(4);
        if (!gridCorner(piecePos, out int baseRow, out int baseCol)) return list;
        var g = moveBlock.blockGrid;
        for (int r = 0; r < g.GetLength(0); r++)
            for (int c = 0; c < g.GetLength(1); c++)
                if (g[r, c] == 1) list.Add((baseRow + r, baseCol + c));
        return list;
    }
}
