namespace Quadfall.Battle;

/// <summary>
/// The room of a battle played again from its replay: connected and in a room of two from the
/// start, it delivers nothing and reports nothing (what the match heard comes from the replay), and
/// what the match sends goes nowhere.
/// </summary>
public sealed class ReplayRoomService : MultiplayerClient
{
    /// <summary>In the room at once, before anyone listens.</summary>
    public void Enter()
    {
        IsConnected = true;
        RaiseJoinedRoom(isMaster: false, count: 2);
    }

    public override void SetNickname(string name) => Nickname = NicknameRules.Clean(name);
    public override void Connect() { }
    public override void JoinRandomRoom() { }
    public override void CreateRoom(int maxPlayers) { }
    public override void CloseRoom() { }
    public override void LeaveRoom() => ClearRoom();
    public override void Disconnect() { }
    public override void SendToRoom(string text) { }
}
