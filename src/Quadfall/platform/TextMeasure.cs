namespace Quadfall.Platform;

/// <summary>Measures text in the font the host draws with; headless it estimates from the size.</summary>
public static class TextMeasure
{
    public static Func<string, int, float> Measurer = (text, size) => text.Length * size * 0.55f;

    public static float Measure(string text, int fontSize) => Measurer(text, fontSize);
}
