using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Core;

// The three side pieces: the next piece drawn at random, the ghost below the falling piece, and hold.
public abstract partial class PlayFieldController
{
    public GameObject holdBtn;
    public bool isHold { get; private set; }
    public static readonly Vector3 GhostAway = new(0, 2000, 0);

    /// <summary>
    /// The play field's own random source, when it has one (a recorded or replayed battle: the
    /// opponent's side in the same process draws from the shared source at its own moments, so the
    /// pieces of this side must not depend on them). Null: the shared source.
    /// </summary>
    public System.Random ownRandom;

    /// <summary>A whole number from min (included) to max (excluded), from this field's source.</summary>
    protected int draw(int min, int max) => ownRandom == null ? Platform.Random.Range(min, max) : max <= min ? min : ownRandom.Next(min, max);

    public int getRandom()
    {
        int n;
        do n = draw(1, 8); while (n == currentNum);
        currentNum = n;
        return n;
    }

    public int getRot() => draw(0, 4);

    /// <summary>Draws a new next piece (number, then rotation) and shows it.</summary>
    protected void drawNext()
    {
        int n = getRandom();
        int r = getRot();
        nextBlock.makeMoveBlock(n, r);
    }

    public void showPreview()
    {
        if (current == null) return;
        current.makeMoveBlock(moveBlock.blockNum, moveBlock.rotNum);
        previewPos();
    }

    /// <summary>Drops the ghost from the falling piece's position as a hard drop would.</summary>
    public void previewPos()
    {
        if (current == null) return;
        current.gameObject.localPosition = dropSpot(piecePos, current.centerY);
    }

    public void hold()
    {
        playSnd("snd_rot", 0.5f);
        if (holdBtn == null || holdBlock == null) return;
        // Only a piece in play can be held: not while it lands, after a top-out (through the
        // clearing that follows a continue) or under the pause screen or a panel.
        if (!pieceKeysAct) return;
        bool first = !isHold;
        if (isHold)
        {
            int n = holdBlock.blockNum, r = holdBlock.rotNum;
            holdBlock.makeMoveBlock(moveBlock.blockNum, moveBlock.rotNum);
            moveBlock.makeMoveBlock(n, r);
        }
        else
        {
            holdBlock.gameObject.SetActive(true);
            holdBlock.makeMoveBlock(moveBlock.blockNum, moveBlock.rotNum);
            moveBlock.makeMoveBlock(nextBlock.blockNum, nextBlock.rotNum);
        }
        placeAtSpawn();
        if (first) drawNext();
        showPreview();
        isHold = true;
        holdDisable();
    }

    public void holdEnable() => setHoldButton(true, 1f);

    public void holdDisable() => setHoldButton(false, 0.5f);

    private void setHoldButton(bool on, float alpha)
    {
        if (holdBtn == null) return;
        var b = holdBtn.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
        var s = holdBtn.GetComponent<UISprite>();
        if (s != null) s.alpha = alpha;
    }

    /// <summary>The hold box emptied: a fresh piece drawn into it and hidden, nothing held.</summary>
    protected void emptyHold()
    {
        holdBlock?.setNext();
        hideHold();
    }

    public void hideHold()
    {
        if (holdBtn == null) return;
        isHold = false;
        holdBlock?.gameObject.SetActive(false);
    }

    private void setHoldTouch(bool on)
    {
        var b = holdBtn?.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
    }
}
