using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;

namespace Quadfall.Server;

/// <summary>
/// Drops a connection from which nothing at all has arrived for the client timeout. SignalR's own
/// client timeout only starts with the client's first ping, so a client that never pings (a broken
/// or hostile one) would otherwise hold its connection, and keep its room's other player waiting,
/// for ever. Every read of the connection's input counts as a sign of life.
/// </summary>
public sealed class SilenceWatch : PipeReader
{
    readonly PipeReader inner;
    readonly ConnectionContext connection;
    readonly long timeoutMs;
    long lastHeard = Environment.TickCount64;

    SilenceWatch(PipeReader inner, ConnectionContext connection, TimeSpan timeout)
    {
        this.inner = inner;
        this.connection = connection;
        timeoutMs = (long)timeout.TotalMilliseconds;
    }

    /// <summary>
    /// Connection middleware: watches the input for silence and the output for a client that
    /// stopped reading, and checks both on SignalR's once-a-second heartbeat.
    /// </summary>
    public static ConnectionDelegate Middleware(ConnectionDelegate next, TimeSpan timeout, TimeSpan stalledReader) => connection =>
    {
        var heartbeat = connection.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionHeartbeatFeature>();
        if (heartbeat == null) return next(connection);
        var watch = new SilenceWatch(connection.Transport.Input, connection, timeout);
        var output = new StalledReaderWatch(connection.Transport.Output, connection, stalledReader);
        connection.Transport = new WatchedPipe(watch, output);
        heartbeat.OnHeartbeat(static state =>
        {
            var (w, o) = ((SilenceWatch, StalledReaderWatch))state;
            w.Check();
            o.Check();
        }, (watch, output));
        return next(connection);
    };

    void Check()
    {
        if (Environment.TickCount64 - Volatile.Read(ref lastHeard) > timeoutMs) connection.Abort();
    }

    void Heard() => Volatile.Write(ref lastHeard, Environment.TickCount64);

    public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        var read = inner.ReadAsync(cancellationToken);
        if (read.IsCompletedSuccessfully) { Heard(); return read; }
        return Awaited(read);
    }

    // pooled: a read that waits for data is the common case and must not allocate
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    async ValueTask<ReadResult> Awaited(ValueTask<ReadResult> read)
    {
        var result = await read.ConfigureAwait(false);
        Heard();
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out result)) return false;
        Heard();
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => inner.AdvanceTo(consumed);
    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined) => inner.AdvanceTo(consumed, examined);
    public override void CancelPendingRead() => inner.CancelPendingRead();
    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    sealed class WatchedPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input => input;
        public PipeWriter Output => output;
    }
}
