using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.SignalR;

namespace Quadfall.Bench.Battle;

/// <summary>
/// In a server node (BENCH_SERVER_LATENCY=1): how long a bench message took from its send to the
/// start of SendToRoom on the server, and to the end of it (every copy handed to SignalR). Tells the
/// way in (client, network, the server's reading and dispatch) apart from the way out.
/// </summary>
public sealed class ArrivalFilter : IHubFilter
{
    public readonly LatencyHistogram Arrived = new(), Handled = new();

    public async ValueTask<object> InvokeMethodAsync(HubInvocationContext context, Func<HubInvocationContext, ValueTask<object>> next)
    {
        long sent = 0;
        if (context.HubMethodName == "SendToRoom" && context.HubMethodArguments.Count == 1 && context.HubMethodArguments[0] is string text)
        {
            int a = text.IndexOf('$') + 1, b = a > 0 ? text.IndexOf('|', a) : -1;
            if (b > a && long.TryParse(text.AsSpan(a, b - a), NumberStyles.None, CultureInfo.InvariantCulture, out sent))
                Arrived.Add((Stopwatch.GetTimestamp() - sent) * 1e6 / Stopwatch.Frequency);
        }
        var result = await next(context);
        if (sent != 0) Handled.Add((Stopwatch.GetTimestamp() - sent) * 1e6 / Stopwatch.Frequency);
        return result;
    }

    public string Report()
    {
        string r = FormattableString.Invariant(
            $"send to server hub p50 {Arrived.PercentileMs(0.5):0.00} p99 {Arrived.PercentileMs(0.99):0.00} ms; to relay handed over p50 {Handled.PercentileMs(0.5):0.00} p99 {Handled.PercentileMs(0.99):0.00} ms");
        Arrived.Reset();
        Handled.Reset();
        return r;
    }
}
