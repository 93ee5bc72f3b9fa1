namespace Quadfall.Bot;

/// <summary>
/// A chosen placement of the falling piece and how to reach it: press rotate
/// <see cref="rotations"/> times (the piece then has rotation <see cref="rotNum"/>, its origin in
/// column <see cref="turnedCol"/> after any kicks), step sideways to origin column
/// <see cref="originCol"/>, and drop; it comes to rest with its origin on row <see cref="landingRow"/>.
/// </summary>
public struct Placement
{
    public int num;
    public int rotations;
    public int rotNum;
    public int turnedCol;
    public int originCol;
    public int landingRow;
    public int linesCleared;
    public double score;

    public override readonly string ToString() =>
        $"piece {num}: rotate x{rotations} (rotation {rotNum}), column {originCol}, lands on row {landingRow}, {linesCleared} rows, score {score:0.###}";
}
