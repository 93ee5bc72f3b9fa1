namespace Quadfall.Platform;

/// <summary>The host's sound device. Every call is a request; a device that cannot play (no sound
/// card) accepts them and stays silent.</summary>
public interface ISoundOutput
{
    /// <summary>Starts the clip and returns a handle for the other calls.</summary>
    int Play(string clip, float volume, bool loop);
    void Stop(int handle);
    void Pause(int handle);
    void Resume(int handle);
    void SetVolume(int handle, float volume);
}
