using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>
/// The stage-select screen (scene "StageSelect", object "SelectStagePanel"): all stages as buttons
/// in one scrolling grid, scrolled to the player's next stage: four columns on an upright screen,
/// more on a wide one (the grid is laid out again when the window changes shape). Cleared stages
/// and the current one open stage mode; later ones are locked. Only the rows on screen are
/// switched on, so the screen draws a few dozen buttons whatever the number of stages.
/// </summary>
public sealed class SelectStagePanel : Behaviour, Quadfall.Scenes.ILayoutFollower
{
    public GameObject btns;
    public GameObject btnTemplate;
    public GameObject bgObj;
    public ScrollSpring spring;
    public UISprite dragBg;
    public StageBtn[] stagebtns { get; private set; } = Array.Empty<StageBtn>();
    public UILabel starCountTxt;
    public GameObject adBtn;
    /// <summary>The header's title, back and promotion buttons, placed by the width of the screen.</summary>
    public GameObject titleObj, backBtnObj, moreBtnObj;
    /// <summary>The keyboard and gamepad cursor drawn over the chosen button.</summary>
    public GameObject focusFrame;
    /// <summary>The other game of the maker that the promotion button opens (setting "promo.url").</summary>
    public static string promoUrl => Settings.Get("promo.url", "https://play.google.com/store/apps/details?id=com.quadfall.more");

    /// <summary>Columns on an upright screen.</summary>
    public const int Columns = 4;
    /// <summary>The most columns a wide screen gets (a row stays easy to read across).</summary>
    public const int MaxColumns = 12;
    public const float ColumnPitch = 155f;
    public const float RowPitch = 160f;
    /// <summary>Where the rows may show: below the header, above the footer (UI units; a button is 120 high).</summary>
    public const float ListTop = 400f, ListBottom = -530f;

    /// <summary>The buttons hang in rows of four, the rows in pages of eight: the renderer and the
    /// input skip a switched-off page or row whole, so the screen costs what its visible rows cost.</summary>
    public const int RowsPerPage = 8;
    private GameObject[] _rows = Array.Empty<GameObject>();
    private GameObject[] _pages = Array.Empty<GameObject>();

    public int focusIndex { get; private set; }
    /// <summary>Columns of the grid as laid out now.</summary>
    public int columns = Columns;
    private int _lo = 0, _hi = -1;
    private bool _leaving;

    // Dragging with the mouse (or a finger).
    private bool _dragging;
    private bool _dragMoved;
    private float _dragStartY, _dragStartScroll, _lastPointerY, _velocity;
    private float _repeatTime;
    private KeyCode _repeatKey;

    public override void Awake()
    {
        if (Vars.firstScreenSetup()) AdMobManager.Instance?.Init();
    }

    public override void Start()
    {
        if (btns != null)
            for (int i = btns.childCount - 1; i >= 0; i--) GameObject.Destroy(btns.GetChild(i));
        int max = Vars.maxStage;
        stagebtns = new StageBtn[max];
        columns = columnsFor(UIInput.UIWidth);
        makeRows(max);
        placeHeader();
        for (int i = 0; i < max; i++)
        {
            int n = i + 1;
            var copy = GameObject.Instantiate(btnTemplate, _rows[i / columns]);
            copy.name = "STAGE " + n;
            var b = copy.GetComponent<StageBtn>();
            b.stageNum = n;
            if (b.stageTxt != null) b.stageTxt.text = n.ToString();
            stagebtns[i] = b;
            bool current = i == Vars.curLevel;
            bool locked = !current && !(i < Vars.curLevel || Vars.isTest);
            b.stageSet(n, locked, current);
            copy.localPosition = buttonPosition(i, columns);
        }
        if (dragBg != null) dragBg.height = rowsOf(max, columns) * (int)RowPitch;
        focusIndex = Math.Clamp(Vars.curLevel, 0, Math.Max(0, max - 1));
        scrollTo(scrollTarget(Vars.curLevel, max, columns));
        if (ads != null && ads.isRewardAdsReady()) enableAdBtn(); else disableAdBtn();
        cull();
        placeFocus();
    }

    private static AdMobManager ads => Singleton<AdMobManager>.Instance;

