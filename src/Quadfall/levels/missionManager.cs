#nullable enable
using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.LevelData;

/// <summary>
/// The two goals of a stage: set up from the loader's goals line at every stage start, shown in
/// the goal panel, the start-of-stage preview and the result panel, counted down as rows are
/// cleared and cells removed. The stage is won when both slots are complete.
/// Every slot object has the children "img" (goal picture), "countTxt" (count label) and
/// "clearObj" (completed marker).
/// </summary>
public sealed class missionManager : Behaviour
{
    public int missionNum_1 { get; private set; }
    public int missionNum_2 { get; private set; }
    public int missionCount_1, missionCount_2;
    public bool missionClear_1 { get; private set; }
    public bool missionClear_2 { get; private set; }
    private int setNum;

    public GameObject? mission_1, mission_2;
    public GameObject? missionPreview_1, missionPreview_2;
    public UISprite? previewLevelImg;
    public UILabel? previewLevelTxt;
    public UISprite? resultLevelImg;
    public UILabel? resultLevelTxt;

    public static readonly Vector3 PreviewOneGoal = new(0, -70, 0);
    public static readonly Vector3 PreviewTwoGoals = new(-60, -70, 0);

    public override void Start()
    {
        if (previewLevelImg != null)
        {
            previewLevelImg.spriteName += "_" + Vars.countryCode;
            previewLevelImg.MakePixelPerfect();
        }
    }

    /// <summary>The goal picture of a mission type; null for a type that keeps the picture.</summary>
    public static string? Picture(int type) => type switch
    {
        1 => "mission_score",
        2 => "mission_line",
        3 => "mission_x2",
        4 => "mission_x3",
        5 => "mission_x4",
        8 => "block_8",
        >= 11 and <= 17 => "block_" + (type - 10),
        19 => "block_9",
        _ => null,
    };

    /// <summary>Sets both slots up from the loader's goals of the stage just read.</summary>
    public void setMission(int stage) => setMission(stage, Levels.Instance?.mission);

    public void setMission(int stage, LevelRecord? goals)
    {
        setNum = stage;
        missionNum_1 = missionNum_2 = 0;
        missionCount_1 = missionCount_2 = 0;
        missionClear_1 = missionClear_2 = false;
        Child(mission_1, "clearObj")?.SetActive(false);
        Child(mission_2, "clearObj")?.SetActive(false);

        var g1 = Goal(goals, "mission1");
        var g2 = Goal(goals, "mission2");
        missionNum_1 = g1.type;
        missionCount_1 = g1.count;
        missionNum_2 = g2.type;
        missionCount_2 = g2.count;

        Fill(mission_1, g1);
        Fill(mission_2, g2);
        Fill(missionPreview_1, g1);
        Fill(missionPreview_2, g2);

        if (g2.type != 0)
        {
            missionPreview_2?.SetActive(true);
            if (missionPreview_1 != null) missionPreview_1.localPosition = PreviewTwoGoals;
        }
        else
        {
            missionPreview_2?.SetActive(false);
            if (missionPreview_1 != null) missionPreview_1.localPosition = PreviewOneGoal;
        }

        if (previewLevelTxt != null) previewLevelTxt.text = stage.ToString();
        PlaceTitle(previewLevelImg, previewLevelTxt, 90, 108);
        CancelInvoke(nameof(showResultLevel));
        Invoke(nameof(showResultLevel), 0.3f);
    }

    private void showResultLevel()
    {
        if (resultLevelTxt != null) resultLevelTxt.text = setNum.ToString();
        PlaceTitle(resultLevelImg, resultLevelTxt, 121, 139);
    }

    /// <summary>The title picture and the stage number centred together: the picture at
    /// x = −((a + b) / 2), the number 5 units after it.</summary>
    private static void PlaceTitle(UISprite? img, UILabel? txt, float imgY, float txtY)
    {
        if (img == null || txt == null) return;
        int a = img.width, b = txt.printedWidth;
        int x = -((a + b) / 2);
        img.gameObject.localPosition = new Vector3(x, imgY, img.gameObject.localPosition.Z);
        txt.gameObject.localPosition = new Vector3(x + a + 5, txtY, txt.gameObject.localPosition.Z);
    }

    private static StageGoal Goal(LevelRecord? goals, string key)
    {
        if (goals != null && StageGoal.TryParse(goals.GetText(key), out var g)) return g;
        // The loader refuses a stage file without both goals; this is a stage set up by hand.
        Debug.Log($"goals: \"{key}\" unreadable, no goal");
        return StageGoal.None;
    }

    private void Fill(GameObject? slot, StageGoal goal)
    {
        if (slot == null) return;
        slot.SetActive(true);
        var clear = Child(slot, "clearObj");
        if (goal.type == 0)
        {
            if (clear != null)
            {
                clear.SetActive(true);
                var pic = clear.GetComponent<UISprite>();
                if (pic != null) pic.visible = false;
            }
            if (slot.name.Contains("mission_1")) missionClear_1 = true;
            else if (slot.name.Contains("mission_2")) missionClear_2 = true;
            // An empty slot shows nothing: not the picture and count a previous stage left in it.
            Child(slot, "img")?.SetActive(false);
            Child(slot, "countTxt")?.SetActive(false);
            return;
        }
        if (clear != null)
        {
            clear.SetActive(false);
            var pic = clear.GetComponent<UISprite>();
            if (pic != null) pic.visible = true;
        }
        var img = Child(slot, "img");
        img?.SetActive(true);
        var count = Child(slot, "countTxt");
        count?.SetActive(true);
        var sprite = img?.GetComponent<UISprite>();
        var picture = Picture(goal.type);
        if (sprite != null && picture != null)
        {
            sprite.spriteName = picture;
            sprite.MakePixelPerfect();
        }
        var label = count?.GetComponent<UILabel>();
        if (label != null) label.text = goal.count.ToString();
    }

    private static GameObject? Child(GameObject? o, string name) => o?.FindChild(name);

    // ----- counting down -----

    /// <summary>One landing pass cleared <paramref name="lines"/> rows.</summary>
    public void checkLine(int lines)
    {
        int clearType = lines switch { 2 => 3, 3 => 4, 4 => 5, _ => -1 };
        if (clearType > 0) CountDown(clearType, 1);
        CountDown(2, lines);
    }

    /// <summary>A cell of block kind <paramref name="kind"/> was removed from a cleared row.</summary>
    public void checkBlock(int kind)
    {
        CountDown(kind + 10, 1);
        if (kind == 8) CountDown(8, 1);
    }

    /// <summary>The running score after a landing pass.</summary>
    public void checkScore(int score)
    {
        if (missionNum_1 == 1 && missionCount_1 <= score) Complete(1);
        if (missionNum_2 == 1 && missionCount_2 <= score) Complete(2);
    }

    private void CountDown(int type, int amount)
    {
        if (missionNum_1 == type) CountDownSlot(1, amount);
        if (missionNum_2 == type) CountDownSlot(2, amount);
    }

    private void CountDownSlot(int slot, int amount)
    {
        ref int count = ref slot == 1 ? ref missionCount_1 : ref missionCount_2;
        if (count <= 0) return;
        count -= amount;
        if (count <= 0)
        {
            count = 0;
            Complete(slot);
        }
        var label = Child(slot == 1 ? mission_1 : mission_2, "countTxt")?.GetComponent<UILabel>();
        if (label != null) label.text = "x" + count;
    }

    private void Complete(int slot)
    {
        if (slot == 1) missionClear_1 = true;
        else missionClear_2 = true;
        Child(slot == 1 ? mission_1 : mission_2, "clearObj")?.SetActive(true);
    }
}
