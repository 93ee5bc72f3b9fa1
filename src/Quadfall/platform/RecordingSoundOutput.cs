/*
 * Each Play logs a request and returns a new handle, under which later volume, pause and stop
 * calls are recorded for a reader to inspect.
 */
namespace Quadfall.Platform;

/// <summary>Plays nothing and remembers what was asked: the headless host's sound device.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    public readonly List<SoundRequest> Played = new();
    public readonly Dictionary<int, float> Volumes = new();
    public readonly HashSet<int> Stopped = new();
    public readonly HashSet<int> Paused = new();
    private int _next;

    public int Play(string clip, float volume, bool loop)
    {
        // The first handle is 1, because SoundMixer does not track a sound whose handle is 0.
        var h = ++_next;
        Played.Add(new SoundRequest(clip, volume, loop, Platform.Time.time, h));
        Volumes[h] = volume;
        Paused.Remove(h);
        return h;
    }

    public void Stop(int handle) => Stopped.Add(handle);
    public void Pause(int handle) => Paused.Add(handle);
    public void Resume(int handle) => Paused.Remove(handle);
    public void SetVolume(int handle, float volume) => Volumes[handle] = volume;

    /// <summary>
    /// Empties the request list only; volumes, stopped and paused handles and the handle counter
    /// carry on.
    /// </summary>
    public void Clear()
    {
        Played.Clear();
    }
}
