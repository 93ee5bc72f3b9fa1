using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>
/// The flying attack effect of the battle. Launched on a board cell it reports its arrival to the
/// receiver by calling "boomBlock" with that cell; launched on a bare point it reports nothing.
/// Set its position in the effect layer before launching: the flight starts from there.
/// </summary>
public sealed class EffectScript1 : FlyingEffect
{
    /// <summary>The cell aimed at (the board cell's component), handed back on arrival.</summary>
    private Component removeBlock;
    public GameObject manager;

    protected override float StepFactor => 1f;

    /// <summary>Flies to the cell's local position (the effect layer and the cell layer share one
    /// frame) and tells <paramref name="receiver"/> on arrival.</summary>
    public void setTarget(Component cell, GameObject receiver)
    {
        removeBlock = cell;
        manager = receiver;
        targetPos = cell.gameObject.localPosition;
        attack();
    }

    public void setTarget(Component cell, Component receiver) => setTarget(cell, receiver?.gameObject);

    public void setTargetPos(Vector3 point)
    {
        targetPos = point;
        attack();
    }

    public override void moveEnd()
    {
        start = false;
        if (manager != null) manager.SendMessage("boomBlock", removeBlock);
        Invoke(nameof(remove), 0.3f);
    }
}
