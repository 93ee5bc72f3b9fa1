using System.Diagnostics;

namespace Quadfall.Server.Tests;

/// <summary>A battle server node in a process of its own, so that a test can kill it for real (kill -9).</summary>
public sealed class ServerProcess : IDisposable
{
    readonly Process process;

    public string HubUrl { get; }

    ServerProcess(Process process, string hubUrl)
    {
        this.process = process;
        HubUrl = hubUrl;
    }

    public static async Task<ServerProcess> Start(params string[] settings)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quadfall.Server.dll"), "--urls", "http://127.0.0.1:0" })
            psi.ArgumentList.Add(a);
        foreach (var s in settings) psi.ArgumentList.Add("--" + s);
        var node = Process.Start(psi);
        string url = null, line;
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (url == null && (line = await node.StandardOutput.ReadLineAsync(patience.Token)) != null)
        {
            int at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
            if (at >= 0) url = line[(at + 18)..].Trim() + BattleServer.HubPath;
        }
        if (url == null)
        {
            if (!node.HasExited) node.Kill();
            Assert.Fail("the server process did not start");
        }
        _ = node.StandardOutput.ReadToEndAsync();
        return new ServerProcess(node, url);
    }

    /// <summary>SIGKILL: the process ends at once, without closing anything.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
