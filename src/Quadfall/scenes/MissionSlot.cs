using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>One goal slot as the goal keeper expects it: the goal picture "img", the count label
/// "countTxt" beside it and the completed marker "clearObj" drawn over both.</summary>
public static class MissionSlot
{
    public static GameObject Build(GameObject parent, string name, float x, float y, int fontSize = 30)
    {
        var slot = new GameObject(name, parent) { localPosition = new System.Numerics.Vector3(x, y, 0) };
        SceneKit.Sprite(slot, "img", "mission_line", -30, 0);
        var count = SceneKit.Label(slot, "countTxt", "0", 30, 0, fontSize, Color.white);
        count.outline = true;
        var clear = SceneKit.Sprite(slot, "clearObj", "icon_clear", 0, 0);
        clear.SetActive(false);
        return slot;
    }
}
