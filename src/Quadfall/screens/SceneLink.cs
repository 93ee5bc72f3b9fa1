using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>Loads a scene by name when its button is clicked (operation "go"), and on the back key
/// when <see cref="onBackKey"/> is set. For simple screens that only lead somewhere else.</summary>
public sealed class SceneLink : Behaviour
{
    public string sceneName = "Title";
    public bool onBackKey;

    public void go() => SceneManager.LoadScene(sceneName);

    public override void Update()
    {
        if (onBackKey && Input.GetKeyDown(KeyCode.Escape)) go();
    }
}
