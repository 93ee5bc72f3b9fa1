/*
 * Play hands the clip's name to SoundOutput.Device and keeps the handle it returns, which the
 * other operations pass back to steer that sound. Beside it the class keeps its own start and
 * pause times, and isPlaying and time are worked out from those without asking the device. A
 * handle of 0 means there is no sound to stop or adjust.
 */
namespace Quadfall.Platform;

/// <summary>
/// Plays one clip through the host's sound device. Whether it is playing is kept here, from the
/// clip's length and the frame clock, so the game sees the same thing with or without a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public bool loop;
    public float minDistance = 1, maxDistance = 500, dopplerLevel = 1;
    public bool logarithmicRolloff = true;

    private float _volume = 1f;
    private int _handle;
    private bool _playing, _paused;
    /// <summary>
    /// Each pause moves _startedAt forward by its own length, so the clock minus _startedAt is the
    /// time really played.
    /// </summary>
    private double _startedAt, _pausedAt;

    public float volume
    {
        get => _volume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (_handle != 0) SoundOutput.Device.SetVolume(_handle, v);
        }
    }

    public bool isPlaying
    {
        get
        {
            if (!_playing || _paused || clip == null) return false;
            if (loop) return true;
            // A clip that runs out leaves _playing set; only the elapsed time turns this false.
            return Time.timeAsDouble - _startedAt < clip.length;
        }
    }

    public float time => _playing ? (float)((_paused ? _pausedAt : Time.timeAsDouble) - _startedAt) : 0f;

    public void Play()
    {
        if (clip == null) return;
        if (_handle != 0) SoundOutput.Device.Stop(_handle);
        _handle = SoundOutput.Device.Play(clip.name, _volume, loop);
        _playing = true;
        _paused = false;
        _startedAt = Time.timeAsDouble;
    }

    public void Stop()
    {
        if (_handle != 0) SoundOutput.Device.Stop(_handle);
        _handle = 0;
        _playing = false;
        _paused = false;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _pausedAt = Time.timeAsDouble;
        SoundOutput.Device.Pause(_handle);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        // Started at 10, paused at 12, resumed at 15: the start becomes 13, so time still reads 2.
        _startedAt += Time.timeAsDouble - _pausedAt;
        SoundOutput.Device.Resume(_handle);
    }

    public override void OnDestroy() => Stop();

    internal override Component CloneFor(GameObject owner, Dictionary<object, object> map)
    {
        var copy = (AudioSource)base.CloneFor(owner, map);
        // The field-by-field copy brought the template's handle along; kept, it would let the
        // copy's Stop silence the template's sound.
        copy._handle = 0;
        copy._playing = copy._paused = false;
        return copy;
    }
}
