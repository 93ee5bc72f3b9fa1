using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Scenes;

/// <summary>
/// Places a play screen for the window (<see cref="PlayLayout"/>): a portrait window keeps the
/// layout the scene was built with; a landscape one moves the board, the columns beside it and the
/// panels over it, and both follow every resize. Every object keeps its children's positions: the
/// board's cells, the pieces and the effects stay in the board's own coordinates, so the play
/// field's arithmetic is the same at every size.
/// </summary>
public sealed class PlayScreenLayout : Behaviour, ILayoutFollower
{
    public PlayFieldController controller;
    /// <summary>The battle's two boards.</summary>
    public bool battle;

    /// <summary>Objects in the board's own coordinates: they scale and move with it.</summary>
    public readonly List<GameObject> board = new();
    /// <summary>The opponent's board (battle), in its own small coordinates.</summary>
    public GameObject guestBoard;
    /// <summary>The opponent's frame drawn in landscape (at the own board's size) and the small one.</summary>
    public GameObject guestFrameWide, guestFrameSmall;
    public GameObject myCard, guestCard;
    /// <summary>The hold and the player's figures (one side), and the next piece and the pause
    /// button (the other side), each with the rectangle it takes in the scene's coordinates.</summary>
    public readonly List<Item> figures = new(), side = new();
    /// <summary>Panels over the board: drawn larger in landscape.</summary>
    public readonly List<GameObject> panels = new();
    /// <summary>Objects that stand elsewhere in landscape (the hold button beside its box).</summary>
    public readonly List<(GameObject obj, Vector3 landscape)> moved = new();

    public PlayLayout current { get; private set; }
    /// <summary>Told after every layout (portrait included): the scene aims what depends on it.</summary>
    public Action<PlayLayout> arranged;

    public sealed class Item
    {
        public GameObject obj;
        /// <summary>Its rectangle as built (portrait), and the one it takes in landscape.</summary>
        public LayoutBox bounds, landscapeBounds;
    }

    private readonly Dictionary<GameObject, (Vector3 pos, Vector3 scale)> _built = new(ReferenceEqualityComparer.Instance);
    private Vector3 _bg2At;
    private TouchControls _touch;
    private bool _padShown;

    /// <summary>Put on the play screen once its shared objects are built (before any start).</summary>
    public static PlayScreenLayout Attach(PlayFieldController c, GameObject root)
    {
        var l = new GameObject("screenLayout", root).AddComponent<PlayScreenLayout>();
        l.controller = c;
        if (c.bg2 != null) l._bg2At = c.bg2.localPosition;
        return l;
    }

    /// <summary>A thing beside the board: the hold and figures side, or the next and pause side.</summary>
    public void AddFigure(GameObject o, LayoutBox bounds, LayoutBox? landscapeBounds = null) =>
        figures.Add(new Item { obj = o, bounds = bounds, landscapeBounds = landscapeBounds ?? bounds });

    public void AddSide(GameObject o, LayoutBox bounds) => side.Add(new Item { obj = o, bounds = bounds, landscapeBounds = bounds });

    public override void Start()
    {
        _touch = gameObject.parent?.FindChild("touchControls")?.GetComponent<TouchControls>()
                 ?? GameObject.Find("touchControls")?.GetComponent<TouchControls>();
        ApplyLayout(ScreenLayout.Current);
    }

    public override void Update()
    {
        // The pad comes and goes (a key hides it, the mouse brings it back): the columns make room.
        if (Screen.landscape && padShown != _padShown) ApplyLayout(ScreenLayout.Current);
    }

    private bool padShown => _touch == null ? controller?.boxBtn != null && controller.boxBtn.activeSelf : !_touch.hidden;

    public void ApplyLayout(ScreenLayout layout)
    {
        if (controller == null) return;
        remember();
        // The narrow-screen root (1400 high) is set again by setPos when the shape still needs it.
        var root = GameObject.Find("UI Root")?.GetComponent<UIRoot>();
        if (root != null && root.minimumHeight == 1400 && !Vars.resize)
        {
            root.minimumHeight = 1280;
            root.maximumHeight = 1280;
        }
        restore();
        if (controller.bg2 != null) controller.bg2.localPosition = _bg2At;
        controller.setPos();
        controller.setButtonPos();
        _padShown = padShown;
        current = compute(layout, _padShown);
        if (current.Landscape) arrange(current);
        arranged?.Invoke(current);
    }

    /// <summary>The layout this screen takes at a size, with the pad shown or not.</summary>
    public PlayLayout compute(ScreenLayout layout, bool withPad)
    {
        bool left = Vars.hand == 1;
        var figs = figures.Where(i => i.obj.activeSelf).Select(i => i.landscapeBounds).ToList();
        var sides = side.Where(i => i.obj.activeSelf).Select(i => i.landscapeBounds).ToList();
        if (!battle) return PlayLayout.Single(layout, withPad, left, figs, sides);
        var card = myCard != null ? CardBox : default;
        return PlayLayout.Battle(layout, withPad, left, figs, card, sides);
    }

    /// <summary>An in-game player card's rectangle around its centre.</summary>
    public static readonly LayoutBox CardBox = LayoutBox.Around(0, 0, 270, 84);

