/*
 * Runs chat over SignalR: a connection logs in, joins channels, then sends messages and edits
 * channel attributes. A hub object lives for one call, so the login is kept in Context.Items for
 * the connection and in IMessagingState, which has the last word on who holds it. Calls check
 * their arguments first, then the login through Me, then membership where a channel's content is
 * involved, and only then change state or send events. Logout, a disconnect and a login from
 * elsewhere all end in LeaveOne, which keeps SignalR's groups and the stored membership in step.
 * MessagingTokens decides whether a token admits a user id.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.SignalR;

namespace RozOvudu.PlatformServer.Messaging;

/// <summary>The answer to a call that can be refused: refusals are answers, never errors thrown at the caller.</summary>
public sealed record HubResult(bool Ok, string Reason)
{
    /// <summary>
    /// One shared instance is enough because the record cannot be changed.
    /// </summary>
    public static readonly HubResult Success = new(true, "");
    /// <summary>
    /// The reason is sent to the client as is, so it should stay fit for a caller to read.
    /// </summary>
    public static HubResult Refused(string reason) => new(false, reason);
}

/// <summary>
/// Members is empty on a refusal; on success it includes the caller.
/// </summary>
public sealed record JoinResult(bool Ok, string Reason, string[] Members);

/// <summary>
/// The real-time messaging service: members log in with a messaging token this server issued,
/// join channels, talk in them and to each other, and keep attributes on a channel. Who sent
/// what is always the server's word: every message carries the login of the connection it came in on.
/// </summary>
public sealed class MessagingHub : Hub
{
    /// <summary>Longest text of a message, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 32 * 1024;

    /// <summary>Longest channel name or user id.</summary>
    public const int MaxNameLength = 128;

    /// <summary>Most attributes one call may set, and their largest total size in UTF-8 bytes.</summary>
    public const int MaxAttributes = 64;
    /// <summary>
    /// Names and values both count towards this total.
    /// </summary>
    public const int MaxAttributeBytes = 32 * 1024;

    /// <summary>
    /// Key into Context.Items, which lasts as long as the connection and so carries the login from
    /// one call to the next.
    /// </summary>
    private const string UserKey = "messaging.user";

    private readonly IMessagingState state;
    private readonly MessagingTokens tokens;

    public MessagingHub(IMessagingState state, MessagingTokens tokens)
    {
        this.state = state;
        this.tokens = tokens;
    }

    /// <summary>
    /// Adding, removing and sending must all go through this name to reach the same group: "lobby"
    /// becomes "channel:lobby".
    /// </summary>
    private static string Group(string channel) => "channel:" + channel;

    /// <summary>The connection's login, or null when it has none or another connection has taken it since.</summary>
    private async Task<string?> Me()
    {
        if (Context.Items.TryGetValue(UserKey, out var v) && v is string user)
        {
            // The stored item is only a claim until the state confirms it. If connection A logged
            // in as a user and B did so later, the state names B, so A's next call drops its item
            // and counts as not logged in.
            if (await state.LoginConnectionAsync(user).ConfigureAwait(false) == Context.ConnectionId) return user;
            Context.Items.Remove(UserKey);
        }
        return null;
    }

    /// <summary>
    /// Returns the reason for refusal, or null when the name is fine. Length counts UTF-16 units,
    /// and exactly 128 still passes.
    /// </summary>
    private static string? CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name)) return what + " is missing";
        if (name.Length > MaxNameLength) return what + " is longer than " + MaxNameLength.ToString(CultureInfo.InvariantCulture) + " characters";
        if (name.Any(char.IsControl)) return what + " holds control characters";
        return null;
    }

    /// <summary>
    /// Null is refused but empty text passes. The limit is on encoded bytes, so "é" counts as two.
    /// </summary>
    private static string? CheckText(string? text)
    {
        if (text == null) return "message text is missing";
        if (Encoding.UTF8.GetByteCount(text) > MaxTextBytes)
            return "message is larger than " + MaxTextBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
        return null;
    }

    /// <summary>
    /// Name and token are checked before anything changes, so a refused login leaves the current
    /// one in place. Repeating the login already held succeeds without a new claim.
    /// </summary>
    public async Task<HubResult> Login(string? token, string? userId)
    {
        if (CheckName(userId, "user id") is { } bad) return HubResult.Refused(bad);
        if (tokens.Check(token, userId!) is { } refused) return HubResult.Refused(refused);
        var me = await Me().ConfigureAwait(false);
        if (me == userId) return HubResult.Success;
        // A connection holds one login at a time, so switching users first takes the old user out
        // of its channels.
        if (me != null) await EndLogin(me, Context.ConnectionId).ConfigureAwait(false);

        // Claiming comes before the clean-up: from here on Me fails for the earlier connection, so
        // its later calls are turned away while it is being taken out.
        var previous = await state.ClaimLoginAsync(userId!, Context.ConnectionId).ConfigureAwait(false);
        Context.Items[UserKey] = userId;
        if (previous != null && previous != Context.ConnectionId)
        {
            // One login per user id: the earlier connection leaves its channels, then is told.
            await LeaveAll(userId!, previous).ConfigureAwait(false);
            await Clients.Client(previous).SendAsync("Kicked", "logged in elsewhere").ConfigureAwait(false);
        }
        return HubResult.Success;
    }

    /// <summary>
    /// When another connection has taken the login, Me gives null and only the local item is
    /// cleared, so the newer login is untouched.
    /// </summary>
    public async Task Logout()
    {
        if (await Me().ConfigureAwait(false) is { } me) await EndLogin(me, Context.ConnectionId).ConfigureAwait(false);
        Context.Items.Remove(UserKey);
    }

    public async Task<JoinResult> Join(string? channel)
    {
        if (CheckName(channel, "channel name") is { } bad) return new JoinResult(false, bad, []);
        if (await Me().ConfigureAwait(false) is not { } me) return new JoinResult(false, "not logged in", []);
        // The group comes before the state, so a connection listed as a member already receives
        // the channel's messages.
        await Groups.AddToGroupAsync(Context.ConnectionId, Group(channel!)).ConfigureAwait(false);
        // Joining again on the same connection gives false here, so the others hear of it once,
        // while the caller still gets the member list.
        if (await state.AddMemberAsync(channel!, me, Context.ConnectionId).ConfigureAwait(false))
            await Clients.OthersInGroup(Group(channel!)).SendAsync("MemberJoined", channel, me).ConfigureAwait(false);
        return new JoinResult(true, "", await state.MembersAsync(channel!).ConfigureAwait(false));
    }

    /// <summary>
    /// Has no answer: a bad name or missing login is ignored, and leaving a channel never joined
    /// announces nothing.
    /// </summary>
    public async Task Leave(string? channel)
    {
        if (CheckName(channel, "channel name") != null || await Me().ConfigureAwait(false) is not { } me) return;
        await LeaveOne(channel!, me, Context.ConnectionId).ConfigureAwait(false);
    }

    public async Task<HubResult> SendChannelMessage(string? channel, string? text)
    {
        if (CheckName(channel, "channel name") is { } bad) return HubResult.Refused(bad);
        if (CheckText(text) is { } badText) return HubResult.Refused(badText);
        if (await Me().ConfigureAwait(false) is not { } me) return HubResult.Refused("not logged in");
        if (!await state.IsMemberAsync(channel!, me, Context.ConnectionId).ConfigureAwait(false)) return HubResult.Refused("not a member of the channel");
        // The sender is left out of the delivery; its confirmation is the returned result.
        await Clients.OthersInGroup(Group(channel!)).SendAsync("ChannelMessage", channel, me, text).ConfigureAwait(false);
        return HubResult.Success;
    }

    /// <summary>
    /// The two users need not share a channel. Success means the message was handed to SignalR for
    /// the peer's connection, not that the peer has read it.
    /// </summary>
    public async Task<HubResult> SendPeerMessage(string? peerUserId, string? text)
    {
        if (CheckName(peerUserId, "peer user id") is { } bad) return HubResult.Refused(bad);
        if (CheckText(text) is { } badText) return HubResult.Refused(badText);
        if (await Me().ConfigureAwait(false) is not { } me) return HubResult.Refused("not logged in");
        var target = await state.LoginConnectionAsync(peerUserId!).ConfigureAwait(false);
        if (target == null) return HubResult.Refused("peer is not online");
        await Clients.Client(target).SendAsync("PeerMessage", me, text).ConfigureAwait(false);
        return HubResult.Success;
    }

    public async Task<HubResult> SetAttributes(string? channel, Dictionary<string, string?>? attributes, bool notifyMembers, long requestId)
    {
        if (CheckName(channel, "channel name") is { } bad) return HubResult.Refused(bad);
        if (attributes == null) return HubResult.Refused("attributes are missing");
        if (attributes.Count > MaxAttributes) return HubResult.Refused("more than " + MaxAttributes.ToString(CultureInfo.InvariantCulture) + " attributes");
        // Has to come before the size sum, which relies on every value being non-null.
        if (attributes.Any(kv => string.IsNullOrEmpty(kv.Key) || kv.Value == null)) return HubResult.Refused("an attribute has no name or no value");
        // 64 attributes of 512 bytes each, name and value together, make exactly 32768 and pass;
        // one byte more is refused.
        if (attributes.Sum(kv => Encoding.UTF8.GetByteCount(kv.Key) + Encoding.UTF8.GetByteCount(kv.Value!)) > MaxAttributeBytes)
            return HubResult.Refused("attributes are larger than " + MaxAttributeBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        if (await Me().ConfigureAwait(false) is not { } me) return HubResult.Refused("not logged in");
        if (!await state.IsMemberAsync(channel!, me, Context.ConnectionId).ConfigureAwait(false)) return HubResult.Refused("not a member of the channel");
        await state.SetAttributesAsync(channel!, attributes!).ConfigureAwait(false);
        if (notifyMembers)
        {
            // A call may set only some attributes, so the full set is read back and sent to all
            // members, the caller included.
            var all = await state.AttributesAsync(channel!, null).ConfigureAwait(false);
            await Clients.Group(Group(channel!)).SendAsync("AttributesUpdated", channel, all).ConfigureAwait(false);
        }
        return HubResult.Success;
    }

    /// <summary>
    /// A refusal looks the same as a channel without attributes: an empty dictionary. Null or empty
    /// keys ask for all of them.
    /// </summary>
    public async Task<Dictionary<string, string>> GetAttributes(string? channel, string[]? keys)
    {
        if (CheckName(channel, "channel name") != null || await Me().ConfigureAwait(false) is not { } me) return new();
        if (!await state.IsMemberAsync(channel!, me, Context.ConnectionId).ConfigureAwait(false)) return new();
        return await state.AttributesAsync(channel!, keys).ConfigureAwait(false);
    }

    public async Task<string[]> GetMembers(string? channel)
    {
        if (CheckName(channel, "channel name") != null || await Me().ConfigureAwait(false) is not { } me) return [];
        if (!await state.IsMemberAsync(channel!, me, Context.ConnectionId).ConfigureAwait(false)) return [];
        return await state.MembersAsync(channel!).ConfigureAwait(false);
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // Reads the item directly rather than through Me, because a connection that has lost its
        // login may still have channels to leave. EndLogin acts only on what this connection
        // holds.
        if (Context.Items.TryGetValue(UserKey, out var v) && v is string user)
            await EndLogin(user, Context.ConnectionId).ConfigureAwait(false);
        await base.OnDisconnectedAsync(exception).ConfigureAwait(false);
    }

    private async Task EndLogin(string userId, string connectionId)
    {
        await LeaveAll(userId, connectionId).ConfigureAwait(false);
        await state.ReleaseLoginAsync(userId, connectionId).ConfigureAwait(false);
    }

    /// <summary>
    /// Goes by the connection's own channel list, so channels the same user joined on another
    /// connection are not touched.
    /// </summary>
    private async Task LeaveAll(string userId, string connectionId)
    {
        foreach (var channel in await state.ConnectionChannelsAsync(connectionId).ConfigureAwait(false))
            await LeaveOne(channel, userId, connectionId).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes a connection out of a group. A connection held by another server is taken out by that
    /// server, which answers; one that has just gone never answers, so the wait is bounded.
    /// </summary>
    private async Task RemoveFromGroup(string connectionId, string group)
    {
        try
        {
            // WaitAsync ends only the waiting, not the removal. A timeout is swallowed so that
            // LeaveOne still goes on to update the stored membership.
            await Groups.RemoveFromGroupAsync(connectionId, group).WaitAsync(GroupChangeWait).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
    }

    /// <summary>
    /// Applies per channel, and LeaveAll takes them one after another: three channels of a
    /// connection that never answers cost about six seconds.
    /// </summary>
    private static readonly TimeSpan GroupChangeWait = TimeSpan.FromSeconds(2);

    private async Task LeaveOne(string channel, string userId, string connectionId)
    {
        await RemoveFromGroup(connectionId, Group(channel)).ConfigureAwait(false);
        // False means the user's membership is now held by another connection or was already gone,
        // so no MemberLeft is sent for someone still present.
        if (await state.RemoveMemberAsync(channel, userId, connectionId).ConfigureAwait(false))
            await Clients.Group(Group(channel)).SendAsync("MemberLeft", channel, userId).ConfigureAwait(false);
    }
}

/// <summary>Checks messaging tokens: issued by this server's key, for messaging, for this user, not run out.</summary>
public sealed class MessagingTokens
{
    private readonly string secret;

    public MessagingTokens(string secret) => this.secret = secret;

    /// <summary>Null when the token admits the user, else why not.</summary>
    public string? Check(string? token, string userId)
    {
        if (string.IsNullOrEmpty(token)) return "token is missing";
        // Empty claims tell a token that failed verification from one that verified but has run
        // out.
        if (!Routes.VerifyRealTimeToken(secret, token, out var claims))
            return claims.Length == 0 ? "token was not issued by this server" : "token has expired";
        // kind | user | channel | role | expiry
        var parts = claims.Split('|');
        // Exactly five fields are required, so a user id containing "|" would yield more and be
        // refused.
        if (parts.Length != 5 || parts[0] != "rtm") return "token is not a messaging token";
        if (parts[1] != userId) return "token was issued for another user";
        return null;
    }
}
