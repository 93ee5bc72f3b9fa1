using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// Brings the two in-process clients of an offline match together: the computer's client opens the
/// room as soon as it is connected, and the player's matchmaking starts once that room exists, so the
/// player always joins it (and the computer, as the room's master, sends "START").
/// </summary>
public sealed class OfflineMatch : Behaviour
{
    public BattleManager player;
    public IMultiplayerService mine;
    public IMultiplayerService theirs;
    bool roomAsked;
    bool begun;

    public void Begin(BattleManager player, IMultiplayerService mine, IMultiplayerService theirs)
    {
        this.player = player;
        this.mine = mine;
        this.theirs = theirs;
    }

    public override void Update()
    {
        if (begun || player == null) return;
        if (!roomAsked && theirs.IsConnected)
        {
            roomAsked = true;
            theirs.CreateRoom(2);
        }
        if (roomAsked && theirs.InRoom && mine.IsConnected)
        {
            begun = true;
            player.matchStart();
        }
    }
}
