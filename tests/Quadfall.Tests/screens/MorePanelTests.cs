/*
 * Checks the panel that offers other games: which ones get a tile, what a tile looks like and what
 * it opens. The list comes from a setting or, without one, from the built-in default, and its
 * order depends on the host's seed. Tile, name and package share one index, so the tests look up
 * expected pages through the shuffled list and not by a fixed position.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;

namespace Quadfall.Tests.screens;

public class MorePanelTests : IDisposable
{
    public void Dispose() => Settings.Clear();

    /// <summary>
    /// A null list leaves the setting unset, so the default games are used. The setting is written
    /// after the clearing and before the load, because the scene builds its tiles from it.
    /// </summary>
    private static (HeadlessHost host, MoreManager more) Start(string apps = null, int seed = 1)
    {
        var host = new HeadlessHost(seed: seed);
        Settings.Clear();
        if (apps != null) Settings.Set(MoreManager.AppsSetting, apps);
        SceneCatalog.RegisterAll();
        host.LoadScene("More");
        host.Step();
        return (host, host.Find<MoreManager>("MoreManager"));
    }

    [Fact]
    public void Our_own_game_is_never_a_tile_and_every_other_game_is_one_in_random_order()
    {
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var (_, more) = Start(seed: seed);
            Assert.DoesNotContain(StoreLinks.DefaultPackage, more.appname);
            // The first default entry is our own game. Both sides are sorted, so only the set of
            // games is compared here and not their order.
            Assert.Equal(MoreManager.DefaultApps.Skip(1).OrderBy(a => a), more.appname.OrderBy(a => a));
            Assert.Equal(more.appname.Count, more.imgs.Length);
            for (int i = 0; i < more.imgs.Length; i++)
                Assert.Equal(MoreManager.PictureOf(more.appname[i]), more.imgs[i].spriteName);
            orders.Add(string.Join(",", more.appname));
        }
        // One seed could give any order, so six are tried and at least two must differ.
        Assert.True(orders.Count > 1, "the tiles come in the same order every time");
    }

    [Fact]
    public void A_tile_opens_its_games_page_and_none_is_greyed_out()
    {
        var (host, more) = Start("com.quadfall.game, com.quadfall.stackrush, org.example.puzzle, com.quadfall.linepop");
        // Four packages are listed and our own is dropped, which leaves three. The blanks after
        // the commas are not part of the names.
        Assert.Equal(3, more.imgs.Length);
        foreach (var tile in more.imgs)
        {
            Assert.True(tile.gameObject.GetComponent<UIButton>().isEnabled);
            Assert.Equal(Color.white, tile.color);
            Assert.False(tile.gameObject.FindChild("installed").activeSelf);
        }
        // A game without its own picture gets the plain tile with its name.
        int plain = more.appname.IndexOf("org.example.puzzle");
        Assert.Equal("promo_tile", more.imgs[plain].spriteName);
        // The name shown is the last part of the package: org.example.puzzle gives puzzle.
        Assert.Equal("puzzle", more.names[plain].text);

        // Object names count from 1 and the list from 0, so img_2 belongs to entry 1.
        host.Click("img_2");
        Assert.Equal(StoreLinks.PageOf(more.appname[1]), Assert.Single(Application.OpenedUrls));
        host.Click("moreBtn");
        Assert.Equal(StoreLinks.DefaultDeveloperUrl, Application.OpenedUrls[^1]);
    }

    [Fact]
    public void Keys_choose_a_tile_and_back_returns_to_the_title()
    {
        var (host, more) = Start();
        Assert.Equal("img_1", more.focus.focused.gameObject.name);
        // The focus starts on the first tile, so one step to the right and Return open entry 1.
        host.Tap(KeyCode.RightArrow);
        host.Tap(KeyCode.Return);
        Assert.Equal(StoreLinks.PageOf(more.appname[1]), Assert.Single(Application.OpenedUrls));
        host.Tap(KeyCode.Escape);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
    }
}
