using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// Keeps the window's place for the next start: once it has stood still for half a second after a
/// move or a resize, and when the game closes. A maximised window keeps the normal place it came
/// from (so that it goes back there when restored); full screen and minimised change nothing.
/// </summary>
public sealed class WindowKeeper
{
    private const double StillSeconds = 0.5;
    private WindowPlacement? _kept, _seen;
    private double _seenAt;
    private WindowPlacement _normal;

    public WindowKeeper(WindowPlacement? kept)
    {
        _kept = kept;
        _normal = kept ?? default;
    }

    public void Follow(double now)
    {
        var here = Current();
        if (here == null) return;
        if (here != _seen)
        {
            _seen = here;
            _seenAt = now;
            return;
        }
        if (here != _kept && now - _seenAt >= StillSeconds) Write(here.Value);
    }

    /// <summary>At the close: what the window is now.</summary>
    public void Keep()
    {
        var here = Current() ?? _seen;
        if (here is { } p && p != _kept) Write(p);
    }

    private WindowPlacement? Current()
    {
        if (!Raylib.IsWindowReady() || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            || Raylib.IsWindowFullscreen())
            return null;
        if (Raylib.IsWindowMaximized()) return _normal.Width > 0 ? _normal with { Maximised = true } : null;
        var at = Raylib.GetWindowPosition();
        _normal = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        return _normal;
    }

    private void Write(WindowPlacement p)
    {
        PlayerPrefs.SetString(WindowPlacement.PrefKey, p.Format());
        _kept = p;
    }
}
