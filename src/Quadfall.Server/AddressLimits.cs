using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>
/// The battle connections of each client address on this node, capped at
/// <see cref="BattleOptions.MaxConnectionsPerAddress"/>: one machine cannot hold thousands of
/// connections (and their rooms) however it calls. A request over the cap is answered 429 before
/// any connection is made; the count itself is kept by a connection middleware, so connections
/// that race past the first check are still closed at once.
/// </summary>
public sealed class AddressLimits
{
    readonly Dictionary<string, int> connections = new();
    readonly int cap;
    readonly ILogger<AddressLimits> log;
    long refused;

    public AddressLimits(IOptions<BattleOptions> options, ILogger<AddressLimits> log)
    {
        cap = options.Value.MaxConnectionsPerAddress;
        this.log = log;
    }

    /// <summary>The key of a connection's client address ("?" when it has none, such as a test host's).</summary>
    public static string KeyOf(Microsoft.AspNetCore.Http.HttpContext? http) => http?.Connection.RemoteIpAddress?.ToString() ?? "?";

    public int ConnectionsFrom(string address)
    {
        lock (connections) return connections.GetValueOrDefault(address);
    }

    /// <summary>True when another connection from this address would still be under the cap.</summary>
    public bool HasRoom(string address) => cap <= 0 || ConnectionsFrom(address) < cap;

    bool TryEnter(string address)
    {
        lock (connections)
        {
            int n = connections.GetValueOrDefault(address);
            if (cap > 0 && n >= cap) return false;
            connections[address] = n + 1;
            return true;
        }
    }

    void Leave(string address)
    {
        lock (connections)
        {
            int n = connections.GetValueOrDefault(address) - 1;
            if (n <= 0) connections.Remove(address);
            else connections[address] = n;
        }
    }

    void Refused(string address)
    {
        long n = Interlocked.Increment(ref refused);
        // the first few and then every thousandth: a machine that keeps trying costs no log
        if (n <= 3 || n % 1000 == 0)
            log.LogWarning("Refused a battle connection over {Cap} from one address ({Refused} so far)", cap, n);
    }

    /// <summary>HTTP middleware for the hub's path: over the cap, 429 before negotiating or upgrading.</summary>
    public Func<RequestDelegate, RequestDelegate> HttpGate(string path) => next => http =>
    {
        if (http.Request.Path.StartsWithSegments(path) && !HasRoom(KeyOf(http)))
        {
            Refused(KeyOf(http));
            http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return http.Response.WriteAsync("Too many battle connections from this address.");
        }
        return next(http);
    };

    /// <summary>Connection middleware: counts the connection for its address while it lasts; over the cap it is closed at once.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        string address = KeyOf(connection.GetHttpContext());
        if (!TryEnter(address))
        {
            Refused(address);
            return;
        }
        try { await next(connection); }
        finally { Leave(address); }
    };
}
