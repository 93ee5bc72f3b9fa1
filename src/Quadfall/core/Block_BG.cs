using Quadfall.Platform;

namespace Quadfall.Core;

/// <summary>
/// One cell of a board, and one square of a piece: a block picture with a chain picture over it.
/// On the board <see cref="x"/> is the row and <see cref="y"/> the column.
/// </summary>
public sealed class Block_BG : Behaviour
{
    public UISprite img;
    public UISprite lockImg;
    public int x;
    public int y;
    public int blockNum;
    public int lockNum { get; private set; }

    public const string EmptyPicture = "block_back01";

    // The picture names of the block kinds 0 to 9, made once: a redraw then builds no text.
    private static readonly string[] KindPictures = Enumerable.Range(0, 10).Select(k => "block_" + k).ToArray();

    /// <summary>The grey cell's kind: a kind with no picture of its own (a hand-edited level file
    /// can hold any number) is drawn as a grey cell, never as a missing picture.</summary>
    public const int GreyKind = 9;

    public static string picture(int num) => KindPictures[(uint)num < (uint)KindPictures.Length ? num : GreyKind];

    /// <summary>Shows a block kind; kind 0 shows the empty-cell picture. Chains stay as they are.</summary>
    public void show(int num)
    {
        blockNum = num;
        if (img != null) img.spriteName = num == 0 ? EmptyPicture : picture(num);
    }

    /// <summary>Shows the picture of a block kind, "block_0" included.</summary>
    public void setImg(int num)
    {
        blockNum = num;
        if (img != null) img.spriteName = picture(num);
    }

    /// <summary>Empties the cell: no block, no chains.</summary>
    public void hide()
    {
        blockNum = 0;
        if (img != null) img.spriteName = EmptyPicture;
        lockNum = 0;
        if (lockImg != null) lockImg.visible = false;
    }

    private static readonly string[] ChainPictures = { "chain_00", "chain_01", "chain_02" };

    public void setLock(int num)
    {
        lockNum = num;
        if (lockImg != null)
        {
            lockImg.visible = true;
            lockImg.spriteName = (uint)num < (uint)ChainPictures.Length ? ChainPictures[num] : "chain_0" + num;
        }
    }

    /// <summary>Exactly <paramref name="num"/> chains: none hides the chain picture.</summary>
    public void setChains(int num)
    {
        if (num > 0) { setLock(num); return; }
        lockNum = 0;
        if (lockImg != null) lockImg.visible = false;
    }

    /// <summary>Takes one chain off: two become one, one becomes none.</summary>
    public void unlock()
    {
        if (lockNum == 1)
        {
            lockNum = 0;
            if (lockImg != null) lockImg.visible = false;
        }
        else if (lockNum == 2)
        {
            lockNum = 1;
            if (lockImg != null) lockImg.spriteName = "chain_01";
        }
    }
}
