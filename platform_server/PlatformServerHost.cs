using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RozOvudu.PlatformServer.Auth;

namespace RozOvudu.PlatformServer;

/// <summary>Starts local platform servers (tests start one in-process; the program starts one from the command line).</summary>
public static class PlatformServerHost
{
    public static async Task<LocalPlatformServer> StartAsync(PlatformServerOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new PlatformServerOptions();
        if (options.Urls.Count == 0) throw new ArgumentException("at least one address is needed", nameof(options));
        var server = new LocalPlatformServer(options);
        try
        {
            await server.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return server;
    }
}

/// <summary>The roles a server address plays.</summary>
public enum ServerRole
{
    Live = 0,
    Update = 1,
    Community = 2,
    Content = 3,
    Services = 4,
}

/// <summary>A running local platform server: its addresses, state, scripted routes and request journal.</summary>
public sealed partial class LocalPlatformServer : IAsyncDisposable
{
    private readonly PlatformServerOptions options;
    private readonly bool ownsDataDirectory;
    private WebApplication? app;
    private readonly Uri[] roots = new Uri[5];

    public PlatformServerOptions Options => options;
    public string DataDirectory { get; }
    public Store Store { get; }
    public RequestJournal Journal { get; } = new();
    public ServerScript Script { get; } = new();

    /// <summary>The operator's token for the control routes (never the community's admin token).</summary>
    public string ControlToken { get; }

    /// <summary>Signs the upload addresses the live API hands out.</summary>
    public UploadGrant Uploads { get; } = new();

    internal LocalPlatformServer(PlatformServerOptions options)
    {
        this.options = options;
        ownsDataDirectory = options.DataDirectory == null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "platform-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(MediaDirectory);
        Store = new Store(Path.Combine(DataDirectory, "platform.db"));
        ControlToken = options.ControlToken ?? Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        if (ControlToken.Length == 0 || ControlToken == options.AdminToken)
            throw new ArgumentException("the control token must be set and differ from the community admin token", nameof(options));
    }

