using System.Collections.Concurrent;

namespace Quadfall.Platform;

/// <summary>Hands work from other threads (network, downloads, advert timers) to the frame thread.
/// Posted actions run at the start of the next frame, in the order posted.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action)
    {
        if (action != null) Queue.Enqueue(action);
    }

    internal static void Drain()
    {
        // Only what was queued before this frame began; work posted by these actions waits a frame.
        var n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Debug.Log("posted action failed: " + e); }
        }
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
