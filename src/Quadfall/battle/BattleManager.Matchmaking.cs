using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>Matchmaking: the search, "START" and the cards, a partner who never starts the match.</summary>
public sealed partial class BattleManager
{
    /// <summary>The start button: matchmaking begins on the connect panel.</summary>
    public void matchStart()
    {
        leftMenuBy("matchStartBtn");
        snd("snd_rot", 0.5f);
        if (menuPanel != null) menuPanel.localPosition = MenuAway;
        CancelInvoke();
        if (connectPanel != null)
        {
            connectPanel.localPosition = Vector3.Zero;
            connectPanel.SendMessage("Init");
        }
        else findMatch();
    }

    public void findMatch() => manager?.findMatch();

    /// <summary>Seconds a partner has to start the match (its "START", then its card) before the room is given up.</summary>
    public const float PartnerWait = 6f;
    /// <summary>Seconds before searching again after the server would not open a room.</summary>
    public const float SearchRetry = 3f;

    /// <summary>We entered a room: as the joiner, the master's "START" is due at once.</summary>
    public void roomJoined(bool master)
    {
        if (!master && !isStart) Invoke(nameof(partnerSilent), PartnerWait);
    }

    /// <summary>
    /// The partner never started the match (no "START", or no card after it): the room is given up
    /// and the search goes on elsewhere, so a player who enters rooms and never plays holds nobody.
    /// </summary>
    public void partnerSilent()
    {
        if (isStart) return;
        Debug.Log("battle: the partner did not start the match; searching again");
        resetGuest();
        if (connectPanel != null) connectPanel.SendMessage("peerGone");
        else
        {
            manager?.leaveRoom();
            findMatch();
        }
    }

    /// <summary>"START" arrived: show the connect panel and send our card 1 s later.</summary>
    public void sendMyData()
    {
        if (isStart && !gameEnd)
        {
            Debug.Log("battle: START during a match ignored");
            return;
        }
        if (menuPanel != null) menuPanel.localPosition = MenuAway;
        CancelInvoke();
        if (connectPanel != null) connectPanel.localPosition = Vector3.Zero;
        resetGuest();
        connectPanel?.SendMessage("setMyData");
        Invoke(nameof(sendData), 1f);
        Invoke(nameof(partnerSilent), PartnerWait);
    }

    public void conneting() => sendMyData();

    public void sendData() => send("USER$" + myCard().Format());

    /// <summary>The opponent's card: fill our cards; the connect panel starts the match 3 s later.</summary>
    public void setUser(string record)
    {
        if (!BattleMessages.TryParseCard(record, out var card))
        {
            Debug.Log("battle: malformed USER card ignored");
            return;
        }
        if (isStart && !gameEnd)
        {
            Debug.Log("battle: USER during a match ignored");
            return;
        }
        guestData = record;
        CancelInvoke(nameof(partnerSilent));
        setGuest(card);
        if (connectPanel != null) connectPanel.SendMessage("setGuest", record);
        else Invoke(nameof(gameReset), 3f);
    }

    /// <summary>Shows and fills the opponent's in-game card.</summary>
    public void setGuest(PlayerCard card)
    {
        if (guestObj == null) return;
        guestObj.SetActive(true);
        PlayerCards.Fill(guestObj, card);
        setProfileImg(card.picture, guestObj, 5);
    }

    /// <summary>Hides the opponent's in-game card.</summary>
    public void resetGuest() => guestObj?.SetActive(false);

    /// <summary>Downloads a picture into the card's "iconTexture" when the address is long enough.</summary>
    public void setProfileImg(string address, GameObject card, int minLength)
    {
        if (card == null || address == null || address.Length <= minLength || address == PlayerCard.NoPicture) return;
        if (!BattleMessages.IsWebAddress(address)) return;
        var tex = PlayerCards.Child<UITexture>(card, "iconTexture");
        if (tex == null) return;
        PictureDownload.GetImage(address, t =>
        {
            if (t == null || tex.gameObject == null || tex.gameObject.IsDestroyed) return;
            tex.visible = true;
            tex.mainTexture = t;
        });
    }

    public void setProfileImg2(string address) => setProfileImg(address, guestObj, 5);
}
