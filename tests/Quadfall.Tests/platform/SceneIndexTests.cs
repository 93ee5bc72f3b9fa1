/*
 * Checks that when two scenes share a build index, loading by index picks the later registration,
 * while the earlier one keeps its name.
 */
using Quadfall.Platform;

namespace Quadfall.Tests.platform;

public class SceneIndexTests
{
    [Fact]
    public void A_build_index_loads_the_scene_registered_last_under_it()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Early", 77, () => new GameObject("FromEarly"));
        SceneManager.Register("Late", 77, () => new GameObject("FromLate"));
        SceneManager.LoadScene(77);
        // The requested load gets one frame before its result is checked.
        host.Step();
        Assert.Equal("Late", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("FromLate"));
        SceneManager.LoadScene("Early"); // still reachable by name
        host.Step();
        Assert.NotNull(GameObject.Find("FromEarly"));
    }
}
