/*
 * Gathers the sprite definitions of the art classes into one list and throws when a name repeats,
 * because the name becomes the PNG's file name and a second picture would overwrite the first;
 * nothing is painted here.
 */
namespace Quadfall.Content.Art;

/// <summary>Every picture the game uses, in one list.</summary>
public static class SpriteCatalog
{
    public static List<SpriteDef> Build(FontSet fonts)
    {
        var list = new List<SpriteDef>();
        BlockArt.AddTo(list);
        EffectArt.AddTo(list, fonts);
        ClassIconArt.AddTo(list, fonts);
        FlagArt.AddTo(list);
        ButtonArt.AddTo(list, fonts);
        ScreenArt.AddTo(list, fonts);
        BannerArt.AddTo(list, fonts);
        TitleArt.AddTo(list, fonts);
        var dupes = list.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0)
            throw new ContentException("Picture names defined twice: " + string.Join(", ", dupes));
        return list;
    }
}
