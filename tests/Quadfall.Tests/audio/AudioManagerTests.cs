/*
 * Checks how the audio manager plays effects and music, without real sound output. Each test
 * creates a HeadlessHost before it touches AudioManager.Instance, then moves time on with Run
 * (seconds) or Step (one frame), because endings and volume changes take effect as frames pass.
 * Results are read from the returned AudioSource, from the manager's child objects and
 * _activeAudio, and from host.SoundsPlayed, which gains an entry when a sound starts. The sound
 * switches in Vars are static, and 1 means off.
 */
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.audio;

public class AudioManagerTests
{
    /// <summary>
    /// Builds a clip from just a name and a length in seconds, so a test can choose a length that
    /// suits its timing.
    /// </summary>
    private static AudioClip Clip(string name, float length = 0.5f) => new(name, length);

    /// <summary>
    /// Counts only effects in use. The music object carries the same "Audio: " prefix and has to be
    /// excluded, and inactive objects are those waiting for reuse.
    /// </summary>
    private static int CountEffectObjects(AudioManager m)
        => m.gameObject.Children.Count(c => c.name.StartsWith("Audio: ") && c != m.soundObj && !c.IsDestroyed && c.activeSelf);

    /// <summary>An effect is over: its object is put away (inactive, kept for the next effect of its
    /// clip) and its sound stopped.</summary>
    private static bool PutAway(AudioSource src) => !src.gameObject.activeSelf && !src.isPlaying;

    [Fact]
    public void The_manager_brings_the_sound_table_which_maps_every_key_and_falls_back_to_the_click()
    {
        new HeadlessHost();
        var manager = AudioManager.Instance;
        Assert.Equal("AudioManager", manager.gameObject.name);
        var table = Vars.soundSource;
        Assert.NotNull(table);
        Assert.Equal("soundSource", table.gameObject.name);
        Assert.Same(table.gameObject, GameObject.Find("soundSource"));
        foreach (var key in SoundSource.Keys)
        {
            Assert.Equal(key, table.getSnd(key).name);
            Assert.Equal(Assets.ClipLength(key), table.getSnd(key).length); // read from the WAV
        }
        // An unknown key and a null key both give the very clip instance of "snd_btn", not a copy
        // or null.
        Assert.Same(table.getSnd("snd_btn"), table.getSnd("snd_nothing"));
        Assert.Same(table.getSnd("snd_btn"), table.getSnd(null));
    }

    [Fact]
    public void An_effect_plays_once_on_its_own_object_under_the_manager_and_is_pruned_after_its_length()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var src = m.Play(Clip("snd_park", 0.3f), 0.2f);

        Assert.NotNull(src);
        Assert.Equal("Audio: snd_park", src.gameObject.name);
        Assert.Same(m.gameObject, src.gameObject.parent);
        Assert.Equal((0.2f, false, 0.2f, 150f, 1500f, true), (src.volume, src.loop, src.dopplerLevel, src.minDistance, src.maxDistance, src.logarithmicRolloff));
        Assert.Equal(new[] { ("snd_park", 0.2f, false) }, host.SoundsPlayed.Select(s => (s.Clip, s.Volume, s.Loop)));
        Assert.Single(m._activeAudio);
        Assert.Equal(0.2f, m._activeAudio[0].defaultVolume);

