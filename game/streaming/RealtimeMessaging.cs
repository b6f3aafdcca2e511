using RozOvudu.Engine;

namespace RozOvudu.Streaming;

/// <summary>
/// A client of the real-time messaging service: one login per member (its platform game user
/// id), channels of members, peer messages between members and attributes stored on a channel.
/// Every report arrives later than the call, on the main thread.
/// </summary>
public interface IRealtimeMessagingClient
{
    string? UserId { get; }
    bool IsLoggedIn { get; }

    /// <summary>True while a lost connection to the service is being restored (the screens say so).</summary>
    bool IsReconnecting => false;

    void Login(string? token, string? userId, Action<bool>? done);
    void Logout();
    IRealtimeChannel CreateChannel(string channelName);

    /// <summary>Fire and forget; not sent while logged out.</summary>
    void SendPeerMessage(string peerUserId, string text);

    /// <summary>(sender's user id, text) of a message addressed to this member alone.</summary>
    event Action<string, string>? PeerMessageReceived;
}

public interface IRealtimeChannel
{
    string Name { get; }
    bool IsJoined { get; }

    void Join(Action<bool>? done);
    void Leave();

    /// <summary>To every other member; fire and forget, and not sent unless joined.</summary>
    void SendMessage(string text);

    void AddOrUpdateAttributes(IReadOnlyDictionary<string, string> attributes, bool notifyMembers, long requestId);
    void GetAttributes(IReadOnlyList<string>? keys, Action<IReadOnlyDictionary<string, string>>? done);

    /// <summary>(sender's user id, text).</summary>
    event Action<string, string>? MessageReceived;
    event Action<string>? MemberJoined;
    event Action<string>? MemberLeft;
    event Action<IReadOnlyDictionary<string, string>>? AttributesUpdated;
}

/// <summary>
/// The messaging service inside this process: clients of one service instance reach each other
/// through it, with the same rules a remote service keeps (members only, later delivery, one
/// login per user id). A desktop has no messaging service, so this is what a local run and the
/// tests use; it carries messages between members of this process only.
/// </summary>
public sealed class LoopbackMessagingService
{
    private readonly Dictionary<string, LoopbackMessagingClient> online = new();
    private readonly Dictionary<string, ChannelState> channels = new();

    public static LoopbackMessagingService Shared { get; private set; } = new();

    /// <summary>A fresh service for a new run (tests).</summary>
    public static void ResetShared() => Shared = new LoopbackMessagingService();

    public IRealtimeMessagingClient CreateClient() => new LoopbackMessagingClient(this);

    internal sealed class ChannelState
    {
        public readonly Dictionary<string, LoopbackChannel> members = new();
        public readonly Dictionary<string, string> attributes = new();
    }

    private static void Later(Action a) => MainThread.Post(a);

    internal bool Login(LoopbackMessagingClient client, string userId)
    {
        if (online.TryGetValue(userId, out var other) && other != client) other.Kick();
        online[userId] = client;
        return true;
    }

    internal void Logout(LoopbackMessagingClient client)
    {
        if (client.UserId is { } id && online.GetValueOrDefault(id) == client) online.Remove(id);
        foreach (var state in channels.Values)
            foreach (var ch in state.members.Values.Where(c => c.client == client).ToList())
                Leave(ch);
    }

    internal void Peer(string from, string to, string text)
    {
        if (online.TryGetValue(to, out var target)) Later(() => target.DeliverPeer(from, text));
    }

    internal bool Join(LoopbackChannel channel)
    {
        var id = channel.client.UserId;
        if (id == null) return false;
        if (!channels.TryGetValue(channel.Name, out var state)) channels[channel.Name] = state = new ChannelState();
        if (state.members.TryGetValue(id, out var previous) && previous != channel) Leave(previous);
        state.members[id] = channel;
        foreach (var m in state.members.Values.Where(m => m != channel).ToList())
            Later(() => m.RaiseJoined(id));
        return true;
    }

    internal void Leave(LoopbackChannel channel)
    {
        var id = channel.client.UserId;
        if (id == null || !channels.TryGetValue(channel.Name, out var state) || state.members.GetValueOrDefault(id) != channel) return;
        state.members.Remove(id);
        channel.MarkLeft();
        foreach (var m in state.members.Values.ToList())
            Later(() => m.RaiseLeft(id));
        if (state.members.Count == 0 && state.attributes.Count == 0) channels.Remove(channel.Name);
    }

    internal void Broadcast(LoopbackChannel from, string text)
    {
        if (!channels.TryGetValue(from.Name, out var state)) return;
        var sender = from.client.UserId ?? "";
        foreach (var m in state.members.Values.Where(m => m != from).ToList())
            Later(() => m.RaiseMessage(sender, text));
    }

