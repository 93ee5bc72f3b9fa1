using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Server.Tests;

/// <summary>
/// Stands in for the battle controller in the end-to-end runs: records what the transport calls on
/// it by name (with the frame time), and answers "START" with its USER record 1 s later.
/// </summary>
public sealed class BattleControllerStandIn : Behaviour
{
    public readonly List<(string Call, float At)> calls = new();
    public RTMManager manager;
    public string card;

    void Record(string call) { lock (calls) calls.Add((call, Time.time)); }

    public bool Has(string call) { lock (calls) return calls.Any(c => c.Call == call); }

    public float TimeOf(string call) { lock (calls) return calls.First(c => c.Call == call).At; }

    public void sendMyData()
    {
        Record("sendMyData");
        CancelInvoke();
        Invoke("sendData", 1f);
    }

    public void sendData()
    {
        Record("sendData");
        manager.sendMessage("USER$" + card);
    }

    public void setUser(string record) => Record("setUser:" + record);
    public void receiveParkBlock(string text) => Record("receiveParkBlock:" + text);
    public void gameWin() => Record("gameWin");
    public void receiveReplay(string record) => Record("receiveReplay:" + record);
    public void receiveAttack(string text) => Record("receiveAttack:" + text);
    public void receiveBoom(string text) => Record("receiveBoom:" + text);
    public void peerLeft() => Record("peerLeft");
    public void messageRefused(string text) => Record("messageRefused:" + text);
    public void onReady() => Record("onReady");
}
