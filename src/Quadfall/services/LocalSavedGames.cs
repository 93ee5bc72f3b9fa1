/*
 * Keeps saved games in a dictionary by file name and answers through callbacks that run before the
 * method returns. A write takes two steps: Open hands out the slot's record and marks it open,
 * then Commit stores the bytes and closes it.
 */
using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// Saved games of the local profile, kept for this run. The chooser has no screen here: it picks
/// the one saved game when there is one and reports "nothing chosen" otherwise.
/// </summary>
public sealed class LocalSavedGames : ISavedGames
{
    /// <summary>
    /// Null data marks a slot that was opened but holds no bytes; Exists, Read and the chooser
    /// treat it as no save.
    /// </summary>
    private readonly Dictionary<string, (SavedGame meta, byte[] data)> _games = new();
    public int commits { get; private set; }

    public byte[] DataOf(string fileName) => _games.TryGetValue(fileName, out var g) ? g.data : null;

    public void Open(string fileName, Action<bool, SavedGame> done)
    {
        if (string.IsNullOrEmpty(fileName)) { done?.Invoke(false, null); return; }
        if (!_games.TryGetValue(fileName, out var g))
            _games[fileName] = g = (new SavedGame { fileName = fileName }, null);
        g.meta.isOpen = true;
        done?.Invoke(true, g.meta);
    }

    public void Commit(SavedGame game, string description, byte[] coverPng, byte[] data, Action<bool, SavedGame> done)
    {
        // Each successful commit closes the record, so a second one without a new Open reports
        // false.
        if (game == null || !game.isOpen || !_games.ContainsKey(game.fileName)) { done?.Invoke(false, game); return; }
        game.description = description ?? "";
        game.coverPng = coverPng;
        game.isOpen = false;
        // The copy keeps later changes to the caller's array out of the save.
        _games[game.fileName] = (game, data == null ? null : (byte[])data.Clone());
        commits++;
        done?.Invoke(true, game);
    }

    public void ShowSelectUI(string title, int maxDisplayed, bool allowCreate, bool allowDelete, Action<bool, SavedGame> done)
    {
        // With no match the default tuple has a null meta, which gives (false, null).
        var first = _games.Values.FirstOrDefault(g => g.data != null);
        done?.Invoke(first.meta != null, first.meta);
    }

    public void Exists(string fileName, Action<bool> done) => done?.Invoke(DataOf(fileName ?? "") != null);

    public void Read(SavedGame game, Action<bool, byte[]> done)
    {
        if (game == null || !_games.TryGetValue(game.fileName, out var g) || g.data == null) { done?.Invoke(false, null); return; }
        done?.Invoke(true, (byte[])g.data.Clone());
    }
}