    /// <summary>An upload address for a file under media/ (a path like "clips/a.mp4") granted to the user.</summary>
    public string UploadAddress(string relativePath, string userId)
    {
        var escaped = string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));
        return ContentRoot + "/upload/" + escaped + Uploads.Query(escaped, userId);
    }

    public string MediaDirectory => Path.Combine(DataDirectory, "media");

    /// <summary>Scheme, host and port of a role, without a trailing "/".</summary>
    public string Root(ServerRole role) => roots[(int)role].GetLeftPart(UriPartial.Authority);

    public string LiveRoot => Root(ServerRole.Live);
    public string UpdateRoot => Root(ServerRole.Update);
    public string CommunityRoot => Root(ServerRole.Community);
    public string ContentRoot => Root(ServerRole.Content);
    public string ServicesRoot => Root(ServerRole.Services);

    public const string ConfigPath = "/public/content/assets/other/ravidoconfig/";

    /// <summary>The SDK's settings file (both environments and the live API key) pointing at this server.</summary>
    public string SdkSettingsJson()
    {
        JsonObject Table(string env) => new()
        {
            ["remoteConfig"] = ContentRoot + ConfigPath + env,
            ["liveApi"] = LiveRoot + "/api/v1",
            ["analytics"] = ServicesRoot + "/api/v0/ravido",
            ["update"] = UpdateRoot + "/developer/campaign" + (env == "production" ? "/" : ""),
            ["esports"] = ServicesRoot + "/api",
            ["community"] = CommunityRoot + "/",
            ["communityFrontEnd"] = ServicesRoot + "/community/",
            ["userAPIHost"] = ServicesRoot,
            ["notificationAPIHost"] = ServicesRoot,
        };
        var o = new JsonObject
        {
            ["staging"] = Table("staging"),
            ["production"] = Table("production"),
            ["liveApiKey"] = options.LiveApiKey,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    internal async Task StartAsync(CancellationToken cancel)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = DataDirectory });
        builder.Logging.ClearProviders();
        if (options.LogRequests) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(options.Urls.ToArray());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 512L * 1024 * 1024;
        });
        // A stop (Ctrl+C, SIGTERM) must not wait for the games' open hub connections to close:
        // they reconnect to the next run by themselves.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        await Messaging.MessagingSetup.AddServicesAsync(builder.Services, options).ConfigureAwait(false);
        var web = builder.Build();
        web.Use(Guard);
        web.Use(Front);
        Routes.Map(web, this);
        RozOvudu.PlatformServer.Relay.RelayRoutes.Map(web, this);
        Messaging.MessagingSetup.Map(web);
        options.ExtraRoutes?.Invoke(web, this);
        await web.StartAsync(cancel).ConfigureAwait(false);
        app = web;
        ResolveRoots(web);
        await StartRelayAsync(cancel).ConfigureAwait(false);
        Seed();
    }

    private void ResolveRoots(WebApplication web)
    {
        var bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Select(a => new Uri(a.Replace("[::]", "localhost"))).ToList();
        var asked = options.Urls.Select(u => new Uri(u)).ToList();
        var used = new List<Uri>();
        var resolved = new List<Uri>();
        foreach (var a in asked)
        {
            var match = bound.FirstOrDefault(b => !used.Contains(b) && b.Host == a.Host && (a.Port == 0 || b.Port == a.Port)) ?? a;
            used.Add(match);
            resolved.Add(match);
        }
        for (int i = 0; i < roots.Length; i++) roots[i] = resolved[Math.Min(i, resolved.Count - 1)];
    }

    /// <summary>Bad input found while reading a request is the client's error: 400 with the reason, never 500.</summary>
    private async Task Guard(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx).ConfigureAwait(false);
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException ex) when (!ctx.Response.HasStarted)
        {
            ctx.Response.Clear();
            await Access.Refuse(ctx, ex.StatusCode, "bad request: " + ex.Message).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or DecoderFallbackException or PathTooLongException && !ctx.Response.HasStarted)
        {
            ctx.Response.Clear();
            await Access.Refuse(ctx, 400, "bad request: " + ex.GetType().Name).ConfigureAwait(false);
        }
    }

    /// <summary>Journal, scripted behaviour and request logging in front of every route.</summary>
    private async Task Front(HttpContext ctx, RequestDelegate next)
    {
        var req = ctx.Request;
        var path = req.Path.Value ?? "";
        // The control routes are the operator's own, and hub traffic carries messaging logins and
        // chat: neither is journaled or scriptable.
        if (path.StartsWith("/__control/", StringComparison.Ordinal) || req.Path.StartsWithSegments(Messaging.MessagingSetup.HubPath))
        {
            await next(ctx).ConfigureAwait(false);
            return;
        }
        req.EnableBuffering();
        var prefix = new byte[RequestJournal.BodyLimit];
        int got = 0;
        for (int n; got < prefix.Length && (n = await req.Body.ReadAsync(prefix.AsMemory(got), ctx.RequestAborted).ConfigureAwait(false)) > 0;) got += n;
        req.Body.Position = 0;
        var body = RequestJournal.Cut(Encoding.UTF8.GetString(prefix, 0, got), req.ContentLength ?? got);
        var target = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? (req.Path.ToUriComponent() + req.QueryString.ToUriComponent());
        var headers = req.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
        Journal.Add(new JournalEntry(req.Method, req.Host.Value ?? "", target, headers, body));
        if (options.LogRequests) Console.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {req.Method} {req.Host}{Redaction.Target(target)}");

        var rule = Script.Take(req.Method, req.Path.Value ?? "");
        if (rule == null)
        {
            await next(ctx).ConfigureAwait(false);
            return;
        }
        if (rule.delay > TimeSpan.Zero) await Task.Delay(rule.delay, ctx.RequestAborted).ConfigureAwait(false);
        if (rule.drop)
        {
            ctx.Abort();
            return;
        }
        if (!rule.ChangesBody)
        {
            await next(ctx).ConfigureAwait(false);
            return;
        }
        int status;
        string contentType;
        byte[] bytes;
        if (rule.status != null)
        {
            status = rule.status.Value;
            contentType = rule.contentType;
            bytes = Encoding.UTF8.GetBytes(rule.body ?? "");
        }
        else
        {
            // Shape the server's own answer.
            var original = ctx.Response.Body;
            using var capture = new MemoryStream();
            ctx.Response.Body = capture;
            await next(ctx).ConfigureAwait(false);
            ctx.Response.Body = original;
            status = ctx.Response.StatusCode;
            contentType = ctx.Response.ContentType ?? "application/json";
            bytes = capture.ToArray();
        }
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength = bytes.Length;
        if (rule.truncate)
        {
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2)).ConfigureAwait(false);
            await ctx.Response.Body.FlushAsync().ConfigureAwait(false);
            // Give the client time to take in the headers and the first half before the reset
            // (a reset discards whatever it has not read yet).
            await Task.Delay(150).ConfigureAwait(false);
            ctx.Abort();
            return;
        }
        if (rule.trickleChunk > 0)
        {
            for (int i = 0; i < bytes.Length; i += rule.trickleChunk)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(i, Math.Min(rule.trickleChunk, bytes.Length - i)), ctx.RequestAborted).ConfigureAwait(false);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                await Task.Delay(rule.trickleDelay, ctx.RequestAborted).ConfigureAwait(false);
            }
            return;
        }
        await ctx.Response.Body.WriteAsync(bytes).ConfigureAwait(false);
    }

    // ---- state set-up ----

    /// <summary>The configuration document the server starts with; "${role}" marks stand for this server's addresses.</summary>
    public string DefaultConfigTemplate() => $$"""
        {
          "zelkoConfig": {
            "liveParams": {
              "isEnabled": true, "isComingSoon": false, "apiUrl": "${live}/api/v1",
              "orbeloRTMPServer": "${rtmp}", "appId": "{{options.GameId}}", "agoraID": "local-rtc-app",
              "streamDefaultResolution": 1280, "streamDefaultResolution1": 720, "streamDefaultFrameRate": 30,
              "streamDefaultBitrate": 2500, "hypeTrainTapCount": 20, "pingTimeInSeconds": 30, "isRecordedVideoAllowed": true,
              "messagingUrl": "${live}/hubs/messaging",
              "Thumbnails": ["${content}/media/thumbs/1.png", "${content}/media/thumbs/2.png"],
              "enableFirestoreChat": false, "enableClip": true
            },
            "updateParams": {
              "isEnabled": true, "apiUrl": "${update}/developer/campaign", "secretKey": "{{options.UpdateSecret}}",
              "propertyId": "local-property", "studioID": "local-studio", "emailID": "studio@localhost",
              "sub": "{{options.GameId}}", "iss": "ravido-sdk", "duration": 604800000
            },
            "esportParams": {
              "isEnabled": true, "appId": "{{options.GameId}}", "isStreamEnabled": false,
              "frontendUri": "${services}/tournament/?adid={0}", "backendUri": "${services}/api",
              "streamerName": "Local Tournament", "streamerId": "tournament-streamer"
            },
            "communityParams": {
              "isEnabled": true, "clientId": "{{options.CommunityClientId}}", "clientSecret": "{{options.CommunityClientSecret}}",
              "communityId": "{{options.CommunityId}}", "groupId": "local-group", "tabId": "local-tab",
              "frontEndUri": "${services}/community/", "backEndUri": "${community}/", "adminToken": "{{options.AdminToken}}",
              "postStreamToCommunity": true, "enableChallenge": "true"
            },
            "dataTrackingParams": { "isEnabled": true, "appId": "{{options.GameId}}", "apiUrl": "${services}/api/v0/ravido" },
            "waitForChallenge": 60, "webPlayerURL": "${services}/webplayer/index.html?", "webChatURL": "${services}/webchat/index.html?",
            "downstreamUrl": "${content}/live/{0}/index.m3u8",
            "streamThumbnailUrl": "${content}/thumbnails/{0}.jpg",
            "userAPIHost": "${services}", "notificationAPIHost": "${services}"
          }
        }
        """;

    private void Seed()
    {
        foreach (var env in new[] { "staging", "production" })
            if (Store.GetRaw("config", env + "/" + options.GameId) == null) SetConfig(env, options.GameId, DefaultConfigTemplate());
        if (Store.Get("game", options.GameId) == null)
        {
            SetGame(options.GameId, new JsonObject
            {
                ["gameId"] = options.GameId,
                ["gameName"] = "Roz Ovudu",
                ["studioId"] = 1,
                ["isActive"] = true,
                ["gameCode"] = "ROZ",
                ["streamTitleLength"] = "40",
                ["streamDescriptionLength"] = "120",
                ["supportedQualities"] = new JsonArray("720p", "480p", "360p"),
                ["supportedLanguages"] = new JsonArray("English", "Hindi", "Spanish"),
                ["hypeTrainList"] = new JsonArray("Nitro", "Turbo", "Rocket"),
                ["enableUserVideo"] = true,
                ["enableScreenShare"] = true,
                ["defaultStreamSettings"] = "720p",
            });
        }
    }

    /// <summary>Stores the configuration document <c>id.json</c> of an environment ("staging" or "production"), as text.</summary>
    public void SetConfig(string env, string id, string jsonTemplate) =>
        Store.Put("config", env + "/" + id, JsonValue.Create(jsonTemplate)!);

    public void RemoveConfig(string env, string id) => Store.Delete("config", env + "/" + id);

    internal string? ConfigDocument(string env, string id)
    {
        var raw = Store.GetRaw("config", env + "/" + id);
        if (raw == null) return null;
        var text = JsonNode.Parse(raw)!.GetValue<string>();
        return text.Replace("${live}", LiveRoot).Replace("${update}", UpdateRoot).Replace("${community}", CommunityRoot)
                   .Replace("${content}", ContentRoot).Replace("${services}", ServicesRoot).Replace(LegacyPushAddress, "${rtmp}").Replace("${rtmp}", RelayPublishRoot);
    }

    public void SetGame(string id, JsonObject record) => Store.Put("game", id, record);

    public async ValueTask DisposeAsync()
    {
        await StopRelayAsync().ConfigureAwait(false);
        if (app != null)
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await app.StopAsync(cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            await app.DisposeAsync().ConfigureAwait(false);
            app = null;
        }
        Store.Dispose();
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Waits until the server is stopped (the command-line run).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel) => app?.WaitForShutdownAsync(cancel) ?? Task.CompletedTask;
}
