using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Quadfall.Platform;
using Quadfall.Services.Store;

namespace Quadfall.Desktop.Local;

/// <summary>
/// The game services' store on this computer: the server's own model and rules on an SQLite file
/// in the game's config folder (beside the preference file). Work runs off the frame thread, one
/// call at a time in the order asked, and its answer is handed to the frame thread; a call that
/// fails (a damaged or locked file) answers with the default and is logged.
/// </summary>
public sealed class LocalStore
{
    public const string FileName = "services.db";

    readonly DbContextOptions<ServicesDb> options;
    readonly ServicesStore store = new();
    readonly object gate = new();
    Task tail = Task.CompletedTask;
    bool migrated;

    public string FilePath { get; }

    public LocalStore(string file)
    {
        FilePath = Path.GetFullPath(file);
        options = new DbContextOptionsBuilder<ServicesDb>()
            .UseSqlite("Data Source=" + FilePath + ";Pooling=True")
            .AddInterceptors(new SqliteTuning())
            .ConfigureWarnings(w => w.Ignore(RelationalEventId.PendingModelChangesWarning))
            .Options;
    }

    /// <summary>The store beside the preference file.</summary>
    public static LocalStore BesidePrefs(string prefsFile) =>
        new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsFile)) ?? ".", FileName));

    /// <summary>Runs <paramref name="work"/> in order with the others; <paramref name="done"/> gets its answer on the frame thread.</summary>
    public void Run<T>(Func<ServicesStore, ServicesDb, Task<T>> work, Action<T?>? done)
    {
        lock (gate) tail = tail.ContinueWith(_ => RunOne(work, done), TaskScheduler.Default).Unwrap();
    }

    async Task RunOne<T>(Func<ServicesStore, ServicesDb, Task<T>> work, Action<T?>? done)
    {
        T? answer = default;
        try
        {
            await using var db = new ServicesDb(options);
            if (!migrated)
            {
                FilePreferenceStore.CreatePrivateFolder(Path.GetDirectoryName(FilePath) ?? ".");
                ServicesStore.Migrate(db);
                migrated = true;
            }
            answer = await work(store, db).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Debug.Log($"the game services' store {FilePath} failed: {e.GetType().Name}: {e.Message}");
        }
        if (done != null) MainThread.Post(() => done(answer));
    }

    /// <summary>Tests: waits until every call asked so far has run.</summary>
    public Task Drain()
    {
        lock (gate) return tail;
    }
}
