/*
 * Gives a test its own directory under the system temp path, with a new GUID in the name so that
 * runs do not collide.
 */
namespace Quadfall.Desktop.Tests;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quadfall-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, as from a file still open, leaves the folder behind and does not fail
        // the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
