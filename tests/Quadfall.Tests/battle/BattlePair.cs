using System.Numerics;
using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Tests.core;

namespace Quadfall.Tests.Battle;

/// <summary>
/// Two battle controllers in one headless scene, joined through the in-process room server exactly
/// as two players are online: Alice opens the room, Bob joins, "START", the cards, and both matches
/// begin. Every message each side sends is recorded with the time it was sent. Boards are drawn as
/// rows of text, top row first; "." empty, a digit a cell of that kind.
/// </summary>
public sealed class BattlePair
{
    public readonly HeadlessHost host;
    public readonly BattleManager a, b;
    public readonly LoopbackMultiplayerService sa, sb;
    public readonly LoopbackRoomServer server = new();
    public readonly List<(double at, string text)> sentA = new(), sentB = new();

    public BattlePair(int seed = 5, bool localA = false)
    {
        host = new HeadlessHost(seed: seed);
        var root = SceneKit.UIRootObject();
        a = MultiScene.BuildSide(root, "Alice", new Vector3(5000, 0, 0));
        b = MultiScene.BuildSide(root, "Bob", new Vector3(9000, 0, 0));
        a.isLocalPlayer = localA;
        b.isLocalPlayer = false;
        a.computerCard = PlayerCard.Local("Alice", null, 12, "kr", 0, 0, 0);
        b.computerCard = PlayerCard.Local("Bob", null, 75, "jp", 0, 0, 0);
        sa = new LoopbackMultiplayerService(server);
        sb = new LoopbackMultiplayerService(server);
        a.manager.service = sa;
        b.manager.service = sb;
        sa.SetNickname("Alice");
        sb.SetNickname("Bob");
        sa.Connect();
        sb.Connect();
        a.Sent += (_, t) => sentA.Add((Time.timeAsDouble, t));
        b.Sent += (_, t) => sentB.Add((Time.timeAsDouble, t));
        host.Step(2);
    }

    /// <summary>Meets in a room and runs until both matches have begun; gravity then waits.</summary>
    public BattlePair Start()
    {
        a.findMatch();
        host.Step(3);
        b.findMatch();
        RunUntil(() => a.isStart && b.isStart, 10);
        Hold();
        sentA.Clear();
        sentB.Clear();
        return this;
    }

    /// <summary>Gravity waits on both boards unless a test lets it run.</summary>
    public void Hold()
    {
        a.timer = float.MaxValue;
        b.timer = float.MaxValue;
    }

    public void RunUntil(Func<bool> done, float maxSeconds)
    {
        var end = Time.timeAsDouble + maxSeconds;
        while (!done())
        {
            Assert.True(Time.timeAsDouble < end, "not reached in time");
            host.Step();
        }
    }

    public void Run(float seconds) => host.Run(seconds);

    public static void Board(BattleManager c, params string[] rowsTopDown) => BoardText.Draw(c, rowsTopDown.Length - 1, rowsTopDown);

    /// <summary>The same board on the owner and on the other side's mirror.</summary>
    public void Boards(BattleManager owner, params string[] rowsTopDown)
    {
        Board(owner, rowsTopDown);
        var other = owner == a ? b : a;
        for (int i = 0; i < other.h; i++)
            for (int j = 0; j < other.w; j++)
                other.setGuestCell(i, j, owner.grid[i, j] == 1 ? owner.blocks[i, j].blockNum : 0);
    }

    /// <summary>Puts a piece with its origin on cell [row, col].</summary>
    public static void Piece(BattleManager c, int num, int rot, int row, int col)
    {
        c.moveBlock.makeMoveBlock(num, rot);
        c.moveBlock.gameObject.localPosition = new Vector3(c.startx + GRID.size * col, GRID.size * row - 337, 0);
    }

    /// <summary>The next piece that comes in after a landing.</summary>
    public static void Next(BattleManager c, int num, int rot) => c.nextBlock.makeMoveBlock(num, rot);

    /// <summary>The bottom rows of a board (top row first), for short assertions.</summary>
    public static string[] Bottom(string[] rows, int n) => rows[^n..];

    public static List<string> Kinds(List<(double at, string text)> sent) => sent.Select(s => s.text.Split('$')[0]).ToList();
}
