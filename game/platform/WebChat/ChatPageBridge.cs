/*
 * Carries chat comments and challenge events between the game and a web page by running scripts in
 * a web view and listening to its messages. The constructor builds the address and loads the page
 * at once, so a bridge is in use from its creation until Stop. Outgoing records become JSON inside
 * a call to a page function, and a failure there is swallowed so that it can't reach the caller.
 * Incoming messages pass through onMessageReceived, which picks the record by path, fills it with
 * Read and raises the matching events.
 */
using System.Globalization;
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Platform.WebView;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.WebChat;

public delegate void onChatReceived(WebChatComponent chat);
public delegate void onChallengeReceived(WebChallengeComponent challenge);

/// <summary>A hype record for the chat page (nothing sends one yet).</summary>
[Serializable]
public class WebHypeComponent
{
    public int type;
    public long timeStamp;
    public WebHypeBase? data;
}

/// <summary>
/// An empty base that lets the data field above hold different payloads. WebHypeValues does not
/// derive from it, so it cannot be assigned to that field directly.
/// </summary>
[Serializable]
public class WebHypeBase
{
}

[Serializable]
public class WebHypeEnable : WebHypeBase
{
    public WebHypeKeys? keys;
    public WebHypeValues? maxVal;
}

[Serializable]
public class WebHypeKeys : WebHypeBase
{
    public byte[] X = Array.Empty<byte>();
    public byte[] Y = Array.Empty<byte>();
    public byte[] A = Array.Empty<byte>();
    public byte[] B = Array.Empty<byte>();
}

[Serializable]
public class WebHypeValues
{
    public int X;
    public int Y;
    public int A;
    public int B;
}

/// <summary>
/// The stream's web chat page, loaded in a web view that never shows, used as a pipe both ways:
/// the game pushes its comments and challenge events into the page, and the page hands the game
/// the comments and challenge events written on the web. One bridge per stream and screen.
/// </summary>
public sealed class ChatPageBridge : IStreamChatBridge, IHostChatPageBridge, IWatchChatPage
{
    public const string FixedSlugId = "7b3e9f20-a5c4-4d71-b8e3-2f6a0c9d5e14";
    public const string DefaultPageAddress = "https://content.ravido-platform.example/public/content/amp/other/commentsCloudBuild/index.html?";
    public const string DefaultAvatar = "https://content.ravido-platform.example/public/content/assets/other/avtart_a0_resized.png";

    public event onChatReceived? webChatReceived;
    public event onChallengeReceived? webChallengeReceived;

    /// <summary>
    /// Kept apart from the public event because its delegate type differs. The explicit interface
    /// event below shares the public event's name and forwards its subscribers here.
    /// </summary>
    private event Action<WebChatComponent>? watchChatReceived;

    event Action<WebChatComponent>? IWatchChatPage.webChatReceived
    {
        add => watchChatReceived += value;
        remove => watchChatReceived -= value;
    }

    public readonly string mChannel;
    public readonly string mSlugId;
    public readonly string mUserId;
    public readonly string mDisplayName;
    public readonly string? mAvatar;
    public InGameWebView? webView;


    public ChatPageBridge(string channel, string slugId, string userId, string displayName, string? avatar)
    {
        mChannel = channel;
        mSlugId = slugId;
        mUserId = userId;
        mDisplayName = displayName;
        mAvatar = avatar;
        // Must come last, since createPage reads the fields assigned above.
        createPage();
    }

    /// <summary>The streamer's bridges: made when it has joined its channel.</summary>
    public static IStreamChatBridge Create(StreamChatBridgeArgs a) => new ChatPageBridge(a.channel, a.slugId, a.userId, a.userName, a.avatar);

    /// <summary>The page address: the base as configured, then the six pairs, each value escaped.</summary>
    public static string PageAddress(string? configured, string channel, string userId, string displayName, string? avatar)
    {
        // The query is joined on with nothing in between, so a configured base has to bring its
        // own trailing "?", as the default does.
        var @base = string.IsNullOrEmpty(configured) ? DefaultPageAddress : configured;
        var pairs = new List<(string, string?)> { ("channel", channel), ("slugId", FixedSlugId), ("userId", userId), ("displayName", displayName) };
        // The avatar is added by hand so that its key is present even without a value: null gives
        // "&avatar=", while "a b" gives "&avatar=a%20b".
        var query = PlatformPages.Query(pairs) + "&avatar=" + (avatar == null ? "" : Uri.EscapeDataString(avatar)) + "&source=game";
        return @base + query;
    }

    public void createPage()
    {
        if (OrbeloZelko.instance?.isDebugBuild == true) InGameWebView.SetWebContentsDebuggingEnabled(true);
        // A second call while the page lives changes nothing; after Stop the field is null again
        // and a call builds a new page.
        if (webView.Alive()) return;
        var address = PageAddress(ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.webChatURL, mChannel, mUserId, mDisplayName, mAvatar);
        webView = PlatformPages.Create(null, "ChatPageBridge", address);
        Log("page " + PlatformPages.ForLog(address));
        // Subscribed before Load, so that no early message from the page is missed.
        webView.OnMessageReceived += onMessageReceived;
        webView.Load(address);
    }

