namespace Quadfall.Platform;

/// <summary>Diagnostic lines. They carry no behaviour; the host decides where they go.</summary>
public static class Debug
{
    public static Action<string> Sink = _ => { };

    public static void Log(string message) => Sink(message);
}