    private void remember()
    {
        void keep(GameObject o)
        {
            if (o != null && !_built.ContainsKey(o)) _built[o] = (o.localPosition, o.localScale);
        }
        foreach (var o in board) keep(o);
        foreach (var i in figures) keep(i.obj);
        foreach (var i in side) keep(i.obj);
        foreach (var o in panels) keep(o);
        foreach (var (o, _) in moved) keep(o);
        foreach (var o in padObjects) keep(o);
        keep(guestBoard);
        keep(myCard);
        keep(guestCard);
    }

    /// <summary>Back to the layout as built; panels keep where the game put them (shown or parked).</summary>
    private void restore()
    {
        var pads = padObjects.ToArray();
        foreach (var (o, t) in _built)
        {
            // Panels stand where the game put them (shown or parked); the pad where the controls put it.
            if (!panels.Contains(o) && Array.IndexOf(pads, o) < 0) o.localPosition = t.pos;
            o.localScale = t.scale;
        }
        guestFrameWide?.SetActive(false);
        guestFrameSmall?.SetActive(true);
    }

    private void arrange(PlayLayout l)
    {
        float s = l.BoardScale;
        var centre = new Vector2(PlayLayout.BoardFrame.CentreX, PlayLayout.BoardFrame.CentreY);
        var shift = l.BoardCentre - centre * s;
        foreach (var o in board)
        {
            var (p, q) = _built[o];
            o.localPosition = new Vector3(shift.X + p.X * s, shift.Y + p.Y * s, p.Z);
            o.localScale = new Vector3(q.X * s, q.Y * s, q.Z);
        }
        foreach (var (o, at) in moved) o.localPosition = at;
        scalePad(l.PadScale);
        place(figures.Where(i => i.obj.activeSelf).ToList(), l.Figures, l.ItemScale);
        place(side.Where(i => i.obj.activeSelf).ToList(), l.Side, l.ItemScale);
        foreach (var o in panels)
        {
            var q = _built[o].scale;
            o.localScale = new Vector3(q.X * l.PanelScale, q.Y * l.PanelScale, q.Z);
        }
        if (battle) arrangeGuest(l);
    }

    /// <summary>The pad and the rotate button shrink towards their own bottom corners.</summary>
    private void scalePad(float k)
    {
        if (k >= 1f) return;
        float e = ScreenLayout.Current.HalfWidth, b = -ScreenLayout.HalfHeight;
        foreach (var o in padObjects)
        {
            if (o == null) continue;
            var p = o.localPosition;
            float cx = p.X < 0 ? -e : e;
            o.localPosition = new Vector3(cx + (p.X - cx) * k, b + (p.Y - b) * k, p.Z);
            var q = _built[o].scale;
            o.localScale = new Vector3(q.X * k, q.Y * k, q.Z);
        }
    }

    private IEnumerable<GameObject> padObjects => new[] { controller.boxBtn, controller.l_btn, controller.r_btn, controller.d_btn, controller.fastDownBtn, controller.lotBtn };

    private void place(List<Item> items, LayoutBox[] boxes, float k)
    {
        for (int i = 0; i < items.Count && i < boxes.Length; i++)
        {
            var o = items[i].obj;
            var b = items[i].landscapeBounds;
            var (p, q) = _built[o];
            o.localScale = new Vector3(q.X * k, q.Y * k, q.Z);
            o.localPosition = new Vector3(boxes[i].CentreX - k * (b.CentreX - p.X), boxes[i].CentreY - k * (b.CentreY - p.Y), p.Z);
        }
    }

    /// <summary>The opponent's cells are built small (a twelfth-unit pitch); in landscape they grow
    /// to the own board's cell size beside it.</summary>
    private void arrangeGuest(PlayLayout l)
    {
        float s = l.BoardScale;
        if (guestBoard != null)
        {
            float g = GRID.size / GuestPitch * s;
            var c = GuestCellsCentre;
            guestBoard.localPosition = new Vector3(l.GuestCentre.X - c.X * g, l.GuestCentre.Y - c.Y * g, 0);
            guestBoard.localScale = new Vector3(g, g, 1);
        }
        if (guestFrameWide != null)
        {
            guestFrameWide.SetActive(true);
            guestFrameWide.localPosition = new Vector3(l.GuestCentre.X, l.GuestCentre.Y, 0);
            guestFrameWide.localScale = new Vector3(s, s, 1);
        }
        guestFrameSmall?.SetActive(false);
        float cs = l.MyCard.Width / CardBox.Width;
        if (myCard != null)
        {
            myCard.localPosition = new Vector3(l.MyCard.CentreX, l.MyCard.CentreY, 0);
            myCard.localScale = new Vector3(cs, cs, 1);
        }
        if (guestCard != null)
        {
            guestCard.localPosition = new Vector3(l.GuestCard.CentreX, l.GuestCard.CentreY, 0);
            guestCard.localScale = new Vector3(cs, cs, 1);
        }
    }

    /// <summary>The opponent board's cell pitch and the centre of its cells in its own coordinates.</summary>
    public const float GuestPitch = GRID.size / 3.5f;
    public static readonly Vector2 GuestCellsCentre = new(GuestPitch * 5 - 62, GuestPitch * 9 - 292);
}
