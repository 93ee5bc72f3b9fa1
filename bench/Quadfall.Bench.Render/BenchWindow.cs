using Raylib_cs;
using Quadfall.Desktop;
using Quadfall.Platform;

namespace Quadfall.Bench.Render;

/// <summary>
/// The window and the game's drawing parts the render benchmarks share: a fresh in-memory store, no
/// house adverts (the frames of the game, not of a full-screen advert), a seeded random source, no
/// sound, and an uncapped window with the game's fonts, pictures, renderer and input feeder.
/// </summary>
public sealed class BenchWindow : IDisposable
{
    public readonly FontBank fonts;
    public readonly TextureCache textures;
    public readonly SceneRenderer renderer;
    public readonly InputFeeder input = new();

    public BenchWindow(int width, int height, int seed, string title)
    {
        PlayerPrefs.Store = new MemoryPreferenceStore();
        Settings.Set("ads.house", "off");
        Quadfall.Platform.Random.InitState(seed);
        SoundOutput.Device = new SilentSoundOutput();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
        fonts = new FontBank();
        textures = new TextureCache();
        var measureWith = fonts;
        TextMeasure.Measurer = (text, size) => measureWith.Measure(text, size);
        renderer = new SceneRenderer(textures, fonts);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
