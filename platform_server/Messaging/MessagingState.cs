/*
 * Keeps logins, channel membership and channel attributes for MessagingHub, either in this process
 * or in Redis; MessagingSetup picks Redis when an address is configured. Membership is stored in
 * two directions, channel to users and connection to channels, and adding or removing a member
 * updates both. Claiming a login or joining overwrites the earlier holder, whereas releasing and
 * removing take effect only for the connection that still holds the entry, so late clean-up of an
 * old connection cannot undo a newer one. The in-memory version guards this with one lock, the
 * Redis version with single commands and small scripts.
 */
using StackExchange.Redis;

namespace RozOvudu.PlatformServer.Messaging;

/// <summary>
/// Who is logged in, who is in which channel and what each channel's attributes are. One server
/// keeps it in memory; servers that share a Redis keep it there, so they serve one set of channels.
/// Every member is a user id; the connection it is held by is what a second login or a drop is checked against.
/// </summary>
public interface IMessagingState
{
    /// <summary>Makes the connection the user's login; returns the connection that held it before (null when none).</summary>
    Task<string?> ClaimLoginAsync(string userId, string connectionId);

    /// <summary>
    /// Null when nobody is logged in under that id.
    /// </summary>
    Task<string?> LoginConnectionAsync(string userId);

    /// <summary>Ends the login only while the connection still holds it.</summary>
    Task ReleaseLoginAsync(string userId, string connectionId);

    /// <summary>Adds the member; false when the same connection was a member already.</summary>
    Task<bool> AddMemberAsync(string channel, string userId, string connectionId);

    /// <summary>Removes the member only while it is held by that connection; true when it was.</summary>
    Task<bool> RemoveMemberAsync(string channel, string userId, string connectionId);

    /// <summary>
    /// True only for the connection that holds the membership, not for another one of the same
    /// user.
    /// </summary>
    Task<bool> IsMemberAsync(string channel, string userId, string connectionId);
    Task<string[]> MembersAsync(string channel);

    /// <summary>The channels a connection has joined (so that whichever server ends it can take it out of them).</summary>
    Task<string[]> ConnectionChannelsAsync(string connectionId);

    /// <summary>
    /// Merges: names already set are overwritten, and names not given keep their values.
    /// </summary>
    Task SetAttributesAsync(string channel, IReadOnlyDictionary<string, string> attributes);
    /// <summary>
    /// Null or empty keys mean all attributes; names the channel lacks are left out of the result.
    /// </summary>
    Task<Dictionary<string, string>> AttributesAsync(string channel, IReadOnlyCollection<string>? keys);
}

/// <summary>The state of a single server.</summary>
public sealed class InMemoryMessagingState : IMessagingState
{
    /// <summary>
    /// Guards all four dictionaries, which have to change together. The work under it never awaits,
    /// so it is held only briefly.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// User id to the connection that holds the login.
    /// </summary>
    private readonly Dictionary<string, string> logins = new();
    /// <summary>
    /// Channel to its members, each a user id with the connection that holds it.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> members = new();
    /// <summary>
    /// The reverse of members, by connection, so a dropped connection's channels are found without
    /// a search.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> connectionChannels = new();
    /// <summary>
    /// Removing the last member leaves a channel's attributes here, so whoever joins next still
    /// finds them.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> attributes = new();

    public Task<string?> ClaimLoginAsync(string userId, string connectionId)
    {
        lock (gate)
        {
            // Reading and replacing under one lock gives each of two racing logins the right
            // predecessor: the first gets null, the second gets the first's connection.
            logins.TryGetValue(userId, out var previous);
            logins[userId] = connectionId;
            return Task.FromResult(previous);
        }
    }

    public Task<string?> LoginConnectionAsync(string userId)
    {
        lock (gate) return Task.FromResult(logins.GetValueOrDefault(userId));
    }

    public Task ReleaseLoginAsync(string userId, string connectionId)
    {
        lock (gate)
        {
            // If a newer connection has claimed the user since, the ids differ and its login
            // stays.
            if (logins.GetValueOrDefault(userId) == connectionId) logins.Remove(userId);
        }
        return Task.CompletedTask;
    }

    public Task<bool> AddMemberAsync(string channel, string userId, string connectionId)
    {
        lock (gate)
        {
            if (!members.TryGetValue(channel, out var m)) members[channel] = m = new Dictionary<string, string>();
            // Must be read before the overwrite below. When a user moves from connection c1 to c2
            // this is false, so the join counts as new; c1's own channel list keeps the entry
            // until RemoveMemberAsync runs for c1.
            bool already = m.GetValueOrDefault(userId) == connectionId;
            m[userId] = connectionId;
            if (!connectionChannels.TryGetValue(connectionId, out var set)) connectionChannels[connectionId] = set = new HashSet<string>();
            set.Add(channel);
            return Task.FromResult(!already);
        }
    }

