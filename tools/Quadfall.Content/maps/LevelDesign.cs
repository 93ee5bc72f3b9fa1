namespace Quadfall.Content.Maps;

/// <summary>What one level file says: speeds, hazards, the two goals and the layout.</summary>
public sealed class LevelDesign
{
    public int number;
    public double difficulty;
    public Family family;
    public string theme = "";
    public int startSpeed, maxSpeed, increaseSpeed, upSpeed, lineUp, makeBlock;
    public (int type, int count) goal1, goal2;
    public Board board = new();
}
