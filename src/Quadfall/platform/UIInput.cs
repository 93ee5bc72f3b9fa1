using System.Numerics;

namespace Quadfall.Platform;

/// <summary>Turns the pointer into button presses, and pixels into UI units.</summary>
public static class UIInput
{
    private static UIButton _pressed;

    /// <summary>UI units the screen is high: the "UI Root"'s height, else 1280.</summary>
    public static int UIHeight
    {
        get
        {
            // By index: a foreach over the interface would make an enumerator every frame.
            var roots = Engine.RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                var root = r.GetComponent<UIRoot>();
                if (root != null && !r.IsDestroyed) return root.activeHeight;
            }
            return 1280;
        }
    }

    /// <summary>UI units the screen is wide.</summary>
    public static float UIWidth => Screen.width * (float)UIHeight / Screen.height;

    /// <summary>Pixel position (y up from the bottom) to UI units (0 at the centre, y up).</summary>
    public static Vector2 ScreenToUI(Vector2 px)
    {
        float k = (float)UIHeight / Screen.height;
        return new Vector2((px.X - Screen.width / 2) * k, (px.Y - Screen.height / 2) * k);
    }

    public static Vector2 UIToScreen(Vector2 ui)
    {
        float k = (float)Screen.height / UIHeight;
        return new Vector2(ui.X * k + Screen.width / 2, ui.Y * k + Screen.height / 2);
    }

    /// <summary>The topmost enabled button under a UI point, or null. While a full-screen panel is
    /// shown only its own buttons can be hit.</summary>
    public static UIButton HitTest(Vector2 ui)
    {
        UIButton hit = null;
        var modal = UIModal.Top;
        // A panel that has just come up takes no key pressed before it showed.
        if (UIModal.NoticeNewTop()) Input.DropKeyPresses();
        if (modal != null)
        {
            HitIn(modal.gameObject, ui, ref hit);
            return hit;
        }
        var roots = Engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) HitIn(roots[i], ui, ref hit);
        return hit;
    }

    private static void HitIn(GameObject o, Vector2 ui, ref UIButton hit)
    {
        if (o.IsDestroyed || !o.activeSelf || ParkedAside.IsParked(o)) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIButton b && b.isEnabled && b.Contains(ui)) hit = b;
        for (int i = 0; i < o.childCount; i++) HitIn(o.GetChild(i), ui, ref hit);
    }

    internal static void Process()
    {
        if (_pressed != null && _pressed.gameObject.IsDestroyed) _pressed = null;
        // A full-screen panel owns the keys: the back key is its own, the rest reach nothing.
        var modal = UIModal.Top;
        // A panel that has just come up takes no key pressed before it showed.
        if (UIModal.NoticeNewTop()) Input.DropKeyPresses();
        if (modal != null)
        {
            if (Input.GetRawKeyDown(KeyCode.Escape)) modal.Back();
            Input.HoldKeys();
        }
        if (Input.GetMouseButtonDown(0))
        {
            var ui = ScreenToUI(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
            var b = HitTest(ui);
            if (b != null)
            {
                _pressed = b;
                b.isPressed = true;
                if (b.pressScale != 1f)
                {
                    b.scaleBeforePress = b.gameObject.localScale;
                    b.gameObject.localScale = b.scaleBeforePress * new Vector3(b.pressScale, b.pressScale, 1);
                }
                b.Fire(b.onPress);
            }
        }
        if (Input.GetMouseButtonUp(0) && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.isPressed = false;
            if (b.pressScale != 1f) b.gameObject.localScale = b.scaleBeforePress;
            b.Fire(b.onRelease);
            var ui = ScreenToUI(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
            // A button pressed before a full-screen panel came up is let go (its release runs) but
            // no longer clicked: nothing behind the panel acts.
            var top = UIModal.Top;
            if (b.isEnabled && b.gameObject.activeInHierarchy && b.Contains(ui) && (top == null || top.Holds(b.gameObject)))
                b.Fire(b.onClick);
        }
    }

    internal static void Reset() => _pressed = null;
}
