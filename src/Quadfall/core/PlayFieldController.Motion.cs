using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Core;

// Gravity and the frame tick, and the moves of the falling piece: sideways, soft and hard drop, turn.
public abstract partial class PlayFieldController
{
    public float downTime = 1f;
    public float timer;
    public bool isStart;
    public bool isPark;
    public bool gameEnd;
    public bool pause;
    public bool isSnd = true;
    public GameObject wall_l;
    public GameObject wall_r;

    /// <summary>One gravity step: fall a row, or land.</summary>
    public void downMoveBlock()
    {
        timer = downTime;
        float bottom = pieceBottom;
        if (bottom <= BoardBottom) { parkBlock(); return; }
        if (bottom > 468) { piecePos -= new Vector3(0, GRID.size, 0); return; }
        if (!enableMove(piecePos - new Vector3(0, GRID.size, 0))) { parkBlock(); return; }
        piecePos -= new Vector3(0, GRID.size, 0);
    }

    /// <summary>Moves the piece one column to the right on screen (towards column 10).</summary>
    public void LEFT() => sideStep(1, GRID.size, wall_l);

    /// <summary>Moves the piece one column to the left on screen (towards column 0).</summary>
    public void RIGHT() => sideStep(2, -GRID.size, wall_r);

    /// <summary>One column sideways by <paramref name="dx"/>, when the target x lies strictly inside
    /// the wall marker on that side and the shape fits there.</summary>
    private void sideStep(int code, float dx, GameObject wall)
    {
        var state = playState;
        if (state is PlayState.NotStarted or PlayState.Ended or PlayState.Held) return;
        bool repeat = pressNum == code;
        if (!repeatGate(code)) return;
        // A piece being written into the board must not move away from its cells; the press still
        // counts as the held direction, so a key held through the landing moves the next piece.
        if (state == PlayState.Landing) return;
        var to = piecePos + new Vector3(dx, 0, 0);
        if (wall == null) return;
        float wallX = wall.localPosition.X;
        if (!(dx > 0 ? wallX > to.X : wallX < to.X) || !enableMove(to)) return;
        if (isSnd) playSnd("snd_btn", 0.4f);
        piecePos = to;
        // A repeat rate of 0: a repeat goes on to the wall (or the first cell in the way) at once.
        if (repeat && delayTime <= 0)
            for (to = piecePos + new Vector3(dx, 0, 0); (dx > 0 ? wallX > to.X : wallX < to.X) && enableMove(to); to += new Vector3(dx, 0, 0))
                piecePos = to;
        previewPos();
    }

    /// <summary>Soft drop: one gravity step now.</summary>
    public void DOWN()
    {
        if (!pieceKeysAct) return;
        bool repeat = pressNum == 3;
        if (!repeatGate(3)) return;
        if (isSnd) playSnd("snd_btn", 0.4f);
        // An instant soft drop: down as far as the piece can go, without landing it; held on, it
        // leaves the landing to gravity. Pressed on a resting piece it lands it, as a soft drop does.
        if (downdelayTime <= 0 && playState == PlayState.Running)
        {
            var spot = dropSpot(piecePos, moveBlock.centerY);
            if (spot != piecePos)
            {
                piecePos = spot;
                previewPos();
                return;
            }
            if (repeat) return;
        }
        downMoveBlock();
    }

    /// <summary>Developer move: one row up, untested.</summary>
    public void UP()
    {
        if (!pieceKeysAct) return;
        if (!repeatGate(4)) return;
        if (piecePos.Y < 480) piecePos += new Vector3(0, GRID.size, 0);
    }

    /// <summary>Hard drop: as far down as the board allows, then land.</summary>
    public void DOWN_FAST()
    {
        if (!pieceKeysAct) return;
        piecePos = dropSpot(piecePos, moveBlock.centerY);
        parkBlock();
    }

    /// <summary>Where the falling piece's shape comes to rest from <paramref name="p"/>: row by row
    /// down to the board's bottom, untested while its bottom is above y 468.</summary>
    protected Vector3 dropSpot(Vector3 p, int centerY)
    {
        var down = new Vector3(0, GRID.size, 0);
        while (p.Y - centerY > BoardBottom)
        {
            if (p.Y - centerY > 468) p -= down;
            else if (enableMove(p - down)) p -= down;
            else break;
        }
        return p;
    }

    /// <summary>Turns the piece, with a one-column kick near the walls (two for the bar at the right).</summary>
    public void ROTATE_PRESS()
    {
        if (!pieceKeysAct) return;
        playSnd("snd_rot", 0.5f);
        moveBlock.prepareRot();
        // A kick that does not fit leaves the piece where it was.
        int shift = turnShift();
        if (shift == Board.NoTurn) return;
        piecePos += new Vector3(GRID.size * shift, 0, 0);
        turn();
    }

    private void turn()
    {
        moveBlock.rotate();
        showPreview();
    }

    public override void Update()
    {
        frameTick();
        countStats();
    }

    protected virtual void frameTick()
    {
        readKeyboard();
        if (!isPlaying) return;
        if (pressNum == 3) DOWN();
        else if (pressNum == 2) RIGHT();
        else if (pressNum == 1) LEFT();
        // A held soft drop may have started a landing this frame.
        if (!isPlaying) return;
        if (timer > 0)
        {
            timer -= Time.deltaTime;
            if (timer <= 0) downMoveBlock();
        }
        if (btnDown && isPlaying) btnCheck();
    }
}
