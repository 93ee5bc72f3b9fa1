using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// Sound through raylib's audio device. Effects are loaded once per clip and played through
/// aliases so the same effect can overlap itself; looping clips (the music) are streamed and fed
/// every frame. A clip whose file is missing is logged once and plays as silence.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private sealed class Voice
    {
        public bool isMusic;
        public Sound sound;
        public Music music;
        public bool paused;
    }

    private readonly Dictionary<string, Sound?> _effects = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly HashSet<string> _missing = new();
    private readonly List<int> _finished = new();
    // Effect voices are reused, so playing an effect allocates nothing once its clip is loaded.
    private readonly Stack<Voice> _freeVoices = new();
    private int _next;

    /// <summary>Opens the audio device; returns null when there is none (no sound card), so the
    /// caller can fall back to a silent device.</summary>
    public static RaylibSoundOutput? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibSoundOutput();
        }
        catch (Exception e) { Debug.Log($"audio device failed: {e.Message}"); }
        return null;
    }

    private string? PathOf(string clip)
    {
        var path = Assets.ResolveInside(Path.Combine("sounds", clip + ".wav"));
        if (path != null && File.Exists(path)) return Assets.SoundPlayable(clip) ? path : null; // damaged: logged there
        if (_missing.Add(clip)) Debug.Log($"missing sound: {clip}");
        return null;
    }

    public int Play(string clip, float volume, bool loop)
    {
        int handle = ++_next;
        if (string.IsNullOrEmpty(clip)) return handle;
        volume = Math.Clamp(volume, 0f, 1f);
        if (loop)
        {
            var path = PathOf(clip);
            if (path == null) return handle;
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) { Debug.Log($"sound {clip} could not be streamed"); return handle; }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            _voices[handle] = new Voice { isMusic = true, music = music };
            return handle;
        }
        // An effect's file is looked up once: a move's sound then builds no path and asks no disk.
        if (!_effects.TryGetValue(clip, out var baseSound))
        {
            var path = PathOf(clip);
            if (path == null) { _effects[clip] = null; return handle; }
            var s = Raylib.LoadSound(path);
            baseSound = Raylib.IsSoundValid(s) ? s : null;
            if (baseSound == null) Debug.Log($"sound {clip} could not be loaded");
            _effects[clip] = baseSound;
        }
        if (baseSound is not { } b) return handle;
        var alias = Raylib.LoadSoundAlias(b);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        voice.sound = alias;
        voice.paused = false;
        _voices[handle] = voice;
        return handle;
    }

    public void Stop(int handle)
    {
        if (!_voices.Remove(handle, out var v)) return;
        Release(v);
        if (!v.isMusic) _freeVoices.Push(v);
    }

    public void Pause(int handle)
    {
        if (!_voices.TryGetValue(handle, out var v) || v.paused) return;
        v.paused = true;
        if (v.isMusic) Raylib.PauseMusicStream(v.music); else Raylib.PauseSound(v.sound);
    }

    public void Resume(int handle)
    {
        if (!_voices.TryGetValue(handle, out var v) || !v.paused) return;
        v.paused = false;
        if (v.isMusic) Raylib.ResumeMusicStream(v.music); else Raylib.ResumeSound(v.sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (!_voices.TryGetValue(handle, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.isMusic) Raylib.SetMusicVolume(v.music, volume); else Raylib.SetSoundVolume(v.sound, volume);
    }

    /// <summary>Every frame: keeps the music streams fed and frees effects that have finished.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (h, v) in _voices)
        {
            if (v.isMusic) { if (!v.paused) Raylib.UpdateMusicStream(v.music); }
            else if (!v.paused && !Raylib.IsSoundPlaying(v.sound)) _finished.Add(h);
        }
        foreach (var h in _finished) Stop(h);
    }

    private static void Release(Voice v)
    {
        if (v.isMusic)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
        }
        else
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _effects.Values) if (s is { } snd) Raylib.UnloadSound(snd);
        _effects.Clear();
        Raylib.CloseAudioDevice();
    }
}