        // The clip lasts 0.3 s: at 0.25 s it is still in use, at 0.35 s it has been put away.
        host.Run(0.25f);
        Assert.False(PutAway(src));
        host.Run(0.1f);
        Assert.True(PutAway(src));
        // Ending removes the entry from _activeAudio but leaves the object under the manager,
        // where a later effect can find it.
        Assert.Same(m.gameObject, src.gameObject.parent);
        Assert.Empty(m._activeAudio);
    }

    [Fact]
    public void An_ended_effect_object_serves_the_next_effect_of_its_clip_and_overlapping_ones_get_their_own()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var park = Clip("snd_park", 0.3f);
        var first = m.Play(park, 0.2f);
        var overlapping = m.Play(park, 0.5f);
        // The first sound is still playing, so its object is not free and the second needs its
        // own.
        Assert.NotSame(first, overlapping);
        Assert.Equal(2, CountEffectObjects(m));
        host.Run(0.35f);
        Assert.Equal(0, CountEffectObjects(m));

        var again = m.Play(park, 0.4f);
        // Both objects are free by now, and which of them is picked is left open.
        Assert.True(again == first || again == overlapping);
        Assert.True(again.isPlaying);
        Assert.Equal((0.4f, "Audio: snd_park"), (again.volume, again.gameObject.name));
        var other = m.Play(Clip("snd_btn", 0.1f), 1f);   // another clip: an object of its own
        Assert.Equal("Audio: snd_btn", other.gameObject.name);
        // Inactive objects count here, unlike in CountEffectObjects: two for "snd_park" and one
        // for "snd_btn".
        Assert.Equal(3, m.gameObject.Children.Count(c => c.name.StartsWith("Audio: ")));
        // Four starts on three objects, since a reused object reports its sound as a new one.
        Assert.Equal(4, host.SoundsPlayed.Count);
    }

    [Fact]
    public void With_effects_off_the_game_play_creates_nothing_and_the_general_play_is_silent()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        Vars.snd = 1;
        // The overload with a volume returns null when effects are off, so callers must expect
        // that. The one without a volume, used below, still returns a source, at volume 0.
        Assert.Null(m.Play(Clip("snd_btn"), 1f));
        Assert.Equal(0, CountEffectObjects(m));
        Assert.Empty(host.SoundsPlayed);

        var silent = m.Play(Clip("snd_btn"));
        Assert.Equal(0f, silent.volume);
    }

    [Fact]
    public void An_effect_of_the_table_lasts_as_long_as_its_sound_file()
    {
        var host = new HeadlessHost();
        // Frames of 0.01 s are fine enough for the checks below, which look 0.015 s before the
        // clip's end and then 0.005 s after it.
        host.FrameSeconds = 0.01f;
        var m = AudioManager.Instance;
        var clip = Vars.soundSource.getSnd("snd_park");
        var src = m.Play(clip, 0.2f);
        host.Run(clip.length - 0.015f);
        Assert.False(PutAway(src));
        host.Run(0.02f);
        Assert.True(PutAway(src));
    }

    [Fact]
    public void A_looping_effect_still_ends_after_one_clip_length()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        // The null second argument makes the manager the parent. The loop flag does not keep the
        // effect alive: the 0.2 s clip is put away by 0.25 s.
        var src = m.PlayLoop(Clip("snd_effect", 0.2f), null, 0.4f);
        Assert.True(src.loop);
        Assert.Same(m.gameObject, src.gameObject.parent);
        host.Run(0.25f);
        Assert.True(PutAway(src));
    }

    [Fact]
    public void An_effect_started_just_before_a_scene_change_keeps_playing()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Other", 51, () => new GameObject("Scenery"));
        var src = AudioManager.Instance.Play(Clip("snd_levelclear", 1f), 0.5f);
        SceneManager.LoadScene("Other");
        host.Step();
        Assert.False(src.gameObject.IsDestroyed);
        Assert.True(src.isPlaying);
        // The sound table has to outlive the scene as well, or later effects would have no clips
        // to look up.
        Assert.NotNull(Vars.soundSource);
        Assert.False(Vars.soundSource.gameObject.IsDestroyed);
    }

    [Fact]
    public void The_same_track_is_not_restarted_and_another_track_switches_the_one_music_source()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var bgm = Clip("snd_bgm", 10f);
        var first = m.PlayMusic(bgm, 0.2f);
        Assert.Equal("Audio: snd_bgm", m.soundObj.name);
        Assert.True(first.loop);
        host.Run(1f);

        // Asking for the playing track again returns its source without a new start. The new
        // volume is only stored: the source stays at 0.2 until the next frame applies 0.5.
        Assert.Same(first, m.PlayMusic(bgm, 0.5f));
        Assert.Single(host.SoundsPlayed);
        Assert.Equal(0.2f, first.volume);
        host.Step();
        Assert.Equal(0.5f, first.volume); // the new volume through the per-frame update

        var second = m.PlayMusic(Clip("snd_bgm_arcade", 10f), 0.3f);
        // Switching tracks reuses the same source and renames its object, so a reference held from
        // the first call now plays the second track, from time 0.
        Assert.Same(first, second);
        Assert.Equal("Audio: snd_bgm_arcade", m.soundObj.name);
        Assert.Equal("snd_bgm_arcade", m.bgmName);
        Assert.Equal(new[] { "snd_bgm", "snd_bgm_arcade" }, host.SoundsPlayed.Select(s => s.Clip));
        Assert.Equal(0f, second.time);
    }

    [Fact]
    public void StopMusic_then_PlayMusic_of_the_same_track_starts_it_again()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var bgm = Clip("snd_bgm", 10f);
        var src = m.PlayMusic(bgm, 0.2f);
        host.Run(1f);
        m.StopMusic();
        // Stopping also empties bgmName, so the next request for the same track counts as a new
        // start and not as a repeat.
        Assert.Equal("", m.bgmName);
        Assert.False(src.isPlaying);
        m.PlayMusic(bgm, 0.2f);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);
        Assert.Equal(2, host.SoundsPlayed.Count);
    }

    [Fact]
    public void Music_off_silences_the_track_from_the_next_frame_without_stopping_it()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var src = m.PlayMusic(Clip("snd_bgm", 10f), 0.2f);
        host.Step();
        Vars.bgm = 1;
        // Changing the switch does nothing by itself; the volume follows on the next frame, from
        // 0.2 to 0 and later back to 0.2. The track keeps running meanwhile.
        Assert.Equal(0.2f, src.volume);
        host.Step();
        Assert.Equal(0f, src.volume);
        Assert.True(src.isPlaying);
        Vars.bgm = 0;
        host.Step();
        Assert.Equal(0.2f, src.volume);
    }

    [Fact]
    public void Music_requested_while_music_is_off_starts_silent()
    {
        new HeadlessHost();
        Vars.bgm = 1;
        var src = AudioManager.Instance.PlayMusic(Clip("snd_bgm", 10f), 0.2f);
        Assert.True(src.isPlaying);
        // No frame has run yet, so PlayMusic itself must honour the switch; otherwise the first
        // frame would be audible.
        Assert.Equal(0f, src.volume);
    }

    [Fact]
    public void Paused_music_resumes_where_it_was()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var src = m.PlayMusic(Clip("snd_bgm", 10f), 0.2f);
        host.Run(1f);
        m.PauseMusic();
        Assert.False(src.isPlaying);
        host.Run(2f);
        m.UnpauseMusic();
        Assert.True(src.isPlaying);
        // One second was played and two passed in pause. A position near 1 shows the pause was not
        // counted, with some room for frame rounding.
        Assert.InRange(src.time, 0.99f, 1.05f);
        // A single start shows that the track was resumed, not played anew.
        Assert.Single(host.SoundsPlayed);
    }

    [Fact]
    public void PauseFX_and_UnpauseFX_leave_the_music_alone_and_Stop_removes_one_effect()
    {
        var host = new HeadlessHost();
        var m = AudioManager.Instance;
        var music = m.PlayMusic(Clip("snd_bgm", 10f), 0.2f);
        // Two-second effects cannot run out during the few frames of this test, so only Stop can
        // put one away.
        var a = m.Play(Clip("snd_break", 2f), 0.5f);
        var b = m.Play(Clip("snd_move", 2f), 0.5f);

        m.PauseFX();
        Assert.False(a.isPlaying);
        Assert.False(b.isPlaying);
        Assert.True(music.isPlaying);
        m.UnpauseFX();
        Assert.True(a.isPlaying);
        Assert.True(b.isPlaying);

        m.Stop(a);
        m.Stop(music); // the music source is no effect entry: nothing happens
        host.Step();
        Assert.True(PutAway(a));
        Assert.False(PutAway(b));
        Assert.False(music.gameObject.IsDestroyed);
        host.Step();
        // Only the entry of b is left: a was stopped, and music is not kept in this list.
        Assert.Single(m._activeAudio);
    }
}
