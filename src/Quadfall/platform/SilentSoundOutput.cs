
namespace Quadfall.Platform;

/// <summary>The sound device of a machine without a sound card: accepts every request, plays nothing.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    private int _next;

    public int Play(string clip, float volume, bool loop) => ++_next;
    public void Stop(int handle) { }
    public void Pause(int handle) { }
    public void Resume(int handle) { }
    public void SetVolume(int handle, float volume) { }
}
