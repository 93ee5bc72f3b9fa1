/*
 * Assembles the replays scene from SceneKit parts and hands the pieces to one ReplaysScreen
 * component, which does the work once the scene runs. Build creates that component early, so the
 * row buttons and the back button can name its object as their target, then fills its fields as
 * each label or sprite is made. Row positions and the row count come from ReplaysScreen, so the
 * drawn list and its controller keep the same geometry.
 */
using Quadfall.Platform;
using Quadfall.Replays;

namespace Quadfall.Scenes;

/// <summary>The replays list: a title, twelve rows, a message line, the keys and a back button.</summary>
public static class ReplaysScene
{
    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        SceneKit.Backdrop(root, "bg", "bg_title_wide");
        var o = new GameObject("ReplaysScreen", root);
        var screen = o.AddComponent<ReplaysScreen>();

        var title = SceneKit.Label(root, "title", "REPLAYS", 0, 540, 64, Color.white);
        title.bold = true;
        title.outline = true;
        title.width = 700;
        title.height = 80;

        // Same size and start position as row 0, so the highlight covers a whole row when it is
        // placed at another RowY.
        var focus = SceneKit.Sprite(root, "focus", "dim", 0, ReplaysScreen.RowY(0), 1000, 64);
        focus.GetComponent<UISprite>().color = new Color(1f, 0.85f, 0.3f, 0.25f);
        screen.focus = focus;

        screen.rows = new UILabel[ReplaysScreen.Rows];
        screen.rowButtons = new UIButton[ReplaysScreen.Rows];
        for (int i = 0; i < ReplaysScreen.Rows; i++)
        {
            var row = SceneKit.Sprite(root, "row_" + i, "dim", 0, ReplaysScreen.RowY(i), 1000, 64);
            row.GetComponent<UISprite>().color = new Color(0, 0, 0, 0.35f);
            var b = row.AddComponent<UIButton>();
            b.target = o;
            b.onClick = nameof(ReplaysScreen.rowClick);
            // Every row calls the same rowClick, so the button passes itself along to tell which
            // row was clicked.
            b.passSelf = true;
            var l = SceneKit.Label(row, "text", "", 0, 0, 26, Color.white);
            l.outline = true;
            l.width = 980;
            l.height = 34;
            l.shrinkToFit = true;
            // Label and button of a row share the index i in both arrays; keep them in step.
            screen.rows[i] = l;
            screen.rowButtons[i] = b;
        }

        screen.pageTxt = SceneKit.Label(root, "page", "", 0, -462, 24, new Color(1, 1, 1, 0.8f));
        screen.message = SceneKit.Label(root, "message", "", 0, -498, 26, new Color(1f, 0.85f, 0.3f, 1f));
        screen.message.width = 1000;
        screen.message.height = 34;
        screen.message.shrinkToFit = true;
        var hint = SceneKit.Label(root, "hint", "↑↓ choose · Return watch · K keep for good · Esc back", 0, -538, 24, new Color(1, 1, 1, 0.8f));
        hint.width = 1000;
        hint.height = 32;
        hint.shrinkToFit = true;
        screen.hint = hint;
        SceneKit.WordButton(root, "backBtn", "BACK", 0, -592, 240, 70, o, nameof(ReplaysScreen.back));
    }
}
