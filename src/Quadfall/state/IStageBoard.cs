#nullable enable
namespace Quadfall.State;

/// <summary>Where a new highest stage cleared is reported: the stage leaderboard, on the object
/// "AdMobManager".</summary>
public interface IStageBoard
{
    void sendStage(int stage);
}
