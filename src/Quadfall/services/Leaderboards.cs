using System.Globalization;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Services;

/// <summary>Score reports to the leaderboards and their screens; nothing is sent while signed out.</summary>
public sealed class Leaderboards
{
    private readonly SignIn signIn;

    public Leaderboards(SignIn signIn)
    {
        this.signIn = signIn;
        leaderBoardId = GPGSIds.leaderboard_combined;
        allLeaderBoardId = GPGSIds.leaderboard_all;
        arcadeLeaderBoardId = GPGSIds.leaderboard_arcade;
    }

    public string leaderBoardId;
    public string allLeaderBoardId;
    public string arcadeLeaderBoardId;

    private void Report(long score, string boardId)
    {
        if (!signIn.connectCheck()) return;
        signIn.gameServices.ReportScore(score, boardId);
    }

    public void sendStage(int starCount) => Report(starCount, GPGSIds.leaderboard_level);

    public void sendClassic(int score) => Report(score, GPGSIds.leaderboard_classic);

    public void sendArcade(int point) => Report(point, GPGSIds.leaderboard_arcade_score);

    public void sendMulti(int score) => Report(score, GPGSIds.leaderboard_multi);

    public void submitArcadeScore(int score) => Report(score, arcadeLeaderBoardId);

    /// <summary>Reports the score followed by the classic mission level in three digits
    /// (1234 at level 7 gives 1234007) and the plain score to the overall board.</summary>
    public void submitScore(int boardId, int score)
    {
        if (!signIn.connectCheck()) return;
        var t = score.ToString(CultureInfo.InvariantCulture);
        if (Vars.level < 10) t += "00";
        else if (Vars.level < 100) t += "0";
        if (Vars.level > Vars.maxLevel)
        {
            Vars.level = Vars.maxLevel;
            PlayerPrefs.SetInt(PrefKeys.level, Vars.level);
        }
        // The score, then the level as digits: zero padding in front of the level keeps it three wide.
        var combined = long.Parse(t, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                       + Vars.level.ToString(CultureInfo.InvariantCulture);
        signIn.gameServices.ReportScore(long.Parse(combined, CultureInfo.InvariantCulture), leaderBoardId);
        signIn.gameServices.ReportScore(score, allLeaderBoardId);
    }

    /// <summary>The bests this computer kept before the player first signed in (classic, arcade,
    /// battle points; the stage progress goes at every first sign-in anyway), offered for sending
    /// once; <paramref name="then"/> runs after the answer (at once when there is nothing to offer).</summary>
    public void OfferStoredBests(Action then)
    {
        var offers = new List<(string label, int value, Action send)>();
        int classic = PlayerPrefs.GetInt(PrefKeys.bestScore);
        int arcade = PlayerPrefs.GetInt(PrefKeys.bestScore_arcade);
        int points = PlayerPrefs.GetInt(PrefKeys.pointCount);
        if (classic > 0) offers.Add(("CLASSIC", classic, () => sendClassic(classic)));
        if (arcade > 0) offers.Add(("ARCADE", arcade, () => sendArcade(arcade)));
        if (points > 0) offers.Add(("BATTLE POINTS", points, () => sendMulti(points)));
        if (offers.Count == 0 || !signIn.connectCheck()) { then?.Invoke(); return; }
        var lines = string.Join("\n", offers.Select(o => o.label + ": " + o.value.ToString("N0", CultureInfo.InvariantCulture)));
        ServicePanels.OpenQuestion("SEND YOUR BESTS?", "Made on this computer before you signed in:\n" + lines, yes =>
        {
            if (yes) foreach (var o in offers) o.send();
            then?.Invoke();
        });
    }

    public void showAllLeaderBoard() => signIn.gameServices?.ShowLeaderboardUI(allLeaderBoardId);

    public void showArcadeLeaderBoard() => signIn.gameServices?.ShowLeaderboardUI(arcadeLeaderBoardId);

    public void showLeaderBoard()
    {
        if (!signIn.connectCheck()) signIn.login();
    }
}
