/*
 * Starts the separate writer program on a temporary file, kills it, and looks at what a
 * FilePreferenceStore finds there. WriterStart builds the command, and both tests wait for the
 * line "ready" before going on, so that the writer has started by then. The first test kills and
 * reopens in rounds; the second opens the file while the writer still has it.
 */
using System.Diagnostics;
using Quadfall.PrefsWriter;

namespace Quadfall.Desktop.Tests;

/// <summary>A writer killed at any moment leaves the old or the new state, never a damaged file.</summary>
public class PrefsKillTests
{
    private static ProcessStartInfo WriterStart(string file)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quadfall.PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"writer not built at {dll}");
        // Prefers the dotnet host named by the environment, and otherwise takes the one on the
        // search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(file);
        return psi;
    }

    [Fact]
    public void Killing_the_writer_at_random_moments_never_damages_the_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        // The fixed seed repeats the same waits, though where a kill lands still depends on the
        // machine.
        var rng = new System.Random(12345);
        var seen = new HashSet<string>();
        const int rounds = 30;
        for (int round = 0; round < rounds; round++)
        {
            using var p = Process.Start(WriterStart(path))!;
            try
            {
                var ready = p.StandardOutput.ReadLineAsync();
                Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), $"round {round}: the writer did not start");
                Assert.Equal("ready", ready.Result);
                Thread.Sleep(rng.Next(0, 40)); // let it write for a random while
            }
            finally
            {
                // In a finally block so that a failed check leaves no writer running. The wait
                // matters: a writer still alive would hold the file, and the store below would be
                // on memory.
                p.Kill();
                p.WaitForExit();
            }

            using var store = new FilePreferenceStore(path);
            Assert.Null(store.MovedAsidePath);
            var v = store.GetString("payload");
            Assert.True(v == PrefsWriterValues.Even || v == PrefsWriterValues.Odd,
                $"round {round}: the file holds neither state (length {v.Length})");
            seen.Add(v == PrefsWriterValues.Even ? "even" : "odd");
        }
        // Leftover temporary files were cleaned when the file was opened after the last kill.
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.EndsWith(".tmp"));
        Assert.Equal(2, seen.Count); // both states were caught, so the kills landed at different moments
    }

    [Fact]
    public void A_copy_in_another_process_keeps_the_file_to_itself()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        using var p = Process.Start(WriterStart(path))!;
        try
        {
            var ready = p.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the writer did not start");
            using var store = new FilePreferenceStore(path);
            Assert.True(store.MemoryOnly);
            Assert.True(store.TryTakeNotice(out var notice));
            Assert.Equal(FilePreferenceStore.NoticeInUse, notice);
            // This change must stay in memory, which the last check confirms.
            store.SetString("payload", "from the second copy");
        }
        finally
        {
            p.Kill();
            p.WaitForExit();
        }
        // A killed process cannot close its store, so its hold on the file has to end with the
        // process itself.
        using var after = new FilePreferenceStore(path);
        Assert.False(after.MemoryOnly);
        Assert.NotEqual("from the second copy", after.GetString("payload"));
    }
}
