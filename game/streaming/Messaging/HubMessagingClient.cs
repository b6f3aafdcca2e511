/*
 * Carries realtime messaging over one SignalR connection. Public calls queue work in an outbox
 * that a single pump task runs in order, while hub reports and answers are posted to the main
 * thread. A lost connection queues Reconnect on that same pump, so later work waits behind it.
 * HubChannel holds the state of one channel and sends through the client, which maps channel names
 * to joined channels to route incoming reports. Login must succeed before a channel can be joined,
 * and DisposeAsync ends the pump before the connection.
 */
using System.Text;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using RozOvudu.Engine;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Streaming;

/// <summary>
/// The messaging client of the platform server's hub. Calls go out in the order they are made,
/// one after another, off the main thread; every report comes back on the main thread. When the
/// connection drops it comes back by itself, with growing pauses, logs in again with the same
/// token and joins its channels again; while it does, <see cref="IsReconnecting"/> is true and
/// what is sent meanwhile is dropped (requests answer as failed).
/// </summary>
public sealed class HubMessagingClient : IRealtimeMessagingClient, IAsyncDisposable
{
    /// <summary>Longest text the hub takes, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 32 * 1024;

    /// <summary>Pauses between reconnection attempts: doubling from the first to the last.</summary>
    public static TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromMilliseconds(250);
    /// <summary>
    /// Upper bound of the doubling pause; once reached, attempts go on at this interval.
    /// </summary>
    public static TimeSpan LastRetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Built without SignalR's automatic reconnection; OnClosed and Reconnect do that work, since
    /// login and channels must be restored too.
    /// </summary>
    private readonly HubConnection connection;
    private readonly Channel<Func<Task>> outbox = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Guarded by gate: the main thread changes it while hub callbacks and the pump read it.
    /// </summary>
    private readonly Dictionary<string, HubChannel> joined = new();
    private readonly object gate = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task pump;

    // The login the client keeps while the connection comes and goes.
    private volatile string? token;
    /// <summary>
    /// True while a login should be kept alive. The pump sets it as soon as the hub accepts, before
    /// the main thread sees IsLoggedIn, so a drop in between still leads to a reconnection.
    /// </summary>
    private volatile bool wanted;
    /// <summary>
    /// Set from the connection's Closed callback and read by senders on other threads, hence
    /// volatile.
    /// </summary>
    private volatile bool reconnecting;

    /// <summary>
    /// Registers the handlers and starts the pump, but opens no connection; the first Login does
    /// that.
    /// </summary>
    public HubMessagingClient(string hubUrl)
    {
        Url = hubUrl;
        connection = new HubConnectionBuilder().WithUrl(hubUrl).Build();
        connection.On<string, string, string>("ChannelMessage", (ch, from, text) => OnChannel(ch, c => c.RaiseMessage(from, text)));
        connection.On<string, string>("MemberJoined", (ch, who) => OnChannel(ch, c => c.RaiseJoined(who)));
        connection.On<string, string>("MemberLeft", (ch, who) => OnChannel(ch, c => c.RaiseLeft(who)));
        connection.On<string, Dictionary<string, string>>("AttributesUpdated", (ch, a) => OnChannel(ch, c => c.RaiseAttributes(a)));
        connection.On<string, string>("PeerMessage", (from, text) => MainThread.Post(() =>
        {
            // Checked when the post runs, so a message still waiting at logout is dropped.
            if (IsLoggedIn) PeerMessageReceived?.Invoke(from, text);
        }));
        connection.On<string>("Kicked", reason => MainThread.Post(() =>
        {
            LiveLog.Log("[Messaging] logged out by the service: " + reason);
            // Must come before the stop: it clears wanted, and OnClosed would otherwise take the
            // closing for a lost connection and log in again.
            EndLogin();
            Enqueue(() => connection.StopAsync());
        }));
        connection.Closed += OnClosed;
        pump = Task.Run(Pump);
    }

