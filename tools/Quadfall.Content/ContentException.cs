namespace Quadfall.Content;

/// <summary>A problem that stops generation, with a message meant for the person running the tool.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
