using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>Placeholder for the classic-mode screen until its controller lands: a label and a
/// button back to the title.</summary>
public static class Main2Scene
{
    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        SceneKit.Sprite(root, "bg", "bg", 0, 0);
        var linkObject = new GameObject("SceneLink", root);
        var link = linkObject.AddComponent<SceneLink>();
        link.sceneName = "Title";
        link.onBackKey = true;
        var label = SceneKit.Label(root, "label", "Classic mode", 0, 200, 64, Color.white);
        label.bold = true;
        label.outline = true;
        SceneKit.Button(root, "btn_back", "btn_back", 0, -200, linkObject, "go");
    }
}
