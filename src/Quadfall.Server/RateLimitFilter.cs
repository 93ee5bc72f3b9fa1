using Microsoft.AspNetCore.SignalR;

namespace Quadfall.Server;

/// <summary>
/// Refuses the calls of a connection that has spent its budget (see <see cref="TokenBucket"/>).
/// The connection stays up; the refusal is logged (the first few and then every hundredth).
/// </summary>
public sealed class RateLimitFilter : IHubFilter
{
    readonly IRoomRegistry registry;
    readonly ILogger<RateLimitFilter> log;

    public RateLimitFilter(IRoomRegistry registry, ILogger<RateLimitFilter> log)
    {
        this.registry = registry;
        this.log = log;
    }

    public ValueTask<object> InvokeMethodAsync(HubInvocationContext context,
        Func<HubInvocationContext, ValueTask<object>> next)
    {
        var session = registry.GetSession(context.Context.ConnectionId);
        if (session != null && !session.Rate.TryTake())
        {
            int n = Interlocked.Increment(ref session.Refusals);
            if (n <= 3 || n % 100 == 0)
                log.LogWarning("Refused {Method} from {Connection}: over the call rate ({Refusals} refusals so far)",
                    context.HubMethodName, session.ConnectionId, n);
            throw new HubException("Refused: too many calls.");
        }
        return next(context);
    }
}
