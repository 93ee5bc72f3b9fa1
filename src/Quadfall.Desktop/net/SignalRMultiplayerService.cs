using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Desktop.Net;

/// <summary>
/// The multiplayer service over the battle server's SignalR hub. SignalR calls us back on its own
/// threads; every callback is handed to the frame thread (<see cref="MainThread.Post"/>) and
/// changes the state there, just before the game's handlers run. Our own calls go out through one
/// queue per connection, so they reach the server in the order the game made them, and the frame
/// thread never waits on the network.
/// </summary>
public sealed class SignalRMultiplayerService : MultiplayerClient
{
    public const string DefaultUrl = "http://127.0.0.1:5107/battle";
    public const string UrlArgument = "--battle-url";
    public const string UrlVariable = "QUADFALL_BATTLE_URL";
    public const string UrlSetting = "battle.url";

    /// <summary>
    /// The hub address chosen on the command line or in the environment; when null the installation
    /// setting "battle.url" is read at connect time, then <see cref="DefaultUrl"/>.
    /// </summary>
    public static string? ServerUrl { get; set; }

    public static TimeSpan KeepAlive = TimeSpan.FromSeconds(10);
    public static TimeSpan ServerTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Installs the service as <see cref="Multiplayer.Service"/>: takes "--battle-url URL" out of
    /// the arguments (returning the rest), else reads QUADFALL_BATTLE_URL.
    /// </summary>
    public static string[] Install(string[] args)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == UrlArgument && i + 1 < args.Length) ServerUrl = args[++i];
            else if (args[i].StartsWith(UrlArgument + "=", StringComparison.Ordinal)) ServerUrl = args[i][(UrlArgument.Length + 1)..];
            else rest.Add(args[i]);
        }
        if (string.IsNullOrWhiteSpace(ServerUrl))
        {
            string? env = Environment.GetEnvironmentVariable(UrlVariable);
            ServerUrl = string.IsNullOrWhiteSpace(env) ? null : env.Trim();
        }
        Multiplayer.Service = new SignalRMultiplayerService();
        return rest.ToArray();
    }

    /// <summary>The address used by the next connect.</summary>
    public static string ResolveUrl() =>
        !string.IsNullOrWhiteSpace(ServerUrl) ? ServerUrl.Trim() : Settings.Get(UrlSetting, DefaultUrl);

    readonly string? fixedUrl;

    // Frame-thread state.
    Channel<Func<HubConnection, Task>>? outbox;
    int generation;
    bool connecting;

    public SignalRMultiplayerService(string? url = null) => fixedUrl = url;

    public override void SetNickname(string name)
    {
        // Cleaned as the server cleans it, so our sender comparisons match what it relays.
        Nickname = NicknameRules.Clean(name);
        if (outbox != null && Nickname.Length > 0) EnqueueNickname(Nickname);
    }

    public override void Connect()
    {
        if (IsConnected || connecting) return;
        string url = fixedUrl ?? ResolveUrl();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            MainThread.Post(() => RaiseDisconnected("the battle server address is not an http(s) address: " + url));
            return;
        }

        connecting = true;
        int gen = ++generation;
        var c = new HubConnectionBuilder().WithUrl(uri).Build();
        c.KeepAliveInterval = KeepAlive;
        c.ServerTimeout = ServerTimeout;
        Wire(c, gen);
        var box = Channel.CreateUnbounded<Func<HubConnection, Task>>(new UnboundedChannelOptions { SingleReader = true });
        outbox = box;
        // first of all: ask the server to flag our own messages, so we never tell them by name
        box.Writer.TryWrite(async hub =>
        {
            try { await hub.InvokeAsync<bool>("UseOwnFlag").ConfigureAwait(false); }
            catch (HubException) { }   // a server without it: our messages are known by our nickname
        });
        if (Nickname.Length > 0) EnqueueNickname(Nickname);

        _ = Task.Run(async () =>
        {
            try
            {
                await c.StartAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                box.Writer.TryComplete();
                Post(gen, () => { Drop(); RaiseDisconnected("could not connect: " + e.Message); });
                await c.DisposeAsync().ConfigureAwait(false);
                return;
            }
            await foreach (var op in box.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try { await op(c).ConfigureAwait(false); }
                catch (Exception e) { MainThread.Post(() => Debug.Log("battle server: " + e.Message)); }
            }
        });
    }

    public override void JoinRandomRoom() => Enqueue(c => c.InvokeAsync("JoinRandomRoom"));

    /// <summary>The text a refused room creation is reported under (MessageRefused).</summary>
    public const string CreateRoomCall = "CreateRoom";

    /// <summary>Creates the room; a refusal (this address has too many rooms waiting, say) is reported, not lost.</summary>
    public override void CreateRoom(int maxPlayers)
    {
        int gen = generation;
        Enqueue(async c =>
        {
            string refusal = await c.InvokeAsync<string>("CreateRoom", maxPlayers).ConfigureAwait(false);
            if (string.IsNullOrEmpty(refusal)) return;
            Post(gen, () =>
            {
                Debug.Log("battle server: " + refusal);
                RaiseMessageRefused(CreateRoomCall, refusal);
            });
        });
    }

    public override void CloseRoom() => Enqueue(c => c.InvokeAsync("CloseRoom"));

    public override void LeaveRoom()
    {
        if (!InRoom) return;
        ClearRoom();   // what is still on its way from the room no longer reaches the game
        Enqueue(c => c.InvokeAsync("LeaveRoom"));
    }

    /// <summary>How often a message that must arrive is sent again after a refusal for the call rate, and the first wait.</summary>
    public static int ConfirmRetries = 8;
    public static TimeSpan ConfirmRetryDelay = TimeSpan.FromMilliseconds(250);

    public override void SendToRoom(string text)
    {
        if (text == null) return;
        if (MustArrive(text)) SendConfirmed(text, 0);
        else Enqueue(c => c.SendAsync("SendToRoom", text));
    }

    /// <summary>
    /// A message that decides the match is invoked, so the server answers whether it relayed it.
    /// The answer is not waited for in the queue (what follows goes out at once, in order); a
    /// refusal for the call rate is sent again a little later, any other refusal is reported
    /// (MessageRefused) instead of being lost without a word.
    /// </summary>
    void SendConfirmed(string text, int attempt)
    {
        int gen = generation;
        Enqueue(c =>
        {
            var answer = c.InvokeAsync<string>("SendToRoom", text);
            _ = answer.ContinueWith(done =>
            {
                string refusal;
                if (done.IsCompletedSuccessfully) refusal = done.Result;
                else if (done.Exception?.InnerException is HubException e) refusal = e.Message;   // an older server
                else return;   // the connection went: the peer hears PlayerLeft, we hear Disconnected
                if (string.IsNullOrEmpty(refusal)) return;
                if (refusal.Contains("call rate", StringComparison.Ordinal) && attempt < ConfirmRetries)
                {
                    var wait = ConfirmRetryDelay * (attempt + 1);
                    _ = Task.Delay(wait).ContinueWith(_ => Post(gen, () => { if (InRoom) SendConfirmed(text, attempt + 1); }));
                    return;
                }
                Post(gen, () =>
                {
                    Debug.Log("battle server: " + refusal);
                    RaiseMessageRefused(text, refusal);
                });
            }, TaskScheduler.Default);
            return Task.CompletedTask;
        });
    }

    public override void Disconnect()
    {
        var box = outbox;
        if (box == null) return;
        // Calls of the old connection are ignored from here on; what was queued still goes out
        // (a last "END$lose", the leave), then the connection stops.
        generation++;
        Drop();
        box.Writer.TryWrite(async c =>
        {
            await c.StopAsync().ConfigureAwait(false);
            await c.DisposeAsync().ConfigureAwait(false);
            MainThread.Post(() => RaiseDisconnected("disconnected by the client"));
        });
        box.Writer.TryComplete();
    }

    void EnqueueNickname(string name) => Enqueue(async c =>
    {
        string kept = await c.InvokeAsync<string>("SetNickname", name).ConfigureAwait(false);
        MainThread.Post(() => { if (Nickname == name && !string.IsNullOrEmpty(kept)) Nickname = kept; });
    });

    void Enqueue(Func<HubConnection, Task> op)
    {
        if (outbox == null || !outbox.Writer.TryWrite(op))
            Debug.Log("battle server: not connected, call dropped");
    }

    void Wire(HubConnection c, int gen)
    {
        c.On("ConnectedToMaster", () => Post(gen, () =>
        {
            connecting = false;
            RaiseConnected();
        }));
        c.On<bool, int>("JoinedRoom", (isMaster, count) => Post(gen, () => RaiseJoinedRoom(isMaster, count)));
        c.On("JoinRandomFailed", () => Post(gen, RaiseJoinRandomFailed));
        c.On<int>("PlayerEntered", count => Post(gen, () => RaisePlayerEntered(count)));
        c.On<int>("PlayerLeft", count => Post(gen, () => RaisePlayerLeft(count)));
        c.On<string, string>("MessageReceived", (sender, text) => Post(gen, () => RaiseMessage(sender, text)));
        c.On<string, string, bool>("RoomMessage", (sender, text, own) => Post(gen, () => RaiseMessage(sender, text, own)));
        c.Closed += e =>
        {
            Post(gen, () =>
            {
                outbox?.Writer.TryComplete();
                Drop();
                RaiseDisconnected(e?.Message ?? "the connection was closed");
            });
            return Task.CompletedTask;
        };
    }

    /// <summary>Runs the action on the frame thread unless its connection has been replaced or ended meanwhile.</summary>
    void Post(int gen, Action action) => MainThread.Post(() => { if (gen == generation) action(); });

    void Drop()
    {
        outbox = null;
        connecting = false;
        IsConnected = false;
        ClearRoom();
    }
}
