using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Tests.Battle;

/// <summary>
/// Stands in for the battle controller: records every operation the transport calls on it by name,
/// and answers "START" as the controller does, sending its USER record 1 s later.
/// </summary>
public sealed class BattleControllerStandIn : Behaviour
{
    public readonly List<string> calls = new();
    public RTMManager manager;
    public string card = "Me^NULL^1^^0^0^0";

    public void sendMyData()
    {
        calls.Add("sendMyData");
        CancelInvoke();
        Invoke("sendData", 1f);
    }

    public void sendData() => manager.sendMessage("USER$" + card);

    public void setUser(string record) => calls.Add("setUser:" + record);
    public void receiveParkBlock(string text) => calls.Add("receiveParkBlock:" + text);
    public void gameWin() => calls.Add("gameWin");
    public void receiveReplay(string record) => calls.Add("receiveReplay:" + record);
    public void receiveAttack(string text) => calls.Add("receiveAttack:" + text);
    public void receiveBoom(string text) => calls.Add("receiveBoom:" + text);
    public void peerLeft() => calls.Add("peerLeft");
}
