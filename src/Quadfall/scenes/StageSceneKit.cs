using System.Numerics;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>The objects stage mode and arcade mode add to the play field: the level label in
/// place of the best score, the bonus column over the board and the load-error message.</summary>
public static class StageSceneKit
{
    /// <summary>The board's top row centre, where the bonus column starts.</summary>
    public static readonly Vector3 BonusTop = new(-105, GRID.size * 18 - 337, 0);

    /// <summary>Turns the best-score box into a level box with the given title; returns its label.</summary>
    public static UILabel levelBox(StageFieldController c, GameObject root, string title, bool keepBest)
    {
        var t = root.FindChild("bestTitle")?.GetComponent<UILabel>();
        if (keepBest)
        {
            // The best score stays; the level number goes beside the star balance.
            var l = PlayFieldLayout.label(root, "stageTxt", "1", -105, 440, 30, PlayFieldLayout.Soft, bold: true);
            return l;
        }
        if (t != null) t.text = title;
        var label = c.bestTxt;
        c.bestTxt = null;
        if (label != null) label.gameObject.name = "stageTxt";
        return label;
    }

    /// <summary>A title picture and its number placed as a pair from their left edges (the controller
    /// lays them out side by side); <paramref name="localised"/> pictures follow the language.</summary>
    public static (UISprite img, UILabel txt) titleWithNumber(GameObject parent, string imgName, string picture, float imgX, float imgY,
        string txtName, float txtX, float txtY, int size, bool localised, int width = 0)
    {
        var o = PlayFieldLayout.sprite(parent, imgName, picture, imgX, imgY);
        if (localised) o.AddComponent<Img_local>();
        var img = o.GetComponent<UISprite>();
        img.pivot = Pivot.Left;
        var txt = PlayFieldLayout.label(parent, txtName, "1", txtX, txtY, size, PlayFieldLayout.Gold, bold: true);
        if (width > 0) txt.width = width;
        // The number's place is its top-left corner: given 18 units above the picture's middle, its
        // digits stand level with the picture's word.
        txt.pivot = Pivot.TopLeft;
        return (img, txt);
    }

    /// <summary>The continue panel grows upwards to hold the level label above its title.</summary>
    public static void tallContinuePanel(StageFieldController c)
    {
        var back = c.continuePanel?.FindChild("panel");
        if (back == null) return;
        back.localPosition = new Vector3(back.localPosition.X, -60, 0);
        var s = back.GetComponent<UISprite>();
        if (s != null) s.height = 520;
    }

    public static void bonusColumn(StageFieldController c, GameObject root)
    {
        var column = new GameObject("clearImgArr", root) { localPosition = BonusTop };
        for (int k = 0; k < 20; k++)
        {
            var o = SceneKit.Sprite(column, "bonus_" + k, "bonus_line", 0, -GRID.size * k, 462, 42);
            o.SetActive(false);
            c.clearImgArr.Add(o.GetComponent<UISprite>());
        }
        PlayFieldLayout.Layout(root)?.board.Add(column); // it lies over the board's rows
    }

    public static void loadErrorPanel(StageFieldController c, GameObject root, string buttonText)
    {
        var panel = new GameObject("loadErrorPanel", root);
        var dim = SceneKit.Sprite(panel, "back", "panel_dialog", -105, 60, 440, 300);
        dim.AddComponent<UIButton>();
        var msg = PlayFieldLayout.label(panel, "loadErrorTxt", "", -105, 110, 26, PlayFieldLayout.Text, bold: true);
        msg.wrap = true;
        msg.width = 400;
        msg.height = 120;
        c.loadErrorTxt = msg;
        var b = SceneKit.Button(panel, "loadErrorBack", "btn_back", -105, 0, c.gameObject, "loadErrorBack");
        b.pressScale = 0.92f;
        PlayFieldLayout.label(panel, "hint", buttonText, -105, -55, 22, PlayFieldLayout.Soft);
        panel.SetActive(false);
        c.loadErrorPanel = panel;
        PlayFieldLayout.Layout(root)?.board.Add(panel); // over the board, at its size
    }
}