    public void sendMessage(OrbeloLiveChatMessage message)
    {
        try
        {
            if (!webView.Alive()) return;
            var meta = message.data?.userMeta;
            // Each missing part becomes an empty string, so a message without data or user details
            // is still sent.
            var c = new WebChatComponent { text = message.data?.message ?? "", avatar = meta?.profileIcon ?? "", name = meta?.userName ?? "", userId = meta?.userId ?? "" };
            webView!.EvaluateJavaScript(PlatformPages.Call("listenForNewComment", RealtimeJson.Write(c)),
                r => Debug.LogError("listenForNewComment :: " + r.resultCode.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception)
        {
            // A comment the page cannot take is dropped; the stream goes on.
        }
    }

    public void SendChallengeMessage(string challengeId, string acceptedId, string roomId, string streamerId, int type, string streamerName)
    {
        try
        {
            var e = new WebChallengeComponent
            {
                challengeId = challengeId ?? "", acceptedId = acceptedId ?? "", roomId = roomId ?? "", streamerId = streamerId ?? "", type = type, name = streamerName ?? "",
            };
            var json = RealtimeJson.Write(e);
            Log("challenge " + json);
            // There is no check for a live page here: after Stop the field is null, the call
            // throws and the catch below ends it quietly. The log line above is written even then.
            webView!.EvaluateJavaScript(PlatformPages.Call("listenForChallengeEvents", json),
                r => Debug.LogError("listenForChallengeEvents :: " + r.resultCode.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception)
        {
            // A stopped page takes nothing.
        }
    }

    public void SendHypeMessage(WebHypeComponent hype)
    {
        try
        {
            // IncludeFields is needed because the hype records hold public fields, which the
            // serializer skips by default. A null hype throws at GetType and ends in the catch.
            var json = JsonSerializer.Serialize(hype, hype.GetType(), new JsonSerializerOptions { IncludeFields = true });
            webView!.EvaluateJavaScript(PlatformPages.Call("listenForChallengeEvents", json),
                r => Debug.LogError("listenForChallengeEvents :: " + r.resultCode.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception)
        {
            // As for the other senders.
        }
    }

    public void Stop()
    {
        if (!webView.Alive()) return;
        var v = webView!;
        // Cleared before the view is destroyed, so a repeated Stop returns early and later senders
        // find no page.
        webView = null;
        v.OnMessageReceived -= onMessageReceived;
        EngineObject.Destroy(v.gameObject);
    }

    public void onMessageReceived(InGameWebView view, WebViewMessage message)
    {
        Log("message " + PlatformPages.ForLog(message.rawMessage) + " path: " + message.path);
        var path = message.path.ToLowerInvariant();
        if (path != "chat" && path != "challenge") return;
        var text = message.Arg("message");
        // The page may send the word null as text, in any letter case; it counts as no message.
        if (string.IsNullOrEmpty(text) || string.Equals(text, "null", StringComparison.OrdinalIgnoreCase)) return;
        if (path == "chat")
        {
            // Read fills this new object, and both events then receive that same instance: a
            // change made by one handler is seen by the next, and a handler that throws keeps the
            // later ones from running.
            if (Read(text, new WebChatComponent { avatar = DefaultAvatar, name = "Editor", text = "Msg from editor", userId = "123445" }) is { } chat)
            {
                webChatReceived?.Invoke(chat);
                watchChatReceived?.Invoke(chat);
            }
        }
        else if (Read(text, new WebChallengeComponent()) is { } challenge)
        {
            Log("challenge from the page: " + challenge.userId + " " + challenge.userName);
            webChallengeReceived?.Invoke(challenge);
        }
    }

    /// <summary>
    /// The page's JSON read over the given defaults (keys it leaves out keep them); null, and no
    /// event, for text that is not a JSON object of that record.
    /// </summary>
    internal static T? Read<T>(string json, T defaults) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            // Covers public fields only, matched by exact, case-sensitive name. Fields that are
            // neither string nor int are left as they are.
            foreach (var f in typeof(T).GetFields())
            {
                // For chat, {"text":"hi"} sets text and leaves name as "Editor", whereas
                // {"name":null} turns name into an empty string.
                if (!doc.RootElement.TryGetProperty(f.Name, out var v)) continue;
                if (f.FieldType == typeof(string))
                {
                    if (v.ValueKind == JsonValueKind.String) f.SetValue(defaults, v.GetString());
                    else if (v.ValueKind == JsonValueKind.Null) f.SetValue(defaults, "");
                    else return null;
                }
                else if (f.FieldType == typeof(int))
                {
                    // A fraction or a number beyond the int range, such as 3000000000, returns
                    // false here. A quoted number such as "3" throws InvalidOperationException
                    // instead, and the catch below gives the same null. Fields set earlier stay
                    // changed in defaults, so callers should pass a fresh object.
                    if (!v.TryGetInt32(out var i)) return null;
                    f.SetValue(defaults, i);
                }
            }
            return defaults;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static void Log(string step) => ZelkoSDKCore.GetLogger()?.Log("[ChatPageBridge] " + step);
}
