namespace Quadfall.Services;

/// <summary>One achievement as the achievements screen shows it.</summary>
public sealed class AchievementView
{
    public string name = "";
    /// <summary>The score that unlocks it.</summary>
    public int score;
    public bool unlocked;
    /// <summary>When it was unlocked (UTC), when it is.</summary>
    public DateTime? unlockedAt;
}
