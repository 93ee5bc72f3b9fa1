using System.Collections;

namespace Quadfall.Platform;

/// <summary>
/// A running timed sequence: an iterator that yields null (next frame), a <see cref="WaitForSeconds"/>,
/// another iterator (run it to its end first) or another <see cref="Sequence"/> (wait for it).
/// It belongs to a behaviour and dies with it.
/// </summary>
public sealed class Sequence
{
    internal Behaviour owner;
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;
    internal double resumeAt;
    internal Sequence waitingOn;
    public bool IsRunning { get; private set; }

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        _stack[0] = routine;
        _depth = 1;
        IsRunning = true;
    }

    internal IEnumerator Root => _depth > 0 ? _stack[0] : null;

    public void Stop()
    {
        IsRunning = false;
        for (int i = 0; i < _depth; i++) _stack[i] = null;
        _depth = 0;
    }

    /// <summary>Advances the sequence if its wait is over. Returns false once finished.</summary>
    internal bool Step(double now)
    {
        if (!IsRunning) return false;
        if (waitingOn != null)
        {
            if (waitingOn.IsRunning) return true;
            waitingOn = null;
        }
        if (now + 1e-7 < resumeAt) return true;
        while (_depth > 0)
        {
            var top = _stack[_depth - 1];
            bool moved = top.MoveNext();
            if (!IsRunning) return false; // stopped from inside its own step
            if (!moved)
            {
                _stack[--_depth] = null;
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    resumeAt = now + w.seconds;
                    return true;
                case IEnumerator nested:
                    if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
                    _stack[_depth++] = nested;
                    continue;
                case Sequence other:
                    waitingOn = other;
                    resumeAt = 0;
                    return true;
                default: // null or anything else: the next frame
                    resumeAt = 0;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
