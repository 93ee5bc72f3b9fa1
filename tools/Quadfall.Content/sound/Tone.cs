namespace Quadfall.Content.Sound;

/// <summary>
/// One synthesised note: a wave swept from Freq to FreqEnd over the gate, shaped by attack, decay towards
/// Sustain, and a linear release after the gate.
/// </summary>
public sealed record Tone
{
    public Wave Wave { get; init; } = Wave.Square;
    public double Freq { get; init; } = 440;
    /// <summary>End of an exponential pitch sweep; 0 keeps Freq.</summary>
    public double FreqEnd { get; init; }
    public double Duration { get; init; } = 0.1;
    public double Volume { get; init; } = 0.5;
    public double Attack { get; init; } = 0.003;
    /// <summary>Time constant of the decay after the attack; 0 holds full level.</summary>
    public double Decay { get; init; }
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.02;
    /// <summary>Pulse width of the square wave (0.5 square, 0.25 and 0.125 thinner).</summary>
    public double Duty { get; init; } = 0.5;
    public double VibratoDepth { get; init; }
    public double VibratoRate { get; init; } = 5.5;
    /// <summary>Cut-off of a one-pole low-pass (Hz), 0 for none; swept towards CutoffEnd when that is set.</summary>
    public double Cutoff { get; init; }
    public double CutoffEnd { get; init; }
}
