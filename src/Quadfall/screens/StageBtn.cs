using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>One stage's button on the stage-select screen: its number and its picture by state.
/// A plain component, not a behaviour: 1500 of them have nothing to do each frame.</summary>
public sealed class StageBtn : Component
{
    public int stageNum;
    public UILabel stageTxt;
    public UISprite stageImg;
    public bool isLock;

    public void stageSet(int num, bool isLock, bool cur)
    {
        stageNum = num;
        this.isLock = isLock;
        if (stageTxt != null) stageTxt.text = num.ToString();
        if (!isLock)
        {
            if (stageImg != null) stageImg.spriteName = cur ? "levelselect_02" : "levelselect_01";
            stageTxt?.gameObject.SetActive(true);
            return;
        }
        if (stageImg != null) stageImg.spriteName = "levelselect_03";
        stageTxt?.gameObject.SetActive(false);
        // A locked stage takes no touch at all.
        var b = GetComponent<UIButton>();
        if (b != null) b.isEnabled = false;
    }

    public void btnClick() => GameObject.SendMessageTo("SelectStagePanel", "setStage", stageNum);
}
