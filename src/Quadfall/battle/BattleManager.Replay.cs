using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>The replay handshake after a result.</summary>
public sealed partial class BattleManager
{
    public new void replayClick()
    {
        if (!isStart || !gameEnd || replayUsed || peerGone) return;
        replayUsed = true;
        setReplayButton(false);
        snd("snd_rot", 0.5f);
        Invoke(nameof(replayGame), 0.3f);
    }

    public override void replayGame()
    {
        if (!isStart || !gameEnd || isRequestReplay || peerGone) return;
        isRequestReplay = true;
        send("REPLAY$" + myCard().Format());
        waitTxt?.SetActive(true);
        if (isReceiveReplay) scheduleRestart(RematchSeconds);
    }

    public void receiveReplay(string record)
    {
        if (!BattleMessages.TryParseCard(record, out var card))
        {
            Debug.Log("battle: malformed REPLAY card ignored");
            return;
        }
        if (!isStart || !gameEnd)
        {
            Debug.Log("battle: REPLAY outside a result ignored");
            return;
        }
        if (isReceiveReplay) return;
        isReceiveReplay = true;
        replayRequestImg?.SetActive(true);
        guestData = record;
        setGuest(card);
        connectPanel?.SendMessage("resetGuest", record);
        // The same 3 s as the other side counts from its request: the two windows count down
        // together, apart only by the message's way between them.
        if (isRequestReplay) scheduleRestart(RematchSeconds);
    }

    /// <summary>Seconds from the rematch agreed to its start, on both sides.</summary>
    public const float RematchSeconds = 3f;

    private void scheduleRestart(float seconds)
    {
        if (IsInvoking(nameof(gameReset))) return;
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        if (connectPanel != null) connectPanel.localPosition = Vector3.Zero;
        connectPanel?.SendMessage("countdown", seconds);
        Invoke(nameof(gameReset), seconds);
    }

    private void setReplayButton(bool on)
    {
        if (replayBtn == null) return;
        var b = replayBtn.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
        var s = replayBtn.GetComponent<UISprite>();
        if (s != null) s.color = on ? Color.white : new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    public bool replayEnabled => replayBtn?.GetComponent<UIButton>()?.isEnabled ?? false;

    /// <summary>Whether a replay can be asked for now (the button is white and takes a press exactly then).</summary>
    public bool canReplay => isStart && gameEnd && session.canReplay;
}
