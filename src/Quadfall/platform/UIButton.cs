using System.Numerics;

namespace Quadfall.Platform;

/// <summary>
/// A touch area that calls operations by name on a target object: <see cref="onPress"/> when a touch
/// goes down on it, <see cref="onRelease"/> when that touch ends, <see cref="onClick"/> when it ends
/// over the button. With <see cref="passSelf"/> the button's own object is the argument.
/// </summary>
public sealed class UIButton : Component
{
    public GameObject target;
    public string onClick;
    public string onPress;
    public string onRelease;
    public bool passSelf;
    public object argument;
    /// <summary>The touch area; off means touches go through as if the button were not there.</summary>
    public bool isEnabled = true;
    /// <summary>Scale while held down; 1 leaves the button as it is.</summary>
    public float pressScale = 1f;
    /// <summary>Size of the touch area in UI units before scale; 0 takes the size of the object's widget.</summary>
    public int touchWidth;
    public int touchHeight;

    internal Vector3 scaleBeforePress;
    public bool isPressed { get; internal set; }

    public (float w, float h) TouchSize
    {
        get
        {
            float w = touchWidth, h = touchHeight;
            if (w <= 0 || h <= 0)
            {
                var widget = gameObject.GetComponent<Widget>();
                if (widget != null) { w = widget.width; h = widget.height; }
            }
            var s = gameObject.lossyScale;
            return (w * Math.Abs(s.X), h * Math.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 ui)
    {
        var p = gameObject.position;
        var (w, h) = TouchSize;
        return Math.Abs(ui.X - p.X) <= w / 2 && Math.Abs(ui.Y - p.Y) <= h / 2;
    }

    internal void Fire(string operation)
    {
        if (string.IsNullOrEmpty(operation)) return;
        var receiver = target ?? gameObject;
        receiver.SendMessage(operation, passSelf ? gameObject : argument);
    }
}
