using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// A piece drawn as squares around its origin: the falling piece, the ghost, and the next and hold
/// displays (<see cref="next"/> set: drawn centred on their position).
/// </summary>
public sealed class MoveBlock : Behaviour
{
    public GameObject block;
    public int blockNum;
    public int rotNum;
    public int[,] blockGrid { get; private set; } = new int[1, 1];
    public int[,] rotGrid { get; private set; } = new int[1, 1];
    public int centerX { get; private set; }
    public int centerY { get; private set; }
    public int preCenterX { get; private set; }
    public int preCenterY { get; private set; }
    public bool next;
    public List<Block_BG> blockList { get; private set; } = new();
    /// <summary>Alpha of freshly drawn squares: 1 for pieces, lower for the see-through ghost.</summary>
    public float squareAlpha = 1f;

    // Squares are kept and reused between redraws; only the first blockList.Count are shown.
    private List<Block_BG> _squares = new();

    public void makeMoveBlock(int num, int rot)
    {
        blockNum = num;
        rotNum = rot;
        blockGrid = GRID.sharedShape(num);
        for (int i = 0; i < rot; i++)
        {
            prepareRot();
            blockGrid = rotGrid;
        }
        makeBlock();
    }

    /// <summary>Builds the grid one rotation further on, without changing what is drawn.</summary>
    public void prepareRot()
    {
        var g = GRID.sharedTurn(blockGrid, Vars.rotate != 1);
        rotGrid = g;
        preCenterX = g.GetLength(1) >= 3 ? GRID.size : 0;
        preCenterY = g.GetLength(0) >= 3 ? GRID.size : 0;
    }

    public void rotate()
    {
        blockGrid = rotGrid;
        rotNum = rotNum >= 3 ? 0 : rotNum + 1;
        makeBlock();
    }

    /// <summary>Redraws the squares from the current grid; fresh squares are opaque.</summary>
    public void makeBlock()
    {
        blockList.Clear();
        int R = blockGrid.GetLength(0), C = blockGrid.GetLength(1);
        if (next)
        {
            centerX = (C - 1) * 21;
            centerY = (R - 1) * 21;
        }
        else
        {
            centerX = C >= 3 ? GRID.size : 0;
            centerY = R >= 3 ? GRID.size : 0;
        }
        for (int r = 0; r < R; r++)
            for (int c = 0; c < C; c++)
            {
                if (blockGrid[r, c] != 1) continue;
                var sq = square(blockList.Count);
                if (sq == null) continue;
                sq.gameObject.SetActive(true);
                sq.setImg(blockNum);
                if (sq.img != null) sq.img.alpha = squareAlpha;
                sq.gameObject.localPosition = new Vector3(GRID.size * c - centerX, GRID.size * r - centerY, 0);
                blockList.Add(sq);
            }
        for (int i = blockList.Count; i < _squares.Count; i++) _squares[i].gameObject.SetActive(false);
    }

    public void setNext() => next = true;

    /// <summary>The landing flash.</summary>
    public void showBling()
    {
        foreach (var b in blockList)
        {
            if (b.img == null) continue;
            b.img.spriteName = "rect";
            b.img.alpha = 0.5f;
        }
    }

    private Block_BG square(int index)
    {
        while (_squares.Count <= index)
        {
            if (block == null) return null;
            var copy = GameObject.Instantiate(block, gameObject);
            copy.name = "square";
            _squares.Add(copy.GetComponent<Block_BG>());
        }
        return _squares[index];
    }

    internal override Component CloneFor(GameObject owner, Dictionary<object, object> map)
    {
        var copy = (MoveBlock)base.CloneFor(owner, map);
        copy.blockList = new List<Block_BG>();
        copy._squares = new List<Block_BG>();
        return copy;
    }
}
