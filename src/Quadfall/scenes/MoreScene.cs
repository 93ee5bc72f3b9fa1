using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>The panel of our other games: a title, a grid of tiles, the maker's page and back.</summary>
public static class MoreScene
{
    public const int Columns = 3;
    /// <summary>Tiles to a row on a wide window (fewer rows, all of them well clear of the buttons).</summary>
    public const int WideColumns = 5;
    public const int Slots = 12;
    private const float Pitch = 220f;

    /// <summary>Where tile <paramref name="i"/> of <paramref name="count"/> stands with <paramref name="columns"/>
    /// to a row: rows centred, the grid centred on the upper part of the screen.</summary>
    public static System.Numerics.Vector3 TilePosition(int i, int count, int columns)
    {
        int rows = (count + columns - 1) / columns;
        float top = 280f - Math.Max(0, 3 - rows) * Pitch / 2;
        int row = i / columns, col = i % columns;
        int inRow = Math.Min(columns, count - row * columns);
        return new System.Numerics.Vector3((col - (inRow - 1) / 2f) * Pitch, top - row * Pitch, 0);
    }

    /// <summary>Tiles to a row for a screen: three upright, five on a wide window.</summary>
    public static int ColumnsFor(ScreenLayout screen) => screen.Landscape ? WideColumns : Columns;

    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var managerObject = new GameObject("MoreManager", root);
        var more = managerObject.AddComponent<MoreManager>();
        more.apps = MoreManager.ConfiguredApps();
        more.bg = SceneKit.Backdrop(root, "bg", "bg_title_wide");

        SceneKit.Sprite(root, "title", "title_more", 0, 520, 414, 90);
        var close = SceneKit.Button(root, "closeBtn", "btn_close_x", 320, 520, managerObject, nameof(MoreManager.next));
        more.closeBtn = close.gameObject;

        var panel = new GameObject("gamePanel", root);
        more.gamePanel = panel;
        // As many slots as there are games to show (never more than the grid holds).
        int count = Math.Min(Slots, Math.Max(0, more.apps.Length - (Array.IndexOf(more.apps, StoreLinks.ownPackage) >= 0 ? 1 : 0)));
        more.imgs = new UISprite[count];
        more.getimgs = new UISprite[count];
        more.names = new UILabel[count];
        for (int i = 0; i < count; i++)
        {
            var at = TilePosition(i, count, Columns);
            var b = SceneKit.Button(panel, "img_" + (i + 1), "promo_tile", at.X, at.Y, managerObject, nameof(MoreManager.btnClick), 200, 200);
            b.passSelf = true;
            more.imgs[i] = b.GetComponent<UISprite>();
            var name = SceneKit.Label(b.gameObject, "name", "", 0, -60, 24, Color.white);
            name.outline = true;
            name.bold = true;
            more.names[i] = name;
            SceneKit.Sprite(b.gameObject, "hot", "badge_hot", 70, 86);
            more.getimgs[i] = SceneKit.Sprite(b.gameObject, "installed", "badge_installed", 70, -70).GetComponent<UISprite>();
        }

        var buttons = new GameObject("btnPanel", root);
        more.btnPanel = buttons;
        SceneKit.Button(buttons, "moreBtn", "btn_more", -165, -520, managerObject, nameof(MoreManager.more));
        SceneKit.Button(buttons, "nextBtn", "btn_menu", 165, -520, managerObject, nameof(MoreManager.next));
        var hint = SceneKit.Label(root, "hint", "A game's page opens in your browser", 0, -600, 24, new Color(1, 1, 1, 0.8f));
        hint.outline = true;
    }
}
