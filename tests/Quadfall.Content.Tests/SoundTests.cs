using Quadfall.Content.Sound;

namespace Quadfall.Content.Tests;

public class SoundTests
{
    [Fact]
    public void Wav_header_is_16_bit_pcm_mono_and_sizes_agree()
    {
        float[] samples = { 0f, 0.5f, -0.5f, 1.5f, -2f };
        byte[] wav = WavWriter.Encode(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));      // PCM
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));      // mono
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 28));  // byte rate
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        // Out-of-range samples clip instead of wrapping around.
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 44 + 3 * 2));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, 44 + 4 * 2));
    }

    [Fact]
    public void Every_sound_key_is_generated_once()
    {
        var keys = EffectSounds.All().Select(e => e.Key).Concat(SongBook.All.Select(s => s.Key)).ToList();
        string[] expected = { "snd_btn", "snd_rot", "snd_move", "snd_park", "snd_break", "snd_gameover", "snd_levelup",
            "snd_battleWin", "snd_effect", "snd_effect_boom", "snd_continue", "snd_clear", "snd_levelclear", "snd_levelclear2",
            "snd_bgm", "snd_bgm_arcade", "snd_bgm_arcade2" };
        Assert.Equal(expected.OrderBy(k => k), keys.OrderBy(k => k));
    }

    [Fact]
    public void Music_loops_are_whole_bars_of_whole_samples_and_30_to_60_seconds()
    {
        foreach (Song song in SongBook.All)
        {
            double barSamples = song.BarSeconds * Song.SampleRate;
            Assert.Equal(Math.Round(barSamples), barSamples, 6);
            Assert.InRange(song.Seconds, 30, 60);
            float[] pcm = Sequencer.Render(song);
            Assert.Equal(song.Bars.Length * (int)barSamples, pcm.Length);
            Assert.All(pcm, s => Assert.InRange(s, -1f, 1f));
        }
    }

    [Fact]
    public void A_note_that_runs_past_the_loop_end_continues_at_its_start()
    {
        var synth = new Synth(1000, 1.0, wrap: true);
        synth.Add(0.9, new Tone { Wave = Wave.Square, Freq = 50, Duration = 0.3, Attack = 0.001, Release = 0 });
        Assert.NotEqual(0f, synth.Buffer[100]);  // 0.1 s into the loop: the tail of the note
        Assert.Equal(0f, synth.Buffer[500]);
        var oneShot = new Synth(1000, 1.0, wrap: false);
        oneShot.Add(0.9, new Tone { Wave = Wave.Square, Freq = 50, Duration = 0.3, Attack = 0.001, Release = 0 });
        Assert.Equal(0f, oneShot.Buffer[100]);
    }
}
