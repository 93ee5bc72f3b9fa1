namespace Quadfall.Platform;

/// <summary>
/// Saved games of the signed-in player: open by name (automatic conflict resolution keeping the
/// version with the longest played time, from the cache or the network), commit data with a
/// description and a cover picture, choose one in the service's chooser, read one.
/// </summary>
public interface ISavedGames
{
    void Open(string fileName, Action<bool, SavedGame> done);
    void Commit(SavedGame game, string description, byte[] coverPng, byte[] data, Action<bool, SavedGame> done);
    void ShowSelectUI(string title, int maxDisplayed, bool allowCreate, bool allowDelete, Action<bool, SavedGame> done);
    void Read(SavedGame game, Action<bool, byte[]> done);
    /// <summary>Whether a saved game of that name is kept (a first sign-in offers one only then);
    /// false also when the service cannot say.</summary>
    void Exists(string fileName, Action<bool> done);
}
