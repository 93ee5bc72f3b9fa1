/*
 * Renders the effects, then the songs, and writes each as a WAV file named after its key. The
 * returned count covers every sound handled, because it goes up whatever Output.WriteIfChanged
 * decides about the file.
 */
namespace Quadfall.Content.Sound;

/// <summary>Every sound key the game plays, written as assets/sounds/&lt;key&gt;.wav.</summary>
public static class SoundCatalog
{
    public static int WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        int count = 0;
        foreach (var (key, samples) in EffectSounds.All())
        {
            Output.WriteIfChanged(Path.Combine(dir, key + ".wav"), WavWriter.Encode(samples, EffectSounds.Rate));
            count++;
        }
        foreach (Song song in SongBook.All)
        {
            Output.WriteIfChanged(Path.Combine(dir, song.Key + ".wav"), WavWriter.Encode(Sequencer.Render(song), Song.SampleRate));
            count++;
        }
        return count;
    }
}
