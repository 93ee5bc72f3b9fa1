using System.Numerics;

namespace Quadfall.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>A finger (or the mouse) on the screen; position in pixels, x right and y up from the
/// bottom-left corner of the game's view.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
}
