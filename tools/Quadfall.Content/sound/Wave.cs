/*
 * Selects the oscillator in Synth.Add, where Noise takes the default branch.
 */
namespace Quadfall.Content.Sound;

public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
