using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Services;

/// <summary>
/// Sign-in to the game services: the stored silent sign-in, the per-frame follow of the client's
/// state, and the first sign-in's duties (the stage board, the offer of a saved game), which it
/// asks of the platform-services object by their own names.
/// </summary>
public sealed class SignIn
{
    private readonly AdMobManager services;

    public SignIn(AdMobManager services) => this.services = services;

    public bool isLogin;
    public bool isFirst;
    public int autoLogin;
    public IGameServices gameServices;

    public void Start(IGameServices client)
    {
        gameServices = client;
        gameServices.Activate(enableSavedGames: true, debugLog: true);
        autoLogin = PlayerPrefs.GetInt(PrefKeys.autoLogin);
        if (autoLogin == 1 && !isLogin) login();
    }

    /// <summary>Every frame: the game's view of the sign-in follows the client's.</summary>
    public void Follow()
    {
        if (gameServices == null) return;
        if (gameServices.isAuthenticated && !isLogin) logedIn();
        else if (isLogin && !gameServices.isAuthenticated) logedOut();
    }

    public void login() => login(null);

    /// <summary>Signs in; <paramref name="then"/> runs once the player is signed in (the button that
    /// asked for the sign-in goes on where it was going), never when the sign-in failed.</summary>
    public void login(Action then)
    {
        Debug.Log("login");
        if (gameServices == null) return;
        if (gameServices.isAuthenticated)
        {
            if (!isLogin) logedIn();
            then?.Invoke();
            return;
        }
        gameServices.Authenticate(ok =>
        {
            if (!ok) return;
            if (!isLogin) logedIn();
            then?.Invoke();
        });
    }

    /// <summary>Signed in and able to report. Not while a replay plays: its game's scores,
    /// achievements and saves are the recorded player's, long since reported.</summary>
    public bool connectCheck() => Quadfall.Replays.ReplayPlayer.Active == null && gameServices != null && gameServices.isAuthenticated && isLogin;

    public void logedIn()
    {
        autoLogin = 1;
        PlayerPrefs.SetInt(PrefKeys.autoLogin, 1);
        isLogin = true;
        if (!isFirst)
        {
            isFirst = true;
            services.sendStage(Vars.curLevel);
            if (PlayerPrefs.GetInt(PrefKeys.loadGame) < 1)
            {
                PlayerPrefs.SetInt(PrefKeys.loadGame, 1);
                // The first sign-in of an install offers the bests made before it, then to continue a
                // saved game, when there is one: a fresh profile has none, and "no saved game yet"
                // would stand in the way of what the player signed in for.
                services.leaderboards.OfferStoredBests(services.cloudSave.OfferSavedGame);
            }
        }
        gameServices.SetPopupPosition(AdPosition.Top);
    }

    public void logedOut()
    {
        autoLogin = 0;
        PlayerPrefs.SetInt(PrefKeys.autoLogin, 0);
        isLogin = false;
    }

    /// <summary>The signed-in player's display name (empty when signed out).</summary>
    public string userName => gameServices?.isAuthenticated == true ? gameServices.userName ?? "" : "";

    /// <summary>The signed-in player's avatar picture address (possibly empty).</summary>
    public string userImageUrl => gameServices?.isAuthenticated == true ? gameServices.userImageUrl ?? "" : "";
}