    /// <summary>Empty rows and pages for <paramref name="max"/> buttons in <see cref="columns"/> columns.</summary>
    private void makeRows(int max)
    {
        int rowCount = rowsOf(max, columns);
        _rows = new GameObject[rowCount];
        _pages = new GameObject[(rowCount + RowsPerPage - 1) / RowsPerPage];
        for (int p = 0; p < _pages.Length; p++)
        {
            _pages[p] = new GameObject("page_" + p, btns);
            _pages[p].SetActive(false);
        }
        for (int r = 0; r < rowCount; r++)
        {
            _rows[r] = new GameObject("row_" + r, _pages[r / RowsPerPage]);
            _rows[r].SetActive(false);
        }
        _lo = 0;
        _hi = -1;
    }

    /// <summary>How many columns a screen this many UI units wide gets: four upright, and on a wider
    /// screen as many as fit beside a margin for the header's buttons, up to <see cref="MaxColumns"/>.</summary>
    public static int columnsFor(float uiWidth) =>
        Math.Clamp((int)((uiWidth - 240f) / ColumnPitch), Columns, MaxColumns);

    public static int rowsOf(int maxStage, int cols) => (maxStage + cols - 1) / cols;

    /// <summary>A button's place: columns centred (four at x −230, −75, 80, 235), rows 160 apart down from y 320.</summary>
    public static Vector3 buttonPosition(int i, int cols = Columns) =>
        new((i % cols) * ColumnPitch - (cols - 1) * ColumnPitch / 2 + 2.5f, 320 - RowPitch * (i / cols), 0);

    /// <summary>Where the list glides to: the row of the current stage near the top, never past the end.</summary>
    public static int scrollTarget(int curLevel, int maxStage, int cols = Columns)
    {
        int a = curLevel / cols * (int)RowPitch;
        int b = rowsOf(maxStage, cols) * (int)RowPitch - 960;
        int d = Math.Min(a, b);
        if (d >= 1) d -= 40;
        return d;
    }

    /// <summary>The furthest the list can scroll: the last row just above the footer.</summary>
    public float maxScroll => Math.Max(0, rowsOf(Vars.maxStage, columns) * RowPitch - 960);

    /// <summary>The header over the grid: the back button at the left, the promotion button at the
    /// right (at the screen's edges when upright, over the grid's outer columns when wide) and the
    /// title between them, as large as the room left allows.</summary>
    private float _headerWidth;

    private void placeHeader()
    {
        _headerWidth = UIInput.UIWidth;
        float y = Quadfall.Scenes.StageSelectScene.HeaderY;
        float edge = columns <= Columns ? UIInput.UIWidth / 2 - 16 : buttonPosition(columns - 1, columns).X + 60;
        float backW = backBtnObj?.GetComponent<UISprite>()?.width ?? 88;
        float moreW = moreBtnObj?.GetComponent<UISprite>()?.width ?? 192;
        set(backBtnObj, -edge + backW / 2, y);
        set(moreBtnObj, edge - moreW / 2, y);
        if (titleObj == null) return;
        float left = -edge + backW + 12, right = edge - moreW - 12;
        var t = titleObj.GetComponent<UISprite>();
        var (pw, ph) = Assets.SpriteSize(t.spriteName);
        float w = Math.Max(40, Math.Min(pw, right - left));
        t.width = (int)w;
        t.height = (int)(w * ph / pw);
        // Centred on the screen when there is room, else in the gap between the buttons.
        float x = Math.Clamp(0, left + w / 2, Math.Max(left + w / 2, right - w / 2));
        set(titleObj, x, y);

        static void set(GameObject o, float x, float y)
        {
            if (o != null) o.localPosition = new Vector3(x, y, 0);
        }
    }

    public void ApplyLayout(Quadfall.Scenes.ScreenLayout layout) => relayout();

    /// <summary>Lays the grid out again for the screen's width: the buttons move into rows of the new
    /// column count, the focused stage stays in view.</summary>
    private void relayout()
    {
        int cols = columnsFor(UIInput.UIWidth);
        if (cols == columns || btns == null)
        {
            if (columns <= Columns && UIInput.UIWidth != _headerWidth) placeHeader();
            return;
        }
        var oldPages = _pages;
        columns = cols;
        makeRows(stagebtns.Length);
        for (int i = 0; i < stagebtns.Length; i++)
        {
            var o = stagebtns[i].gameObject;
            o.SetParent(_rows[i / columns]);
            o.localPosition = buttonPosition(i, columns);
        }
        foreach (var page in oldPages) GameObject.Destroy(page);
        placeHeader();
        if (dragBg != null) dragBg.height = rowsOf(stagebtns.Length, columns) * (int)RowPitch;
        if (spring != null) spring.enabled = false;
        btns.localPosition = new Vector3(btns.localPosition.X, Math.Clamp(scrollY, 0, maxScroll), 0);
        keepFocusInView();
    }

