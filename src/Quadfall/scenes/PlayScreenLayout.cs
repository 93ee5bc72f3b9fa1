using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>
/// Places a play screen for the window: a portrait window keeps the layout the scene was built
/// with; the backgrounds, the pad and the buttons follow the window's width at every resize.
/// </summary>
public sealed class PlayScreenLayout : Behaviour, ILayoutFollower
{
    public PlayFieldController controller;

    private Vector3 _bg2At;

    /// <summary>Put on the play screen once its shared objects are built (before any start).</summary>
    public static PlayScreenLayout Attach(PlayFieldController c, GameObject root)
    {
        var l = new GameObject("screenLayout", root).AddComponent<PlayScreenLayout>();
        l.controller = c;
        if (c.bg2 != null) l._bg2At = c.bg2.localPosition;
        return l;
    }

    public override void Start() => ApplyLayout(ScreenLayout.Current);

    public void ApplyLayout(ScreenLayout layout)
    {
        if (controller == null) return;
        // The narrow-screen root (1400 high) is set again by setPos when the shape still needs it.
        var root = GameObject.Find("UI Root")?.GetComponent<UIRoot>();
        if (root != null && root.minimumHeight == 1400 && !State.Vars.resize)
        {
            root.minimumHeight = 1280;
            root.maximumHeight = 1280;
        }
        if (controller.bg2 != null) controller.bg2.localPosition = _bg2At;
        controller.setPos();
        controller.setButtonPos();
    }
}