    internal void SetAttributes(LoopbackChannel from, IReadOnlyDictionary<string, string> attributes, bool notify)
    {
        if (!channels.TryGetValue(from.Name, out var state)) return;
        foreach (var (k, v) in attributes) state.attributes[k] = v;
        if (!notify) return;
        var snapshot = new Dictionary<string, string>(state.attributes);
        foreach (var m in state.members.Values.ToList())
            Later(() => m.RaiseAttributes(snapshot));
    }

    internal IReadOnlyDictionary<string, string> Attributes(string channelName, IReadOnlyList<string>? keys)
    {
        if (!channels.TryGetValue(channelName, out var state)) return new Dictionary<string, string>();
        return state.attributes.Where(kv => keys == null || keys.Count == 0 || keys.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
    }
}

internal sealed class LoopbackMessagingClient : IRealtimeMessagingClient
{
    private readonly LoopbackMessagingService service;

    public LoopbackMessagingClient(LoopbackMessagingService service) => this.service = service;

    public string? UserId { get; private set; }
    public bool IsLoggedIn { get; private set; }

    public event Action<string, string>? PeerMessageReceived;

    public void Login(string? token, string? userId, Action<bool>? done)
    {
        // The service admits a member only with a token from the platform and an id to address it by.
        bool ok = !string.IsNullOrEmpty(token) && !string.IsNullOrWhiteSpace(userId);
        if (ok)
        {
            if (IsLoggedIn && UserId != userId) service.Logout(this);
            UserId = userId;
            IsLoggedIn = service.Login(this, userId!);
        }
        MainThread.Post(() => done?.Invoke(ok));
    }

    public void Logout()
    {
        if (!IsLoggedIn) return;
        service.Logout(this);
        IsLoggedIn = false;
    }

    internal void Kick()
    {
        service.Logout(this);
        IsLoggedIn = false;
    }

    public IRealtimeChannel CreateChannel(string channelName) => new LoopbackChannel(service, this, channelName);

    public void SendPeerMessage(string peerUserId, string text)
    {
        if (!IsLoggedIn || string.IsNullOrEmpty(peerUserId)) return;
        service.Peer(UserId!, peerUserId, text);
    }

    internal void DeliverPeer(string from, string text)
    {
        if (IsLoggedIn) PeerMessageReceived?.Invoke(from, text);
    }
}

internal sealed class LoopbackChannel : IRealtimeChannel
{
    private readonly LoopbackMessagingService service;
    internal readonly LoopbackMessagingClient client;

    public LoopbackChannel(LoopbackMessagingService service, LoopbackMessagingClient client, string name)
    {
        this.service = service;
        this.client = client;
        Name = name;
    }

    public string Name { get; }
    public bool IsJoined { get; private set; }

    public event Action<string, string>? MessageReceived;
    public event Action<string>? MemberJoined;
    public event Action<string>? MemberLeft;
    public event Action<IReadOnlyDictionary<string, string>>? AttributesUpdated;

    public void Join(Action<bool>? done)
    {
        bool ok = client.IsLoggedIn && !string.IsNullOrEmpty(Name) && service.Join(this);
        IsJoined = ok;
        MainThread.Post(() => done?.Invoke(ok));
    }

    public void Leave()
    {
        if (IsJoined) service.Leave(this);
    }

    internal void MarkLeft() => IsJoined = false;

    public void SendMessage(string text)
    {
        if (IsJoined) service.Broadcast(this, text);
    }

    public void AddOrUpdateAttributes(IReadOnlyDictionary<string, string> attributes, bool notifyMembers, long requestId)
    {
        if (IsJoined) service.SetAttributes(this, attributes, notifyMembers);
    }

    public void GetAttributes(IReadOnlyList<string>? keys, Action<IReadOnlyDictionary<string, string>>? done)
    {
        var result = IsJoined ? service.Attributes(Name, keys) : new Dictionary<string, string>();
        MainThread.Post(() => done?.Invoke(result));
    }

    internal void RaiseMessage(string from, string text)
    {
        if (IsJoined) MessageReceived?.Invoke(from, text);
    }

    internal void RaiseJoined(string id)
    {
        if (IsJoined) MemberJoined?.Invoke(id);
    }

    internal void RaiseLeft(string id)
    {
        if (IsJoined) MemberLeft?.Invoke(id);
    }

    internal void RaiseAttributes(IReadOnlyDictionary<string, string> attributes)
    {
        if (IsJoined) AttributesUpdated?.Invoke(attributes);
    }
}
