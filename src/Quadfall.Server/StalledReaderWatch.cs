using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;

namespace Quadfall.Server;

/// <summary>
/// Drops a connection that has stopped taking what the server writes to it: once a write has waited
/// for the client to read for longer than the limit, the connection is aborted. The relay never
/// waits for a receiver, so this is what bounds the sends piling up for one that stopped reading
/// (on every node, whoever sent them); its room partner hears PlayerLeft as for any lost connection.
/// </summary>
public sealed class StalledReaderWatch : PipeWriter
{
    readonly PipeWriter inner;
    readonly ConnectionContext connection;
    readonly long limitMs;
    long waitingSince;   // 0: no write waiting

    public StalledReaderWatch(PipeWriter inner, ConnectionContext connection, TimeSpan limit)
    {
        this.inner = inner;
        this.connection = connection;
        limitMs = Math.Max(1, (long)limit.TotalMilliseconds);
    }

    /// <summary>Called once a second (SignalR's connection heartbeat).</summary>
    public void Check()
    {
        long since = Volatile.Read(ref waitingSince);
        if (since != 0 && Environment.TickCount64 - since > limitMs) connection.Abort();
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        var flush = inner.FlushAsync(cancellationToken);
        return flush.IsCompletedSuccessfully ? flush : Waited(flush);
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    async ValueTask<FlushResult> Waited(ValueTask<FlushResult> flush)
    {
        Volatile.Write(ref waitingSince, Environment.TickCount64);
        try { return await flush.ConfigureAwait(false); }
        finally { Volatile.Write(ref waitingSince, 0); }
    }

    public override void Advance(int bytes) => inner.Advance(bytes);
    public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);
    public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);
    public override void CancelPendingFlush() => inner.CancelPendingFlush();
    public override void Complete(Exception? exception = null) => inner.Complete(exception);
    public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
    public override long UnflushedBytes => inner.UnflushedBytes;
}