    public Task<bool> RemoveMemberAsync(string channel, string userId, string connectionId)
    {
        lock (gate)
        {
            // The connection's list is cleaned even when the membership has passed to another
            // connection and the method returns false.
            if (connectionChannels.TryGetValue(connectionId, out var set))
            {
                set.Remove(channel);
                if (set.Count == 0) connectionChannels.Remove(connectionId);
            }
            if (!members.TryGetValue(channel, out var m) || m.GetValueOrDefault(userId) != connectionId) return Task.FromResult(false);
            m.Remove(userId);
            // Empty channels are dropped, as are empty connection lists above, so the dictionaries
            // do not grow with names no longer in use.
            if (m.Count == 0) members.Remove(channel);
            return Task.FromResult(true);
        }
    }

    public Task<bool> IsMemberAsync(string channel, string userId, string connectionId)
    {
        lock (gate) return Task.FromResult(members.TryGetValue(channel, out var m) && m.GetValueOrDefault(userId) == connectionId);
    }

    public Task<string[]> MembersAsync(string channel)
    {
        // Ordinal order, as in the Redis version, so clients see the same order from either.
        lock (gate) return Task.FromResult(members.TryGetValue(channel, out var m) ? m.Keys.Order(StringComparer.Ordinal).ToArray() : []);
    }

    public Task<string[]> ConnectionChannelsAsync(string connectionId)
    {
        // Returns a copy, which lets the hub remove channels one by one while it loops over the
        // result.
        lock (gate) return Task.FromResult(connectionChannels.TryGetValue(connectionId, out var set) ? set.ToArray() : []);
    }

    public Task SetAttributesAsync(string channel, IReadOnlyDictionary<string, string> values)
    {
        lock (gate)
        {
            if (!attributes.TryGetValue(channel, out var a)) attributes[channel] = a = new Dictionary<string, string>();
            foreach (var (k, v) in values) a[k] = v;
        }
        return Task.CompletedTask;
    }

    public Task<Dictionary<string, string>> AttributesAsync(string channel, IReadOnlyCollection<string>? keys)
    {
        lock (gate)
        {
            if (!attributes.TryGetValue(channel, out var a)) return Task.FromResult(new Dictionary<string, string>());
            // The copy lets the caller serialize the result outside the lock while others go on
            // writing.
            return Task.FromResult(a.Where(kv => keys == null || keys.Count == 0 || keys.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value));
        }
    }
}

/// <summary>The state in Redis, shared by every server that uses the same Redis.</summary>
public sealed class RedisMessagingState : IMessagingState, IAsyncDisposable
{
    /// <summary>
    /// Starts each key below, which keeps them apart from other data in the same Redis.
    /// </summary>
    private const string Prefix = "rozovudu:messaging:";

    /// <summary>A channel nobody has touched for this long loses its attributes (a long-running Redis does not fill up).</summary>
    private static readonly TimeSpan AttributeLifetime = TimeSpan.FromDays(2);