    public float scrollY => btns != null ? btns.localPosition.Y : 0f;

    private void scrollTo(float y)
    {
        if (btns == null) return;
        y = Math.Clamp(y, 0, Math.Max(maxScroll, scrollTarget(Vars.curLevel, Vars.maxStage)));
        spring = ScrollSpring.Begin(btns, new Vector3(btns.localPosition.X, y, 0), 8f);
    }

    private void scrollBy(float dy) => scrollTo((spring != null && spring.enabled ? spring.target.Y : scrollY) + dy);

    // ----- every frame -----

    public override void Update()
    {
        if (_leaving) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.PadFaceRight) || Input.GetKeyDown(KeyCode.Backspace))
        {
            backMenu();
            return;
        }
        readWheel();
        readDrag();
        readKeys();
        cull();
        placeFocus();
    }

    private void readWheel()
    {
        float notches = Input.mouseScrollDelta;
        if (notches != 0f) scrollBy(-notches * RowPitch);
    }

    private void readDrag()
    {
        float y = UIInput.ScreenToUI(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)).Y;
        if (Input.GetMouseButtonDown(0))
        {
            _dragging = true;
            _dragMoved = false;
            _dragStartY = y;
            _lastPointerY = y;
            _dragStartScroll = scrollY;
            _velocity = 0;
        }
        else if (_dragging && Input.GetMouseButton(0))
        {
            if (Math.Abs(y - _dragStartY) > 16f) _dragMoved = true;
            if (_dragMoved && btns != null)
            {
                if (spring != null) spring.enabled = false;
                float to = Math.Clamp(_dragStartScroll + (y - _dragStartY), -120f, maxScroll + 120f);
                btns.localPosition = new Vector3(btns.localPosition.X, to, 0);
                float dt = Math.Max(Time.deltaTime, 1e-4f);
                _velocity = _velocity * 0.5f + (y - _lastPointerY) / dt * 0.5f;
            }
            _lastPointerY = y;
        }
        else if (_dragging && !Input.GetMouseButton(0))
        {
            _dragging = false;
            // A flick glides on; the spring brings an overscroll back inside the list.
            if (_dragMoved) scrollTo(scrollY + _velocity * 0.25f);
            _dragMoved = false;
        }
    }

    /// <summary>Whether the pointer is dragging the list: a release then opens no stage.</summary>
    public bool isDragging => _dragMoved;

    private void readKeys()
    {
        int max = stagebtns.Length;
        if (max == 0) return;
        int before = focusIndex;
        if (pressed(KeyCode.RightArrow) || pressed(KeyCode.PadRight)) focusIndex++;
        if (pressed(KeyCode.LeftArrow) || pressed(KeyCode.PadLeft)) focusIndex--;
        if (pressed(KeyCode.DownArrow) || pressed(KeyCode.PadDown)) focusIndex += columns;
        if (pressed(KeyCode.UpArrow) || pressed(KeyCode.PadUp)) focusIndex -= columns;
        if (pressed(KeyCode.PageDown) || pressed(KeyCode.PadRightShoulder)) focusIndex += columns * 6;
        if (pressed(KeyCode.PageUp) || pressed(KeyCode.PadLeftShoulder)) focusIndex -= columns * 6;
        if (Input.GetKeyDown(KeyCode.Home)) focusIndex = 0;
        if (Input.GetKeyDown(KeyCode.End)) focusIndex = max - 1;
        focusIndex = Math.Clamp(focusIndex, 0, max - 1);
        if (focusIndex != before) keepFocusInView();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.PadFaceDown))
        {
            var b = stagebtns[focusIndex];
            if (!b.isLock) setStage(b.stageNum);
        }
    }

    /// <summary>A key press, repeated while held (after 0.35 s, every 0.07 s).</summary>
    private bool pressed(KeyCode k)
    {
        if (Input.GetKeyDown(k)) { _repeatKey = k; _repeatTime = 0.35f; return true; }
        if (_repeatKey != k || !Input.GetKey(k)) return false;
        _repeatTime -= Time.deltaTime;
        if (_repeatTime > 0) return false;
        _repeatTime = 0.07f;
        return true;
    }

    /// <summary>Scrolls just enough that the focused row lies between the header and the bottom.</summary>
    private void keepFocusInView()
    {
        float rowY = 320 - RowPitch * (focusIndex / columns);
        float target = spring != null && spring.enabled ? spring.target.Y : scrollY;
        float onScreen = rowY + target;
        // The whole button between the header and the footer.
        if (onScreen > ListTop - 70) target = ListTop - 70 - rowY;
        else if (onScreen < ListBottom + 70) target = ListBottom + 70 - rowY;
        if (focusIndex == 0) target = 0;
        scrollTo(target);
    }

    private void placeFocus()
    {
        if (focusFrame == null || stagebtns.Length == 0) return;
        var p = buttonPosition(focusIndex, columns);
        focusFrame.localPosition = new Vector3(p.X, p.Y + scrollY, 0);
    }

    /// <summary>Switches on the rows that show between the header and the footer (both are opaque
    /// and cover a row passing under them) and off the rows that left.</summary>
    public void cull()
    {
        int rows = _rows.Length;
        float s = scrollY;
        // Row r's button spans 320 − 160 r + s ± 60.
        int lo = Math.Max(0, (int)MathF.Floor((320 + s - 60 - ListTop) / RowPitch) + 1);
        int hi = Math.Min(rows - 1, (int)MathF.Ceiling((320 + s + 60 - ListBottom) / RowPitch) - 1);
        if (lo == _lo && hi == _hi) return;
        for (int r = _lo; r <= _hi; r++) if (r < lo || r > hi) setRow(r, false);
        for (int r = lo; r <= hi; r++) if (r < _lo || r > _hi) setRow(r, true);
        _lo = lo;
        _hi = hi;
    }

    private void setRow(int row, bool on)
    {
        _rows[row].SetActive(on);
        var page = _pages[row / RowsPerPage];
        if (on) { page.SetActive(true); return; }
        for (int r = row / RowsPerPage * RowsPerPage; r < Math.Min(_rows.Length, (row / RowsPerPage + 1) * RowsPerPage); r++)
            if (_rows[r].activeSelf) return;
        page.SetActive(false);
    }

    /// <summary>How many stage buttons are shown.</summary>
    public int activeButtons
    {
        get
        {
            int n = 0;
            foreach (var b in stagebtns) if (b.gameObject.activeInHierarchy) n++;
            return n;
        }
    }

    // ----- the buttons -----

    public void setStage(int stageNum)
    {
        if (_leaving || _dragMoved) return;
        if (stageNum < 1 || stageNum > stagebtns.Length || stagebtns[stageNum - 1].isLock) return;
        _leaving = true;
        playSnd("snd_rot", 0.5f);
        Vars.selectLevel = stageNum;
        SceneManager.LoadScene("Level2");
    }

    public void backMenu()
    {
        if (_leaving) return;
        _leaving = true;
        playSnd("snd_rot", 0.5f);
        SceneManager.LoadScene("Title");
    }

    public void moreClick()
    {
        playSnd("snd_rot", 0.5f);
        Application.OpenURL(promoUrl);
    }

    public void enableAdBtn()
    {
        showStars();
        if (adBtn == null) return;
        var b = adBtn.GetComponent<UIButton>();
        if (b != null) b.isEnabled = true;
        var s = adBtn.GetComponent<UISprite>();
        if (s != null) s.alpha = 1f;
    }

    public void disableAdBtn()
    {
        showStars();
        if (adBtn == null) return;
        var b = adBtn.GetComponent<UIButton>();
        if (b != null) b.isEnabled = false;
        var s = adBtn.GetComponent<UISprite>();
        if (s != null) s.alpha = 0.5f;
    }

    public void showAd()
    {
        disableAdBtn();
        playSnd("snd_btn", 1f);
        ads?.rewardAdsShow();
    }

    public void adWatchComplete()
    {
        Vars.starCount += 30;
        showStars();
        PlayerPrefs.SetInt(PrefKeys.star, Vars.starCount);
    }

    private void showStars()
    {
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString();
    }

    private static void playSnd(string key, float volume)
    {
        var player = Singleton<AudioManager>.Instance;
        if (player == null || Vars.soundSource == null) return;
        player.Play(Vars.soundSource.getSnd(key), volume);
    }
}
