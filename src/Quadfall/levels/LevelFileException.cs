#nullable enable
namespace Quadfall.LevelData;

/// <summary>A level file that cannot be played: the message says what is wrong, for the log and the board.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message) : base(message) { }
}
