using System.Diagnostics;

namespace Quadfall.Server.Tests;

/// <summary>A battle server node in a process of its own, so that a test can kill it for real (kill -9).</summary>
public sealed class ServerProcess : IDisposable
{
    readonly Process process;
    readonly System.Text.StringBuilder output = new();

    public string HubUrl { get; private set; }

    /// <summary>Whether the process still runs.</summary>
    public bool Running => !process.HasExited;

    /// <summary>What the process has written so far (its log and anything the runtime printed as it died).</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    ServerProcess(Process process) => this.process = process;

    public static Task<ServerProcess> Start(params string[] settings) => Start(null, settings);

    /// <summary>A node whose open-files limit (soft and hard) is <paramref name="openFiles"/>, set by prlimit.</summary>
    public static Task<ServerProcess> StartWithOpenFiles(int openFiles, params string[] settings) => Start(openFiles, settings);

    static async Task<ServerProcess> Start(int? openFiles, string[] settings)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (openFiles is int n)
        {
            psi.FileName = new[] { "/usr/bin/prlimit", "/bin/prlimit" }.FirstOrDefault(File.Exists)
                ?? throw new InvalidOperationException("prlimit is not installed (Debian: apt-get install util-linux); this test needs it to lower the server's open-files limit");
            foreach (var a in new[] { $"--nofile={n}:{n}", "--", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quadfall.Server.dll"), "--urls", "http://127.0.0.1:0" })
            psi.ArgumentList.Add(a);
        foreach (var s in settings) psi.ArgumentList.Add("--" + s);
        var node = new ServerProcess(Process.Start(psi));
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string line)
        {
            if (line == null) { listening.TrySetResult(null); return; }
            lock (node.output) node.output.AppendLine(line);
            int at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
            if (at >= 0) listening.TrySetResult(line[(at + 18)..].Trim() + BattleServer.HubPath);
        }
        node.process.OutputDataReceived += (_, e) => Read(e.Data);
        node.process.ErrorDataReceived += (_, e) => { if (e.Data != null) Read(e.Data); };
        node.process.BeginOutputReadLine();
        node.process.BeginErrorReadLine();
        string url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30)).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : null);
        if (url == null)
        {
            node.Dispose();
            Assert.Fail("the server process did not start:\n" + node.Output);
        }
        node.HubUrl = url;
        return node;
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
