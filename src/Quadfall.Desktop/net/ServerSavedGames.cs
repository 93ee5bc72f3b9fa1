/*
 * Keeps the signed-in player's game on the server, through the owner's ServicesClient. Saving
 * takes two steps: Open fetches the list and marks a handle open, then Commit uploads through that
 * handle and closes it. Read needs a handle but not an open one. Open, Exists and ShowSelectUI all
 * start from List. Server answers reach the callbacks on the frame thread in a later frame,
 * whereas a call refused up front runs its callback before returning.
 */
using System.Text.Json;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Services;

namespace Quadfall.Desktop.Net;

/// <summary>
/// The signed-in player's saved game on our server. Opening asks the server for the save's
/// details (it fails when the server cannot be reached, so a save in that state stops at once);
/// the chooser is the game's own panel.
/// </summary>
public sealed class ServerSavedGames : ISavedGames
{
    readonly ServerGameServices owner;
    ServicesClient client => owner.client;

    public ServerSavedGames(ServerGameServices owner) => this.owner = owner;

    /// <summary>The server's list of saves (at most the one), read into handles; null when it could not be read.</summary>
    void List(Action<List<SavedGame>?> done)
    {
        if (!owner.isAuthenticated) { done(null); return; }
        client.Send(HttpMethod.Get, "api/saves", null, signed: true, write: false, a =>
        {
            // Null means the list is unknown, while an empty array gives an empty list: callers
            // rely on the difference to tell a failed call from a player with no save yet.
            if (!a.ok || a.body.ValueKind != JsonValueKind.Array) { done(null); return; }
            var list = new List<SavedGame>();
            foreach (var e in a.body.EnumerateArray())
            {
                byte[]? cover = null;
                var b64 = ServicesClient.Text(e, "cover");
                // A cover that is not valid Base64 leaves the cover null and the save still
                // listed, so a bad picture cannot hide the game.
                if (b64 != null) { try { cover = Convert.FromBase64String(b64); } catch (FormatException) { } }
                list.Add(new SavedGame
                {
                    fileName = ServicesClient.Text(e, "name") ?? "",
                    description = ServicesClient.Text(e, "description") ?? "",
                    coverPng = cover,
                    modifiedAt = ServicesClient.Time(e, "modifiedAt"),
                });
            }
            done(list);
        });
    }

    public void Open(string fileName, Action<bool, SavedGame?>? done)
    {
        if (string.IsNullOrEmpty(fileName)) { done?.Invoke(false, null); return; }
        List(list =>
        {
            if (list == null) { done?.Invoke(false, null); return; }
            // A name the server does not list still opens, on a blank handle, so that a first save
            // can be committed.
            var game = list.FirstOrDefault(g => g.fileName == fileName) ?? new SavedGame { fileName = fileName };
            game.isOpen = true;
            done?.Invoke(true, game);
        });
    }

    public void Commit(SavedGame? game, string? description, byte[]? coverPng, byte[]? data, Action<bool, SavedGame?>? done)
    {
        if (game == null || !game.isOpen || data == null || !owner.isAuthenticated) { done?.Invoke(false, game); return; }
        var body = new
        {
            description = description ?? "",
            data = Convert.ToBase64String(data),
            cover = coverPng == null ? null : Convert.ToBase64String(coverPng),
        };
        // Escaping keeps the name a single path segment: "a/b" is sent as "a%2Fb".
        client.Send(HttpMethod.Put, "api/saves/" + Uri.EscapeDataString(game.fileName), body, signed: true, write: true, a =>
        {
            // Closed before the result is looked at, so a failed upload also needs a new Open
            // before another try. The handle's details change only on success.
            game.isOpen = false;
            if (a.ok)
            {
                game.description = description ?? "";
                game.coverPng = coverPng;
                game.modifiedAt = ServicesClient.Time(a.body, "modifiedAt");
            }
            done?.Invoke(a.ok, game);
        });
    }

    public void ShowSelectUI(string title, int maxDisplayed, bool allowCreate, bool allowDelete, Action<bool, SavedGame?>? done)
    {
        List(list =>
        {
            if (list == null) { Toast.Show(ServerGameServices.OfflineToast); done?.Invoke(false, null); return; }
            // A maxDisplayed of zero or less hands the chooser no game, even when the server lists
            // one.
            var game = maxDisplayed > 0 ? list.FirstOrDefault() : null;
            ServicePanels.OpenChooser(title, game, (picked, g) => done?.Invoke(picked, g));
        });
    }

    /// <summary>
    /// False covers both a name that is not listed and a list that could not be read.
    /// </summary>
    public void Exists(string fileName, Action<bool>? done) =>
        List(list => done?.Invoke(list != null && list.Any(g => g.fileName == fileName)));

    public void Read(SavedGame? game, Action<bool, byte[]?>? done)
    {
        if (game == null || !owner.isAuthenticated) { done?.Invoke(false, null); return; }
        client.Send(HttpMethod.Get, "api/saves/" + Uri.EscapeDataString(game.fileName), null, signed: true, write: false, a =>
        {
            // A refused answer, a missing "data" text and invalid Base64 all end as null data,
            // which is reported as failure below.
            var b64 = a.ok ? ServicesClient.Text(a.body, "data") : null;
            byte[]? data = null;
            if (b64 != null) { try { data = Convert.FromBase64String(b64); } catch (FormatException) { } }
            // The player chose to load: a save that does not come, or comes unreadable, is said so.
            if (data == null) Toast.Show(a.unreachable ? ServerGameServices.OfflineToast : AdMobManager.DamagedToast);
            done?.Invoke(data != null, data);
        });
    }
}
