#nullable enable
namespace Quadfall.LevelData;

/// <summary>What the level loader tells the running mode's controller once a read ends: the new
/// file is in (<see cref="gameReset"/>), or it could not be used and why (<see cref="levelError"/>).</summary>
public interface ILevelReceiver
{
    void gameReset();
    void levelError(string why);
}
