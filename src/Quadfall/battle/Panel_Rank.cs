using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The ranking panel: a list of rows (<see cref="rankList"/>) under <see cref="panel"/>, glided by a
/// scroll spring, and the local player's own row that slides in at the bottom. <see cref="load"/>
/// fills it from the battle-points leaderboard of the game services.
/// </summary>
public sealed class Panel_Rank : Behaviour
{
    public static readonly Vector3 MyRankAway = new(0, -1000, 0);
    public static readonly Vector3 MyRankShown = new(0, -430, 0);
    public const float RowPitch = 96f;
    public const int MaxRows = 50;

    public GameObject listObj;
    public GameObject panel;
    public ScrollSpring spring;
    public rankList myRank;
    public int num;
    /// <summary>Shown while the list is empty.</summary>
    public UILabel emptyTxt;

    public override void Start()
    {
        if (myRank != null) myRank.gameObject.localPosition = MyRankAway;
    }

    public void reset()
    {
        if (panel == null) return;
        for (int i = panel.childCount - 1; i >= 0; i--) GameObject.Destroy(panel.GetChild(i));
    }

    /// <summary>Builds no list by itself; <see cref="load"/> does.</summary>
    public void makeList() { }

    public void setMyRank()
    {
        if (myRank != null) myRank.gameObject.localPosition = MyRankShown;
    }

    public void close()
    {
        if (myRank != null) myRank.gameObject.localPosition = MyRankAway;
        num = 0;
        if (panel != null)
        {
            spring = ScrollSpring.Begin(panel, new Vector3(panel.localPosition.X, 0, 0), 8f);
        }
        reset();
    }

    /// <summary>Asks the game services for the battle-points board and fills the rows when it answers;
    /// the own row shows this player's points.</summary>
    public void load(string myName, int myPoints, int myLevel, string myPicture)
    {
        reset();
        num = 0;
        if (emptyTxt != null) { emptyTxt.text = "Loading\u2026"; emptyTxt.visible = true; }
        myRank?.setRank(0, myPoints, myName, myLevel, string.IsNullOrEmpty(myPicture) ? "null" : myPicture);
        if (myRank?.rankTxt != null) myRank.rankTxt.text = "-";
        setMyRank();
        var reader = Singleton<AdMobManager>.Instance?.gameServices as ILeaderboardReader;
        if (reader == null) { fill(Array.Empty<LeaderboardEntry>(), myName); return; }
        reader.LoadScores(GPGSIds.leaderboard_multi, MaxRows, rows =>
        {
            if (gameObject == null || gameObject.IsDestroyed) return;
            fill(rows, myName);
        });
    }

    /// <summary>One row per entry, top first.</summary>
    public void fill(IReadOnlyList<LeaderboardEntry> rows, string myName)
    {
        reset();
        num = 0;
        if (listObj != null && panel != null)
        {
            foreach (var e in rows)
            {
                var row = GameObject.Instantiate(listObj, panel);
                row.name = "rank_" + e.rank;
                row.SetActive(true);
                row.localPosition = new Vector3(0, -RowPitch * num, 0);
                row.GetComponent<rankList>()?.setRank(e.rank, e.score, e.name, e.level, e.picture);
                num++;
                if (myRank?.rankTxt != null && e.name == myName) myRank.rankTxt.text = e.rank.ToString();
            }
        }
        if (emptyTxt != null)
        {
            emptyTxt.text = "No battle points on the board yet";
            emptyTxt.visible = num == 0;
        }
    }
}