    /// <summary>
    /// Redis runs a script as one step. With a separate get and delete, a login claimed between the
    /// two would be deleted by mistake.
    /// </summary>
    private const string DeleteIfEqual = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) end return 0";
    /// <summary>
    /// The same for one field of a hash: returns 1 when the field held the expected value and was
    /// deleted, else 0.
    /// </summary>
    private const string HashDeleteIfEqual = "if redis.call('hget', KEYS[1], ARGV[1]) == ARGV[2] then return redis.call('hdel', KEYS[1], ARGV[1]) end return 0";

    private readonly ConnectionMultiplexer redis;
    private readonly IDatabase db;

    /// <summary>
    /// Private because connecting is asynchronous; instances come from ConnectAsync.
    /// </summary>
    private RedisMessagingState(ConnectionMultiplexer redis)
    {
        this.redis = redis;
        db = redis.GetDatabase();
    }

    public static async Task<RedisMessagingState> ConnectAsync(string address) =>
        new(await ConnectionMultiplexer.ConnectAsync(address).ConfigureAwait(false));

    /// <summary>
    /// For user "u1" the key is "rozovudu:messaging:login:u1".
    /// </summary>
    private static RedisKey Login(string userId) => Prefix + "login:" + userId;
    private static RedisKey Members(string channel) => Prefix + "members:" + channel;
    private static RedisKey ConnectionChannels(string connectionId) => Prefix + "joined:" + connectionId;
    private static RedisKey Attributes(string channel) => Prefix + "attributes:" + channel;

    /// <summary>
    /// The swap is one Redis command, so when two servers claim the same user each learns who came
    /// before it. A missing key converts to null.
    /// </summary>
    public async Task<string?> ClaimLoginAsync(string userId, string connectionId) =>
        (string?)await db.StringGetSetAsync(Login(userId), connectionId).ConfigureAwait(false);

    public async Task<string?> LoginConnectionAsync(string userId) => (string?)await db.StringGetAsync(Login(userId)).ConfigureAwait(false);

    public Task ReleaseLoginAsync(string userId, string connectionId) =>
        db.ScriptEvaluateAsync(DeleteIfEqual, [Login(userId)], [connectionId]);

    public async Task<bool> AddMemberAsync(string channel, string userId, string connectionId)
    {
        // Read before the write so that the result can tell a repeated join from a new one. A user
        // not yet in the channel gives a null value, which differs from any connection id and so
        // counts as new.
        var before = await db.HashGetAsync(Members(channel), userId).ConfigureAwait(false);
        await db.HashSetAsync(Members(channel), userId, connectionId).ConfigureAwait(false);
        await db.SetAddAsync(ConnectionChannels(connectionId), channel).ConfigureAwait(false);
        return before != connectionId;
    }

    public async Task<bool> RemoveMemberAsync(string channel, string userId, string connectionId)
    {
        // Done whether or not the script below removes anything, since this connection is leaving
        // either way.
        await db.SetRemoveAsync(ConnectionChannels(connectionId), channel).ConfigureAwait(false);
        var removed = await db.ScriptEvaluateAsync(HashDeleteIfEqual, [Members(channel)], [userId, connectionId]).ConfigureAwait(false);
        return (long)removed == 1;
    }

    /// <summary>
    /// The await binds tighter than the comparison, so it is the fetched value that is compared
    /// with the connection id.
    /// </summary>
    public async Task<bool> IsMemberAsync(string channel, string userId, string connectionId) =>
        await db.HashGetAsync(Members(channel), userId).ConfigureAwait(false) == connectionId;

    public async Task<string[]> MembersAsync(string channel) =>
        (await db.HashKeysAsync(Members(channel)).ConfigureAwait(false)).Select(k => k.ToString()).Order(StringComparer.Ordinal).ToArray();

    public async Task<string[]> ConnectionChannelsAsync(string connectionId) =>
        (await db.SetMembersAsync(ConnectionChannels(connectionId)).ConfigureAwait(false)).Select(v => v.ToString()).ToArray();

    public async Task SetAttributesAsync(string channel, IReadOnlyDictionary<string, string> attributes)
    {
        // With nothing to write, the channel's lifetime is not renewed either.
        if (attributes.Count == 0) return;
        await db.HashSetAsync(Attributes(channel), attributes.Select(kv => new HashEntry(kv.Key, kv.Value)).ToArray()).ConfigureAwait(false);
        // Each write restarts the two days for the whole channel, while reads do not: attributes
        // set on day 0 and again on day 1 go on day 3.
        await db.KeyExpireAsync(Attributes(channel), AttributeLifetime).ConfigureAwait(false);
    }

    public async Task<Dictionary<string, string>> AttributesAsync(string channel, IReadOnlyCollection<string>? keys)
    {
        if (keys == null || keys.Count == 0)
            return (await db.HashGetAllAsync(Attributes(channel)).ConfigureAwait(false)).ToDictionary(e => e.Name.ToString(), e => e.Value.ToString());
        // Values come back in the order of the names asked for, which the loop below relies on to
        // pair them. Keys a, b, a are asked for as a, b, and a name without a value is skipped.
        var names = keys.Distinct().ToArray();
        var values = await db.HashGetAsync(Attributes(channel), names.Select(k => (RedisValue)k).ToArray()).ConfigureAwait(false);
        var result = new Dictionary<string, string>();
        for (int i = 0; i < names.Length; i++)
            if (!values[i].IsNull) result[names[i]] = values[i].ToString();
        return result;
    }

    /// <summary>
    /// This object owns the connection it opened, so disposing it closes that connection for all
    /// users of the state.
    /// </summary>
    public async ValueTask DisposeAsync() => await redis.DisposeAsync().ConfigureAwait(false);
}
