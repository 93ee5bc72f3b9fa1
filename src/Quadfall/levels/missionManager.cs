using System.Globalization;
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Levels;

/// <summary>
/// Stand-in for the stage's two goals until the full goal keeper lands: reads "mission1" and
/// "mission2" of the loaded stage, counts them down and shows them on the goal panel and preview.
/// </summary>
public sealed class missionManager : Behaviour
{
    public int missionNum_1, missionNum_2;
    public int missionCount_1, missionCount_2;
    public bool missionClear_1, missionClear_2;
    public int setNum;

    public GameObject mission_1, mission_2, missionPreview_1, missionPreview_2;
    public UISprite previewLevelImg, resultLevelImg;
    public UILabel previewLevelTxt, resultLevelTxt;

    public override void Start()
    {
        if (previewLevelImg == null) return;
        previewLevelImg.spriteName = previewLevelImg.spriteName + "_" + Vars.countryCode;
        previewLevelImg.MakePixelPerfect();
    }

    public void setMission(int stage)
    {
        setNum = stage;
        missionNum_1 = missionNum_2 = missionCount_1 = missionCount_2 = 0;
        missionClear_1 = missionClear_2 = false;
        clearObj(mission_1)?.SetActive(false);
        clearObj(mission_2)?.SetActive(false);
        var m = Singleton<Levels>.Instance?.mission;
        var (t1, n1) = goal(m?["mission1"]?.ToString());
        var (t2, n2) = goal(m?["mission2"]?.ToString());
        missionNum_1 = t1; missionCount_1 = n1;
        missionNum_2 = t2; missionCount_2 = n2;
        fill(mission_1, t1, n1, 1);
        fill(mission_2, t2, n2, 2);
        fill(missionPreview_1, t1, n1, 0);
        fill(missionPreview_2, t2, n2, 0);
        if (t2 != 0)
        {
            missionPreview_2?.SetActive(true);
            if (missionPreview_1 != null) missionPreview_1.localPosition = new Vector3(-60, -70, 0);
        }
        else
        {
            missionPreview_2?.SetActive(false);
            if (missionPreview_1 != null) missionPreview_1.localPosition = new Vector3(0, -70, 0);
        }
        if (previewLevelTxt != null) previewLevelTxt.text = stage.ToString(CultureInfo.InvariantCulture);
        if (resultLevelTxt != null) resultLevelTxt.text = stage.ToString(CultureInfo.InvariantCulture);
    }

    private static (int, int) goal(string text)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        var p = text.Split('_');
        if (p.Length < 2 || !int.TryParse(p[0], out var t) || !int.TryParse(p[1], out var n)) return (0, 0);
        return (t, n);
    }

    private static GameObject clearObj(GameObject slot) => slot?.FindChild("clearObj");

    private void fill(GameObject slot, int t, int n, int index)
    {
        if (t == 0)
        {
            if (index == 1) missionClear_1 = true;
            if (index == 2) missionClear_2 = true;
            if (slot != null) slot.SetActive(false);
            return;
        }
        if (slot == null) return;
        slot.SetActive(true);
        clearObj(slot)?.SetActive(false);
        var img = slot.FindChild("img")?.GetComponent<UISprite>();
        if (img != null)
        {
            img.spriteName = t switch
            {
                1 => "mission_score", 2 => "mission_line", 3 => "mission_x2", 4 => "mission_x3", 5 => "mission_x4",
                8 => "block_8", >= 11 and <= 17 => "block_" + (t - 10), 19 => "block_9", _ => img.spriteName,
            };
        }
        var txt = slot.FindChild("countTxt")?.GetComponent<UILabel>();
        if (txt != null) txt.text = n.ToString(CultureInfo.InvariantCulture);
    }

    private void countDown(int slot, int amount)
    {
        ref int count = ref slot == 1 ? ref missionCount_1 : ref missionCount_2;
        if (count <= 0) return;
        count -= amount;
        if (count <= 0)
        {
            count = 0;
            if (slot == 1) missionClear_1 = true; else missionClear_2 = true;
            clearObj(slot == 1 ? mission_1 : mission_2)?.SetActive(true);
        }
        var txt = (slot == 1 ? mission_1 : mission_2)?.FindChild("countTxt")?.GetComponent<UILabel>();
        if (txt != null) txt.text = "x" + count;
    }

    public void checkLine(int lines)
    {
        int type = lines == 2 ? 3 : lines == 3 ? 4 : lines == 4 ? 5 : -1;
        if (missionNum_1 == type) countDown(1, 1);
        if (missionNum_2 == type) countDown(2, 1);
        if (missionNum_1 == 2) countDown(1, lines);
        if (missionNum_2 == 2) countDown(2, lines);
    }

    public void checkBlock(int kind)
    {
        if (missionNum_1 == kind + 10 || (kind == 8 && missionNum_1 == 8)) countDown(1, 1);
        if (missionNum_2 == kind + 10 || (kind == 8 && missionNum_2 == 8)) countDown(2, 1);
    }

    public void checkScore(int score)
    {
        if (missionNum_1 == 1 && missionCount_1 <= score) { missionClear_1 = true; clearObj(mission_1)?.SetActive(true); }
        if (missionNum_2 == 1 && missionCount_2 <= score) { missionClear_2 = true; clearObj(mission_2)?.SetActive(true); }
    }
}
