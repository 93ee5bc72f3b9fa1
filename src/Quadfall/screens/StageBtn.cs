using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>One stage's button on the stage-select screen: its number and its picture by state.
/// A locked stage shows its number too, small under the padlock, so the player can tell where in
/// the list they are. A plain component, not a behaviour: 1500 of them have nothing to do each frame.</summary>
public sealed class StageBtn : Component
{
    public int stageNum;
    public UILabel stageTxt;
    public UISprite stageImg;
    public bool isLock { get; private set; }

    public const int NumberSize = 38, LockedNumberSize = 26;
    public static readonly Color LockedNumberColor = new(0.80f, 0.83f, 0.93f, 1f);

    public void stageSet(int num, bool isLock, bool cur)
    {
        stageNum = num;
        this.isLock = isLock;
        if (stageTxt != null) stageTxt.text = num.ToString();
        if (stageTxt != null)
        {
            stageTxt.gameObject.SetActive(true);
            stageTxt.fontSize = isLock ? LockedNumberSize : NumberSize;
            stageTxt.color = isLock ? LockedNumberColor : Color.white;
            stageTxt.gameObject.localPosition = new System.Numerics.Vector3(0, isLock ? -28 : 4, 0);
        }
        if (!isLock)
        {
            if (stageImg != null) stageImg.spriteName = cur ? "levelselect_02" : "levelselect_01";
            return;
        }
        if (stageImg != null) stageImg.spriteName = "levelselect_03";
        // A locked stage takes no touch at all.
        var b = GetComponent<UIButton>();
        if (b != null) b.isEnabled = false;
    }

    public void btnClick() => GameObject.Find("SelectStagePanel")?.GetComponent<SelectStagePanel>()?.setStage(stageNum);
}
