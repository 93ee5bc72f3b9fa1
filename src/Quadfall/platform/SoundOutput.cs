/*
 * Holds the process-wide sound device, a recording one until another is assigned.
 */
namespace Quadfall.Platform;

public static class SoundOutput
{
    public static ISoundOutput Device { get; set; } = new RecordingSoundOutput();
}
