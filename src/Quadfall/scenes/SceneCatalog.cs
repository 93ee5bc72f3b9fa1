using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>Every scene of the game with its build index. The host registers them once at start.</summary>
public static class SceneCatalog
{
    public static void RegisterAll()
    {
        SceneManager.Register("Multi", 5, MultiScene.Build);
        SceneManager.Register("Title", 0, TitleScene.Build);
        SceneManager.Register("More", 20, MoreScene.Build);
        SceneManager.Register("Main2", 1, Main2Scene.Build);
        SceneManager.Register("StageSelect", 2, StageSelectScene.Build);
        SceneManager.Register("Level2", 3, Level2Scene.Build);
        SceneManager.Register("Arcade2", 4, Arcade2Scene.Build);
        SceneManager.Register("Replays", 21, ReplaysScene.Build);
    }
}