    public string Url { get; }
    public string? UserId { get; private set; }
    public bool IsLoggedIn { get; private set; }

    /// <summary>True from a lost connection until the client is back in its channels (or gives up on a refused login).</summary>
    public bool IsReconnecting => reconnecting;

    public event Action<string, string>? PeerMessageReceived;

    public void Login(string? token, string? userId, Action<bool>? done)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrWhiteSpace(userId))
        {
            // Posted even though the answer is known, so the callback never runs inside the
            // caller's own call.
            MainThread.Post(() => done?.Invoke(false));
            return;
        }
        // Changing user queues the old logout and stop ahead of the new login, which then starts a
        // fresh connection.
        if (IsLoggedIn && UserId != userId) Logout();
        UserId = userId;
        Enqueue(async () =>
        {
            bool ok = false;
            try
            {
                // A connection that is still open, as on a repeated login by the same user, is
                // reused.
                if (connection.State == HubConnectionState.Disconnected) await connection.StartAsync(stopping.Token).ConfigureAwait(false);
                var reply = await connection.InvokeAsync<HubReply>("Login", token, userId, stopping.Token).ConfigureAwait(false);
                ok = reply.Ok;
                if (!ok) LiveLog.Error("[Messaging] login refused: " + reply.Reason);
            }
            catch (Exception e) when (e is not OperationCanceledException || !stopping.IsCancellationRequested)
            {
                LiveLog.Error("[Messaging] cannot reach " + Url + ": " + e.Message);
            }
            if (ok)
            {
                this.token = token;
                wanted = true;
            }
            MainThread.Post(() =>
            {
                // A Login for another user may have replaced UserId while this one waited; then
                // this answer does not mark the client as logged in, though its callback still
                // gets the hub's result.
                if (ok && UserId == userId) IsLoggedIn = true;
                done?.Invoke(ok);
            });
        });
    }

    /// <summary>
    /// The local state ends at once and the hub is told afterwards in turn. Without a login there
    /// is nothing to do.
    /// </summary>
    public void Logout()
    {
        if (!IsLoggedIn && !wanted) return;
        EndLogin();
        Enqueue(async () =>
        {
            if (connection.State == HubConnectionState.Connected) await connection.InvokeAsync("Logout", stopping.Token).ConfigureAwait(false);
            await connection.StopAsync().ConfigureAwait(false);
        });
    }

    /// <summary>Forgets the login here: no reconnection, every channel left.</summary>
    private void EndLogin()
    {
        wanted = false;
        token = null;
        reconnecting = false;
        IsLoggedIn = false;
        List<HubChannel> left;
        lock (gate)
        {
            // Copied and cleared under the lock, then marked outside it, so the lock is held only
            // briefly.
            left = joined.Values.ToList();
            joined.Clear();
        }
        foreach (var ch in left) ch.MarkLeft();
    }

    /// <summary>
    /// The channel gets no reports until its Join succeeds and registers it with the client.
    /// </summary>
    public IRealtimeChannel CreateChannel(string channelName) => new HubChannel(this, channelName);

    public void SendPeerMessage(string peerUserId, string text)
    {
        // The size test stands last because it logs; a message dropped for the other reasons is
        // dropped silently.
        if (!IsLoggedIn || reconnecting || string.IsNullOrEmpty(peerUserId) || !FitsLimit(text)) return;
        Send("SendPeerMessage", peerUserId, text);
    }

    /// <summary>
    /// Counts encoded bytes, not characters: 16384 letters of two bytes each make exactly 32768 and
    /// pass, one more fails. Empty text passes, null does not.
    /// </summary>
    internal static bool FitsLimit(string? text)
    {
        if (text != null && Encoding.UTF8.GetByteCount(text) <= MaxTextBytes) return true;
        LiveLog.Error("[Messaging] message not sent: " + (text == null ? "no text" : "larger than " + MaxTextBytes + " bytes"));
        return false;
    }

    /// <summary>A call whose answer only matters when it is a refusal. It is written in turn, and the next one follows without waiting for the answer.</summary>
    internal void Send(string method, params object?[] args)
    {
        Enqueue(() =>
        {
            // Tested when the work's turn comes, since the connection may have dropped after Send
            // was called.
            if (connection.State != HubConnectionState.Connected) return Task.CompletedTask;
            var answer = connection.InvokeCoreAsync<HubReply>(method, args, stopping.Token);
            // Nobody awaits the answer, so the continuation observes its exception and logs it; a
            // cancelled call matches neither branch and stays quiet.
            _ = answer.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && !t.Result.Ok) LiveLog.Error("[Messaging] " + method + " refused: " + t.Result.Reason);
                else if (t.IsFaulted) LiveLog.Error("[Messaging] " + method + " failed: " + t.Exception!.GetBaseException().Message);
            }, TaskScheduler.Default);
            return Task.CompletedTask;
        });
    }

    /// <summary>A call with an answer: the fallback is what the caller gets when the connection is down or the call fails.</summary>
    internal void Request<T>(string method, object?[] args, T fallback, Action<T> onMain)
    {
        // Reconnect occupies the pump, so a queued request would wait for as long as it lasts; the
        // fallback is given now instead.
        if (reconnecting)
        {
            MainThread.Post(() => onMain(fallback));
            return;
        }
        Enqueue(async () =>
        {
            // Stays the answer if the connection is down or the call throws. Unlike Send, the work
            // awaits the hub, so later work is held back until the answer is in.
            T result = fallback;
            try
            {
                if (connection.State == HubConnectionState.Connected)
                    result = await connection.InvokeCoreAsync<T>(method, args, stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException || !stopping.IsCancellationRequested)
            {
                LiveLog.Error("[Messaging] " + method + " failed: " + e.Message);
            }
            MainThread.Post(() => onMain(result));
        });
    }

    internal void Joined(HubChannel channel)
    {
        // A second channel object joined under the same name takes over the reports of the first.
        lock (gate) joined[channel.Name] = channel;
    }

    internal void Left(HubChannel channel)
    {
        lock (gate)
        {
            // Compares the object, not just the name, so an older channel that leaves does not
            // unregister the newer one.
            if (joined.GetValueOrDefault(channel.Name) == channel) joined.Remove(channel.Name);
        }
    }

    /// <summary>
    /// Looks the channel up on the callback thread and reports on the main thread, where the Raise
    /// methods test IsJoined again. A name that is not joined is ignored.
    /// </summary>
    private void OnChannel(string name, Action<HubChannel> report)
    {
        HubChannel? ch;
        lock (gate) ch = joined.GetValueOrDefault(name);
        if (ch != null) MainThread.Post(() => report(ch));
    }

    /// <summary>
    /// The outbox is unbounded, so a write fails only once DisposeAsync has completed it; such work
    /// is dropped.
    /// </summary>
    private void Enqueue(Func<Task> work) => outbox.Writer.TryWrite(work);

    private async Task Pump()
    {
        try
        {
            await foreach (var work in outbox.Reader.ReadAllAsync(stopping.Token).ConfigureAwait(false))
            {
                // A failing piece of work is logged and the next one runs. Only a cancellation
                // caused by stopping passes the filter and ends the loop.
                try
                {
                    await work().ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException || !stopping.IsCancellationRequested)
                {
                    LiveLog.Error("[Messaging] " + e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private Task OnClosed(Exception? error)
    {
        // Deliberate closings clear wanted beforehand, which is how they are told from a lost
        // connection.
        if (!wanted || stopping.IsCancellationRequested) return Task.CompletedTask;
        // Set before the work is queued, so that new sends are dropped and new requests answered
        // at once from here on.
        reconnecting = true;
        LiveLog.Log("[Messaging] connection lost" + (error == null ? "" : ": " + error.Message) + "; reconnecting");
        Enqueue(Reconnect);
        return Task.CompletedTask;
    }

    /// <summary>Back on the hub with the same login and channels, or out for good when the login is refused now.</summary>
    private async Task Reconnect()
    {
        // With the defaults the pauses run 250, 500, 1000, 2000, 4000 and then 5000 ms, as 8000 is
        // capped. Even the first attempt waits.
        var delay = FirstRetryDelay;
        while (wanted && !stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(delay, stopping.Token).ConfigureAwait(false);
                // An earlier attempt may have connected and failed only afterwards; the open
                // connection is then used again.
                if (connection.State == HubConnectionState.Disconnected) await connection.StartAsync(stopping.Token).ConfigureAwait(false);
                var user = UserId;
                var reply = await connection.InvokeAsync<HubReply>("Login", token, user, stopping.Token).ConfigureAwait(false);
                // A refusal is final and ends the loop, whereas an exception leads to another
                // attempt.
                if (!reply.Ok)
                {
                    LiveLog.Error("[Messaging] logged out: the service refused the login again: " + reply.Reason);
                    MainThread.Post(EndLogin);
                    await connection.StopAsync().ConfigureAwait(false);
                    return;
                }
                List<HubChannel> channels;
                // A snapshot, because a lock cannot be held across the awaits below.
                lock (gate) channels = joined.Values.ToList();
                foreach (var ch in channels)
                {
                    var join = await connection.InvokeAsync<HubJoinReply>("Join", ch.Name, stopping.Token).ConfigureAwait(false);
                    MainThread.Post(() => ch.Rejoined(join.Ok, join.Members ?? []));
                }
                // Cleared only after every channel has been asked for again, so nothing is sent to
                // a channel before that. If a join throws, the whole attempt is repeated, login
                // included.
                reconnecting = false;
                LiveLog.Log("[Messaging] reconnected to " + Url);
                return;
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception)
            {
                // Not back yet: try again after a longer pause.
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, LastRetryDelay.Ticks));
            }
        }
    }

    /// <summary>
    /// The order matters: clearing wanted prevents a reconnection, cancelling frees the pump from a
    /// pause or a pending call, and awaiting it ensures no work still uses the connection when that
    /// is disposed. Work left in the outbox is not run.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        wanted = false;
        stopping.Cancel();
        outbox.Writer.TryComplete();
        try
        {
            await pump.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        await connection.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }
}

/// <summary>What the hub answers to a call that it may refuse.</summary>
internal sealed record HubReply(bool Ok, string? Reason);

/// <summary>
/// Members may be null, as in a refusal; readers take that as an empty list.
/// </summary>
internal sealed record HubJoinReply(bool Ok, string? Reason, string[]? Members);

/// <summary>
/// Membership changes from hub answers and reports arrive through main-thread posts, so the member
/// set has no lock.
/// </summary>
internal sealed class HubChannel : IRealtimeChannel
{
    private readonly HubMessagingClient client;
    private HashSet<string> members = new(StringComparer.Ordinal);

    public HubChannel(HubMessagingClient client, string name)
    {
        this.client = client;
        Name = name;
    }

    public string Name { get; }
    public bool IsJoined { get; private set; }

    /// <summary>The members as last heard (self included).</summary>
    public IReadOnlyCollection<string> Members => members;

    public event Action<string, string>? MessageReceived;
    public event Action<string>? MemberJoined;
    public event Action<string>? MemberLeft;
    public event Action<IReadOnlyDictionary<string, string>>? AttributesUpdated;

    public void Join(Action<bool>? done)
    {
        if (!client.IsLoggedIn || string.IsNullOrEmpty(Name))
        {
            MainThread.Post(() => done?.Invoke(false));
            return;
        }
        // The fallback is itself a refusal, so a dead connection takes the same path as a hub that
        // says no.
        client.Request<HubJoinReply>("Join", [Name], new HubJoinReply(false, "not connected", null), reply =>
        {
            // The login may have ended while the request was under way; the channel then stays
            // unjoined and the callback gets false.
            if (reply.Ok && client.IsLoggedIn)
            {
                IsJoined = true;
                members = new HashSet<string>(reply.Members ?? [], StringComparer.Ordinal);
                client.Joined(this);
            }
            else if (!reply.Ok)
            {
                LiveLog.Error("[Messaging] cannot join " + Name + ": " + reply.Reason);
            }
            done?.Invoke(IsJoined);
        });
    }

    public void Leave()
    {
        if (!IsJoined) return;
        // Done before the hub is told, so reports already posted for this channel are ignored.
        MarkLeft();
        client.Left(this);
        client.Send("Leave", Name);
    }

    /// <summary>
    /// Raises no MemberLeft. The set is emptied in place, so a Members reference held by a caller
    /// becomes empty too.
    /// </summary>
    internal void MarkLeft()
    {
        IsJoined = false;
        members.Clear();
    }

    public void SendMessage(string text)
    {
        if (!IsJoined || client.IsReconnecting || !HubMessagingClient.FitsLimit(text)) return;
        client.Send("SendChannelMessage", Name, text);
    }

    public void AddOrUpdateAttributes(IReadOnlyDictionary<string, string> attributes, bool notifyMembers, long requestId)
    {
        if (!IsJoined || client.IsReconnecting) return;
        // The attributes are copied now because the call is written later on the pump, when the
        // caller may have changed its dictionary.
        client.Send("SetAttributes", Name, new Dictionary<string, string>(attributes), notifyMembers, requestId);
    }

    /// <summary>
    /// Not being joined, a lost connection and a failed call all give an empty dictionary, just
    /// like a channel without attributes. Null keys are passed on as null.
    /// </summary>
    public void GetAttributes(IReadOnlyList<string>? keys, Action<IReadOnlyDictionary<string, string>>? done)
    {
        if (!IsJoined)
        {
            MainThread.Post(() => done?.Invoke(new Dictionary<string, string>()));
            return;
        }
        client.Request<Dictionary<string, string>>("GetAttributes", [Name, keys?.ToArray()], new Dictionary<string, string>(), a => done?.Invoke(a));
    }

    internal void RaiseMessage(string from, string text)
    {
        if (IsJoined) MessageReceived?.Invoke(from, text);
    }

    internal void RaiseJoined(string id)
    {
        if (!IsJoined) return;
        // Updated before the event, so a handler already sees the newcomer in Members.
        members.Add(id);
        MemberJoined?.Invoke(id);
    }

    internal void RaiseLeft(string id)
    {
        if (!IsJoined) return;
        members.Remove(id);
        MemberLeft?.Invoke(id);
    }

    internal void RaiseAttributes(IReadOnlyDictionary<string, string> attributes)
    {
        if (IsJoined) AttributesUpdated?.Invoke(attributes);
    }

    /// <summary>Back in the channel after a reconnection: whoever came or went meanwhile is reported as joined or left.</summary>
    internal void Rejoined(bool ok, string[] now)
    {
        // The channel may have been left while the answer was on its way.
        if (!IsJoined) return;
        if (!ok)
        {
            LiveLog.Error("[Messaging] could not join " + Name + " again");
            MarkLeft();
            client.Left(this);
            return;
        }
        var self = client.UserId;
        var fresh = new HashSet<string>(now, StringComparer.Ordinal);
        // The list is copied because RaiseLeft changes the set being read. With me, a, b before
        // and me, b, c now, a is reported as left and c as joined; the own id is never reported.
        foreach (var gone in members.Where(m => !fresh.Contains(m) && m != self).ToList()) RaiseLeft(gone);
        foreach (var come in fresh.Where(m => !members.Contains(m) && m != self).ToList()) RaiseJoined(come);
        // Takes the hub's list as it stands, including the own id that the two loops pass over.
        members = fresh;
    }
}
