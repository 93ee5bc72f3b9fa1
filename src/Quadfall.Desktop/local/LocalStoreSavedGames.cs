/*
 * Serves the signed-in local profile's saved game by queuing work on the owner's LocalStore, whose
 * answers come back on the frame thread. Open, Exists and the chooser read through List, while
 * Commit and Read queue their own calls. Commit takes only a handle marked open, as Open leaves
 * it, and closes it again, so each write needs its own Open. Requests refused up front call back
 * at once, before the method returns.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Services.Store;

namespace Quadfall.Desktop.Local;

/// <summary>The local profile's saved game "SAVE_GAME" in the store on this computer; the chooser is the game's own panel.</summary>
public sealed class LocalStoreSavedGames : ISavedGames
{
    readonly LocalStoreGameServices owner;

    public LocalStoreSavedGames(LocalStoreGameServices owner) => this.owner = owner;

    static SavedGame HandleOf(SaveSummary s) => new()
    {
        fileName = s.name,
        description = s.description,
        coverPng = s.cover,
        modifiedAt = DateTimeOffset.FromUnixTimeMilliseconds(s.modifiedAt).UtcDateTime,
    };

    /// <summary>
    /// A null list means signed out or a failed store call; an empty one means the profile has no
    /// save.
    /// </summary>
    void List(Action<SaveSummary[]?> done)
    {
        if (!owner.isAuthenticated) { done(null); return; }
        // Taken before queuing, so a sign-in change while the work waits cannot switch the profile
        // it reads.
        var me = owner.playerId;
        owner.Store.Run((s, db) => s.Saves(db, me), done);
    }

    public void Open(string fileName, Action<bool, SavedGame?>? done)
    {
        if (fileName != ServicesStore.SaveName) { done?.Invoke(false, null); return; }
        List(list =>
        {
            if (list == null) { done?.Invoke(false, null); return; }
            // Having no save yet still counts as success: the handle then carries only the name,
            // ready for a first Commit.
            var game = list.Where(g => g.name == fileName).Select(HandleOf).FirstOrDefault() ?? new SavedGame { fileName = fileName };
            game.isOpen = true;
            done?.Invoke(true, game);
        });
    }

    public void Commit(SavedGame? game, string? description, byte[]? coverPng, byte[]? data, Action<bool, SavedGame?>? done)
    {
        if (game == null || !game.isOpen || data == null || data.Length == 0 || !owner.isAuthenticated) { done?.Invoke(false, game); return; }
        var me = owner.playerId;
        var text = (description ?? "").Trim();
        // The trimmed description is cut to 64 chars, so one of 70 loses its last 6.
        owner.Store.Run((s, db) => s.WriteSave(db, me, game.fileName, text.Length > 64 ? text[..64] : text, data, coverPng), saved =>
        {
            // Closed even when the write failed; the handle then keeps its old description, cover
            // and time.
            game.isOpen = false;
            if (saved != null)
            {
                game.description = saved.description;
                game.coverPng = coverPng;
                game.modifiedAt = DateTimeOffset.FromUnixTimeMilliseconds(saved.modifiedAt).UtcDateTime;
            }
            done?.Invoke(saved != null, game);
        });
    }

    public void ShowSelectUI(string title, int maxDisplayed, bool allowCreate, bool allowDelete, Action<bool, SavedGame?>? done) =>
        List(list =>
        {
            if (list == null) { done?.Invoke(false, null); return; }
            // A maxDisplayed of zero or less opens the chooser with no save in it; otherwise only
            // the first listed save is offered.
            var game = maxDisplayed > 0 ? list.Select(HandleOf).FirstOrDefault() : null;
            ServicePanels.OpenChooser(title, game, (picked, g) => done?.Invoke(picked, g));
        });

    public void Read(SavedGame? game, Action<bool, byte[]?>? done)
    {
        if (game == null || !owner.isAuthenticated) { done?.Invoke(false, null); return; }
        var me = owner.playerId;
        // A missing save and a failed store call both answer false with null. The handle need not
        // be open.
        owner.Store.Run((s, db) => s.ReadSave(db, me, game.fileName), row => done?.Invoke(row?.Data != null, row?.Data));
    }

    public void Exists(string fileName, Action<bool>? done) => List(list => done?.Invoke(list != null && list.Any(g => g.name == fileName)));
}
