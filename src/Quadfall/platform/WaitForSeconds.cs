namespace Quadfall.Platform;

/// <summary>Yielded by a timed sequence to wait in real time. Instances carry no state of a
/// particular sequence, so a sequence may keep one in a static field and yield it again.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
