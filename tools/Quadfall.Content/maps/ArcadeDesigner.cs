namespace Quadfall.Content.Maps;

/// <summary>Designs arcade round r (1 to 30): a row goal, a low layout without chains, a start speed
/// that rises every round and the hazards from the middle rounds on. Rounds 20 to 29 are played
/// again after round 30 at a fixed, much faster speed, so they stay moderate.</summary>
public static class ArcadeDesigner
{
    private static readonly Family[] Cycle = { Family.Garbage, Family.Steps, Family.Well, Family.Pyramid, Family.Valley, Family.Picture };

    public static LevelDesign Design(int r)
    {
        var rng = new Rng(0xA4CADE00u ^ (uint)(r * 2246822519u));
        var design = new LevelDesign { number = r, difficulty = (r - 1) / 29.0, family = Cycle[(r - 1) % Cycle.Length] };
        var palette = Enumerable.Range(1, 7).OrderBy(_ => rng.NextUInt()).Take(3).ToArray();
        int height = LevelPlan.ArcadeLayoutHeight(r);
        var board = Layouts.Draw(design.family, design.family == Family.Picture ? height + 2 : height, rng, palette);
        Layouts.OpenFullRows(board, rng, keepColumnsSolid: true);
        design.board = board;
        design.goal1 = (StageDesigner.TypeRows, LevelPlan.ArcadeRows(r));
        design.goal2 = (0, 0);
        design.startSpeed = LevelPlan.ArcadeStartSpeed(r);
        design.lineUp = r >= LevelPlan.ArcadeRisingFrom && r % 5 != 0 ? LevelPlan.ArcadeLineUp(r) : 0;
        design.makeBlock = r >= LevelPlan.ArcadeDroppedFrom && r % 5 != 0 ? LevelPlan.ArcadeMakeBlock(r) : 0;
        return design;
    }
}
