namespace Quadfall.Server;

/// <summary>
/// The clock of the battle service's own timers (the call budgets). Registered only by a test that
/// steps time itself; without it the system clock is used. A type of its own rather than a plain
/// TimeProvider in the container, which ASP.NET Core's own parts would pick up too.
/// </summary>
public sealed class BattleClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
