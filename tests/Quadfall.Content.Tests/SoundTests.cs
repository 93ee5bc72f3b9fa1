/*
 * Tests the sound generator at each stage: single tones in Synth, whole songs through Sequencer,
 * the set of effects and songs, and the WAV bytes that WavWriter produces. Most of the work is on
 * samples rendered in memory. The DC offset test also reads the committed .wav files under
 * RepoAssets.Root, so it needs the assets folder of the checkout.
 */
using Quadfall.Content.Sound;

namespace Quadfall.Content.Tests;

public class SoundTests
{
    [Fact]
    public void Wav_header_is_16_bit_pcm_mono_and_sizes_agree()
    {
        // The last two samples lie outside -1 to 1 on purpose, to exercise clipping.
        float[] samples = { 0f, 0.5f, -0.5f, 1.5f, -2f };
        byte[] wav = WavWriter.Encode(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: five samples give 44 + 10 = 54 bytes, so
        // the field holds 46.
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
        // -2 clips to -32767, not to short.MinValue, so both ends of the scale are equally far
        // from zero.
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, 44 + 4 * 2));
    }

    [Fact]
    public void Every_sound_key_is_generated_once()
    {
        // Both lists are joined before the comparison and duplicates are kept, so a key made
        // twice, or made as both effect and song, fails. Sorting makes the order of generation
        // irrelevant.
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
            // A bar must be a whole number of samples, since the length check below multiplies by
            // the bar size cast to int, which would drop a fraction.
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
        // At 1000 samples a second the note fills 900 to 999 and wraps into 0 to 199. Sample 100
        // is therefore in its tail and 500 in silence; without wrapping the tail is cut off.
        var synth = new Synth(1000, 1.0, wrap: true);
        synth.Add(0.9, new Tone { Wave = Wave.Square, Freq = 50, Duration = 0.3, Attack = 0.001, Release = 0 });
        Assert.NotEqual(0f, synth.Buffer[100]);  // 0.1 s into the loop: the tail of the note
        Assert.Equal(0f, synth.Buffer[500]);
        var oneShot = new Synth(1000, 1.0, wrap: false);
        oneShot.Add(0.9, new Tone { Wave = Wave.Square, Freq = 50, Duration = 0.3, Attack = 0.001, Release = 0 });
        Assert.Equal(0f, oneShot.Buffer[100]);
    }

    [Fact]
    public void No_sound_carries_a_DC_offset()
    {
        // The mean of every committed sound, and of every effect as the tool makes it now, stays
        // below −54 dBFS (0.002 of full scale).
        var files = Directory.GetFiles(Path.Combine(RepoAssets.Root, "sounds"), "*.wav");
        // One file for each of the 17 sound keys; the count also stops an empty folder from
        // passing.
        Assert.Equal(17, files.Length);
        foreach (var f in files)
        {
            var wav = File.ReadAllBytes(f);
            // Skips the 44-byte header and counts two bytes per sample.
            int n = (wav.Length - 44) / 2;
            double sum = 0;
            for (int i = 0; i < n; i++) sum += BitConverter.ToInt16(wav, 44 + 2 * i) / 32767.0;
            Assert.True(Math.Abs(sum / n) < 0.002, $"{Path.GetFileName(f)}: DC {sum / n:+0.0000;-0.0000}");
        }
        // Effects are rendered afresh here, while songs are covered only through their committed
        // files.
        foreach (var (key, samples) in EffectSounds.All())
            Assert.True(Math.Abs(samples.Average()) < 0.002, $"{key}: DC {samples.Average():+0.0000;-0.0000}");
    }

    [Fact]
    public void A_pulse_wave_has_no_DC_of_its_own()
    {
        var synth = new Synth(8000, 1.0, wrap: true);
        // A plain pulse between -1 and 1 with a duty of 0.25 would average 0.25 - 0.75 = -0.5, so
        // the oscillator has to remove its own mean. The second holds 100 whole cycles of 80
        // samples, so no partial cycle shifts the average.
        synth.Add(0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 100, Duration = 1.0, Attack = 0.0001, Release = 0 });
        Assert.InRange(synth.Buffer.Average(), -0.01, 0.01); // before any blocking: the oscillator itself
    }
}
