namespace Quadfall.Platform;

/// <summary>
/// Sits in front of the host's sound device and scales every request by the player's volumes:
/// the music volume for the music tracks, the effects volume for everything else. A change of
/// volume reaches the sounds already playing.
/// </summary>
public sealed class SoundMixer : ISoundOutput
{
    private static float _music = 1f, _effects = 1f;
    private static readonly List<SoundMixer> Mixers = new();

    private readonly ISoundOutput _device;
    private readonly Dictionary<int, (bool music, float volume)> _playing = new();

    public SoundMixer(ISoundOutput device)
    {
        _device = device;
        lock (Mixers) Mixers.Add(this);
    }

    public ISoundOutput Device => _device;

    public static float musicVolume
    {
        get => _music;
        set { _music = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    public static float effectsVolume
    {
        get => _effects;
        set { _effects = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>The music tracks are the looping "snd_bgm" sounds.</summary>
    public static bool IsMusic(string clip) => clip != null && clip.StartsWith("snd_bgm", StringComparison.Ordinal);

    private static void Refresh()
    {
        SoundMixer[] all;
        lock (Mixers) all = Mixers.ToArray();
        foreach (var m in all) m.ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        foreach (var (handle, (music, volume)) in _playing.ToArray())
            _device.SetVolume(handle, volume * (music ? _music : _effects));
    }

    public int Play(string clip, float volume, bool loop)
    {
        bool music = IsMusic(clip);
        int handle = _device.Play(clip, volume * (music ? _music : _effects), loop);
        if (handle != 0)
        {
            // Finished one-shot sounds are never stopped by the game; keep the table small.
            if (_playing.Count > 256)
                foreach (var (h, e) in _playing.ToArray())
                    if (!e.music) _playing.Remove(h);
            _playing[handle] = (music, volume);
        }
        return handle;
    }

    public void Stop(int handle)
    {
        _playing.Remove(handle);
        _device.Stop(handle);
    }

    public void Pause(int handle) => _device.Pause(handle);
    public void Resume(int handle) => _device.Resume(handle);

    public void SetVolume(int handle, float volume)
    {
        if (_playing.TryGetValue(handle, out var e)) _playing[handle] = (e.music, volume);
        bool music = _playing.TryGetValue(handle, out var k) && k.music;
        _device.SetVolume(handle, volume * (music ? _music : _effects));
    }
}
