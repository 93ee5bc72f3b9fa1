using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>The title screen: background, the game's logo and the start button.</summary>
public static class TitleScene
{
    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var managerObject = new GameObject("TitleManager", root);
        var manager = managerObject.AddComponent<TitleManager>();

        var bg = SceneKit.Sprite(root, "bg", "bg_title", 0, 0);
        manager.bg = bg;

        if (Assets.HasSprite("title_logo")) SceneKit.Sprite(root, "logo", "title_logo", 0, 330);
        else
        {
            var name = SceneKit.Label(root, "logo", "QUADFALL", 0, 330, 120, Color.white);
            name.bold = true;
            name.outline = true;
        }

        SceneKit.Button(root, "btn_start", "btn_start", 0, -120, managerObject, "startClick");

        var hint = SceneKit.Label(root, "hint", "Click START or press Enter", 0, -420, 30, new Color(1, 1, 1, 0.85f));
        hint.outline = true;
        manager.versionTxt = SceneKit.Label(root, "version", "Quadfall", 0, -600, 22, new Color(1, 1, 1, 0.6f));
    }
}
