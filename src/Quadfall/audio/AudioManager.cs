using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Audio;

/// <summary>
/// The one sound player: short effects, each on its own object under the manager that is put away
/// after the clip, and one looping music source. Follows the two switches of the record:
/// <see cref="Vars.snd"/> for effects and <see cref="Vars.bgm"/> for music (1 = off).
///
/// Effect objects are pooled per clip: a finished effect's object is stopped, made inactive and kept
/// under the manager for the next effect of the same clip, so a move or a turn allocates nothing.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public sealed class ClipInfo
    {
        public AudioSource source;
        public float defaultVolume;
        public bool loop;
        /// <summary>When the effect is put away: its start plus one clip length (a looping one too).</summary>
        internal double endsAt;
        /// <summary>A pooled effect of the manager; false for one made under another emitter.</summary>
        internal bool pooled;
    }

    public List<ClipInfo> _activeAudio { get; private set; }
    private AudioSource _activeMusic;
    public GameObject soundObj { get; private set; }
    private float bgmVolume;
    public string bgmName { get; private set; } = "";

    // Reused by the per-frame pruning so a quiet frame allocates nothing.
    private readonly List<ClipInfo> _finished = new();
    // Effects put away after their clip, ready for the next play of the same clip.
    private readonly Dictionary<AudioClip, Stack<ClipInfo>> _idle = new();

    public override void Awake()
    {
        _activeAudio = new List<ClipInfo>();
        gameObject.localPosition = Vector3.Zero;
        SoundSource.RegisterTemplate();
        var template = Resources.LoadTemplate(SoundSource.TemplateName);
        if (template != null)
        {
            var copy = GameObject.Instantiate(template);
            copy.name = SoundSource.TemplateName;
        }
    }

    // ----- effects -----

    /// <summary>The effect play of the game's screens: nothing at all while effects are off.</summary>
    public AudioSource Play(AudioClip clip, float volume)
    {
        if (Vars.snd == 1) return null;
        return Play(clip, gameObject, volume, false);
    }

    public AudioSource Play(AudioClip clip) => Play(clip, gameObject, 1f, false);

    public AudioSource Play(AudioClip clip, GameObject emitter, float volume) => Play(clip, gameObject, volume, false);

    /// <summary>Plays the clip once on an object "Audio: " + clip name under the emitter, put away after
    /// the clip's length (a looping one too). Under the manager the object comes from the pool.</summary>
    public AudioSource Play(AudioClip clip, GameObject emitter, float volume, bool isLoop)
    {
        if (Vars.snd == 1) volume = 0f;
        // Without an emitter the sound still belongs to the manager, so it outlives the scene.
        var parent = emitter ?? gameObject;
        ClipInfo info;
        if (parent == gameObject)
        {
            info = Take(clip);
        }
        else
        {
            var go = new GameObject("Audio: " + clip.name, parent) { localPosition = Vector3.Zero };
            info = new ClipInfo { source = go.AddComponent<AudioSource>() };
            GameObject.Destroy(go, clip.length);
        }
        var source = info.source;
        Configure(source, clip, isLoop, volume);
        source.Play();
        info.defaultVolume = volume;
        info.endsAt = Time.timeAsDouble + clip.length;
        _activeAudio.Add(info);
        return source;
    }

    /// <summary>An idle effect object of the clip, or a new one when all are playing.</summary>
    private ClipInfo Take(AudioClip clip)
    {
        if (_idle.TryGetValue(clip, out var stack) && stack.Count > 0)
        {
            var reused = stack.Pop();
            reused.source.gameObject.SetActive(true);
            return reused;
        }
        var go = new GameObject("Audio: " + clip.name, gameObject) { localPosition = Vector3.Zero };
        return new ClipInfo { source = go.AddComponent<AudioSource>(), pooled = true };
    }

    /// <summary>Ends an effect: a pooled one is stopped and kept, inactive, for the next play of its clip.</summary>
    private void PutAway(ClipInfo info)
    {
        var source = info.source;
        if (!info.pooled || source == null || source.gameObject == null || source.gameObject.IsDestroyed)
        {
            if (source?.gameObject != null) GameObject.Destroy(source.gameObject);
            return;
        }
        var clip = source.clip;
        source.Stop();
        source.gameObject.SetActive(false);
        if (clip == null) return;
        if (!_idle.TryGetValue(clip, out var stack)) _idle[clip] = stack = new Stack<ClipInfo>();
        stack.Push(info);
    }

    public AudioSource PlayLoop(AudioClip clip, GameObject emitter, float volume) => Play(clip, gameObject, volume, true);

    private static void Configure(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        source.logarithmicRolloff = true;
        source.dopplerLevel = 0.2f;
        source.minDistance = 150f;
        source.maxDistance = 1500f;
        source.clip = clip;
        source.loop = loop;
        source.volume = volume;
    }

    public void PauseFX()
    {
        foreach (var info in _activeAudio)
        {
            try
            {
                if (info.source != null && info.source != _activeMusic) info.source.Pause();
            }
            catch (Exception) { }
        }
    }

    public void UnpauseFX()
    {
        foreach (var info in _activeAudio)
        {
            try
            {
                var s = info.source;
                if (s == null || s == _activeMusic || s.isPlaying || s.gameObject.IsDestroyed) continue;
                s.UnPause();
                if (!s.isPlaying) s.Play();
            }
            catch (Exception) { }
        }
    }

    public void Stop(AudioSource source)
    {
        try
        {
            for (int i = 0; i < _activeAudio.Count; i++)
            {
                var info = _activeAudio[i];
                if (info.source != source) continue;
                _activeAudio.RemoveAt(i);
                PutAway(info);
                return;
            }
        }
        catch (Exception) { }
    }

    // ----- music -----

    /// <summary>Plays the looping music track. The same track again keeps its state; another track
    /// switches the clip on the one music source and restarts it.</summary>
    public AudioSource PlayMusic(AudioClip music, float volume)
    {
        bgmVolume = volume;
        if (_activeMusic == null)
        {
            bgmName = music.name;
            soundObj = new GameObject("Audio: " + music.name, gameObject);
            soundObj.localPosition = Vector3.Zero;
            _activeMusic = soundObj.AddComponent<AudioSource>();
            Configure(_activeMusic, music, true, volume);
        }
        else if (bgmName == music.name)
        {
            return _activeMusic;
        }
        else
        {
            bgmName = music.name;
            _activeMusic.Stop();
            soundObj.name = "Audio: " + music.name;
            Configure(_activeMusic, music, true, volume);
        }
        _activeMusic.volume = Vars.bgm == 1 ? 0f : bgmVolume;
        _activeMusic.Play();
        return _activeMusic;
    }

    public void StopMusic()
    {
        if (_activeMusic == null) return;
        bgmName = "";
        _activeMusic.Stop();
    }

    public void PauseMusic()
    {
        if (_activeMusic == null) return;
        _activeMusic.Pause();
    }

    public void UnpauseMusic()
    {
        if (_activeMusic == null || _activeMusic.isPlaying) return;
        // A paused track resumes where it was; a stopped one starts again.
        _activeMusic.UnPause();
        if (!_activeMusic.isPlaying) _activeMusic.Play();
    }

    // ----- every frame -----

    public override void Update()
    {
        UpdateActiveAudio();
        // The music switch takes effect on the next frame, also on a track already playing.
        if (_activeMusic != null) _activeMusic.volume = Vars.bgm == 1 ? 0f : bgmVolume;
    }

    /// <summary>Puts away the effects whose clip has ended and drops the entries whose object is gone:
    /// collect first, then remove.</summary>
    public void UpdateActiveAudio()
    {
        if (_activeAudio.Count == 0) return;
        _finished.Clear();
        var now = Time.timeAsDouble + 1e-7;
        try
        {
            foreach (var info in _activeAudio)
                if (info.source == null || info.source.gameObject == null || info.source.gameObject.IsDestroyed
                    || !info.source.gameObject.activeSelf || now >= info.endsAt)
                    _finished.Add(info);
        }
        catch (Exception) { }
        foreach (var info in _finished)
        {
            _activeAudio.Remove(info);
            if (info.source != null && info.source.gameObject != null && info.source.gameObject.activeSelf) PutAway(info);
        }
        _finished.Clear();
    }
}
