using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// The match against the computer: a room server in this process, one client for the player's own
/// transport and one for the computer's side (a second battle controller, off screen, played by the
/// bot). Every battle message goes through the same transport as online.
/// </summary>
public sealed partial class BattleManager
{
    /// <summary>Builds the computer's side (its controller, board and transport) in the scene; set by the scene.</summary>
    public Func<BattleManager> buildComputerSide;

    /// <summary>The computer's side while an offline match is on.</summary>
    public BattleManager computer { get; private set; }
    private LoopbackRoomServer offlineServer;
    public bool isOffline => computer != null;

    /// <summary>Offline matches are practice: they are not stored or reported, so no points can be farmed.</summary>
    public bool recordsResults => isLocalPlayer && !isOffline && !replaying;

    /// <summary>This side plays a recorded battle again: the opponent's messages come from the replay.</summary>
    public bool replaying;

    public void playEasy() => playComputer(BotStrength.Easy);
    public void playNormal() => playComputer(BotStrength.Normal);
    public void playHard() => playComputer(BotStrength.Hard);

    public void playComputer(BotStrength strength)
    {
        if (isStart || buildComputerSide == null || manager == null) return;
        leftMenuBy(strength == BotStrength.Easy ? "easyBtn" : strength == BotStrength.Hard ? "hardBtn" : "normalBtn");
        manager.leaveRoom();
        leaveOffline();
        // The player keeps the name of the online service in the offline room too.
        string name = manager.nickname;
        var side = buildComputerSide();
        if (side == null) return;
        offlineServer = new LoopbackRoomServer();
        var mine = new LoopbackMultiplayerService(offlineServer);
        var theirs = new LoopbackMultiplayerService(offlineServer);
        side.isLocalPlayer = false;
        side.computerCard = PlayerCard.Local("Computer " + strength.name, null, strength.level, "", 0, 0, 0);
        side.manager.service = theirs;
        side.manager.connectPanel = side.gameObject;
        BattleBot.Attach(side, strength);
        computer = side;
        manager.service = mine;
        mine.SetNickname(string.IsNullOrEmpty(name) || name == side.computerCard.nickname ? RTMManager.guestName : name);
        mine.Connect();
        theirs.SetNickname(side.computerCard.nickname);
        theirs.Connect();
        side.gameObject.AddComponent<OfflineMatch>().Begin(this, mine, theirs);
        // The menu goes at once: a second press cannot start a second practice.
        snd("snd_rot", 0.5f);
        if (menuPanel != null) menuPanel.localPosition = MenuAway;
        if (connectPanel != null) connectPanel.localPosition = System.Numerics.Vector3.Zero;
        showPracticeCards();
    }

    /// <summary>Ends an offline match: the computer's side is removed and the transport goes back online.</summary>
    public void leaveOffline() => leaveOffline(reconnect: true);

    public void leaveOffline(bool reconnect)
    {
        if (computer == null) return;
        var side = computer;
        computer = null;
        offlineServer = null;
        side.manager?.leaveRoom();
        GameObject.Destroy(side.gameObject.parent ?? side.gameObject);
        if (manager != null)
        {
            manager.service = null;
            if (reconnect) manager.connect();
        }
        // The practice tally is not kept: back to the stored counts.
        if (isLocalPlayer)
        {
            readStoredCounts();
            showPracticeCards();
        }
    }

    // ----- ranking -----

    public void openRank()
    {
        if (rankPanel == null || isStart) return;
        leftMenuBy("rankBtn");
        snd("snd_rot", 0.5f);
        isRank = true;
        rankPanel.localPosition = System.Numerics.Vector3.Zero;
        var me = myCard();
        // The board shows this player's stored points even before a match of this run has reported them.
        if (recordsResults && pointCount > 0) ads?.sendMulti(pointCount);
        rankPanel.GetComponent<Panel_Rank>()?.load(me.nickname, pointCount, me.level, me.picture == PlayerCard.NoPicture ? "null" : me.picture);
    }

    public void closeRank()
    {
        if (rankPanel == null) return;
        snd("snd_rot", 0.5f);
        isRank = false;
        rankPanel.GetComponent<Panel_Rank>()?.close();
        rankPanel.localPosition = new System.Numerics.Vector3(-3500, 0, 0);
    }
}
