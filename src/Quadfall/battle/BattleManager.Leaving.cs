namespace Quadfall.Battle;

/// <summary>Leaving: the home button, the back key after a match or in a room.</summary>
public sealed partial class BattleManager
{
    public new void homeClick()
    {
        // HOME on a match's result goes back to the battle menu, as the back key does there: the
        // player came to battle and most likely wants the next match. The menu's own back button
        // (and HOME while a match runs) leaves for the title.
        if (isStart && gameEnd)
        {
            homeClick2();
            return;
        }
        // the opponent of a running match hears that we left, not that our connection was lost
        if (isStart && !gameEnd) send("END$left");
        manager?.leaveRoom();
        leaveOffline(reconnect: false);
        manager?.disConnect();
        snd("snd_rot", 0.5f);
        CancelInvoke();
        Invoke(nameof(goHome), 0.3f);
    }

    /// <summary>Back key after a match: to the battle menu, leaving the room.</summary>
    public void homeClick2()
    {
        isStart = false;
        pause = false;
        CancelInvoke();
        stopBattleSequences();
        resetGuest();
        stopMusicIfLocal();
        snd("snd_rot", 0.5f);
        manager?.leaveRoom();
        leaveOffline();
        if (isLocalPlayer) ads?.ShowInterstitialAd();
        menuInit();
    }

    /// <summary>Back key in a room (or searching) without a started match: to the battle menu.</summary>
    public void homeClick3()
    {
        isStart = false;
        pause = false;
        CancelInvoke();
        menuInit();
        resetGuest();
        stopMusicIfLocal();
        snd("snd_rot", 0.5f);
        manager?.leaveRoom();
        leaveOffline();
    }

    /// <summary>The exit button of the connect panel.</summary>
    public void exitClick() => homeClick3();
}
