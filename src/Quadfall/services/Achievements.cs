/*
 * Gates both achievement operations on the shared sign-in, then hands them to its game services.
 */
namespace Quadfall.Services;

/// <summary>The five score achievements: unlock reports and the achievements screen.</summary>
public sealed class Achievements
{
    private readonly SignIn signIn;

    public Achievements(SignIn signIn)
    {
        this.signIn = signIn;
        // Callers pass positions in this array, so order matters: index 2 reports the 10000
        // achievement.
        achivementIds = new[]
        {
            GPGSIds.achievement_score_3000, GPGSIds.achievement_score_5000, GPGSIds.achievement_score_10000,
            GPGSIds.achievement_score_30000, GPGSIds.achievement_score_50000,
        };
    }

    public string[] achivementIds;

    public void showAchivement()
    {
        // Signed out, this press only starts the sign-in; no follow-up is passed to open the
        // screen.
        if (signIn.connectCheck()) signIn.gameServices.ShowAchievementsUI();
        else signIn.login();
    }

    public void achivementComplete(int index)
    {
        // Signed out or out of range, such as 5 with five ids, the report is dropped, not queued.
        if (!signIn.connectCheck() || index < 0 || index >= achivementIds.Length) return;
        signIn.gameServices.ReportProgress(achivementIds[index], 100.0);
    }
}
