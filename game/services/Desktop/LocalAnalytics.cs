using System.Globalization;
using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation.Desktop;

/// <summary>The product-analytics client: a key, named events with a payload, the user id and user properties.</summary>
public interface IAnalyticsClient
{
    void Init(string key);
    void LogEvent(string eventName, IReadOnlyDictionary<string, string>? payload);
    void SetUserId(string id);
    void SetUserProperty(string key, string value);
}

/// <summary>
/// Analytics on a desktop: every event and user property is appended as one JSON line to
/// services/analytics.jsonl in the data folder, and nothing is sent anywhere. The file is the
/// record a developer reads to see what the game reported.
/// </summary>
public sealed class LocalAnalyticsLog : IAnalyticsClient
{
    public const string LogFile = "services/analytics.jsonl";
    public const long MaxLogBytes = 8L * 1024 * 1024;

    private string? userId;
    public bool IsInitialized { get; private set; }

    public static string LogPath => DataFolder.File(LogFile);

    public void Init(string key)
    {
        if (!IsInitialized) Debug.Log($"LocalAnalyticsLog: events are written to {LogFile} in the data folder; nothing is sent");
        IsInitialized = true;
        Append(new Dictionary<string, object?> { ["kind"] = "init", ["keySet"] = !string.IsNullOrEmpty(key) });
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string>? payload)
    {
        if (!IsInitialized) return;
        Append(new Dictionary<string, object?> { ["kind"] = "event", ["name"] = eventName, ["payload"] = payload, ["userId"] = userId });
    }

    public void SetUserId(string id)
    {
        userId = id;
        Append(new Dictionary<string, object?> { ["kind"] = "user", ["userId"] = id });
    }

    public void SetUserProperty(string key, string value) =>
        Append(new Dictionary<string, object?> { ["kind"] = "property", ["key"] = key, ["value"] = value, ["userId"] = userId });

    private static void Append(Dictionary<string, object?> line)
    {
        line["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        try
        {
            var path = LogPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One older generation is kept, so the log never grows without bound.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, Path.ChangeExtension(path, ".1.jsonl"), true);
            File.AppendAllText(path, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"LocalAnalyticsLog: cannot write the analytics log ({ex.Message}); the event is dropped");
        }
    }

    /// <summary>The events of the log, in order (name and payload).</summary>
    public static List<(string name, Dictionary<string, string>? payload)> ReadEvents()
    {
        var list = new List<(string, Dictionary<string, string>?)>();
        if (!File.Exists(LogPath)) return list;
        foreach (var text in File.ReadAllLines(LogPath))
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                var r = doc.RootElement;
                if (r.GetProperty("kind").GetString() != "event") continue;
                Dictionary<string, string>? payload = null;
                if (r.TryGetProperty("payload", out var p) && p.ValueKind == JsonValueKind.Object)
                    payload = p.EnumerateObject().ToDictionary(x => x.Name, x => x.Value.GetString() ?? "");
                list.Add((r.GetProperty("name").GetString() ?? "", payload));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // A torn last line (the game stopped mid-write) is skipped.
            }
        }
        return list;
    }
}

/// <summary>The install-attribution service's four notices.</summary>
public interface IAttributionService
{
    event Action<string>? OpenAppAttribute;
    event Action<string>? ConversionData;
    event Action<string>? AppOpenAttribution;
    event Action<IReadOnlyDictionary<string, string>>? DeepLink;

    /// <summary>Starts the service; its notices follow a frame or more later.</summary>
    void Start();
}

/// <summary>
/// Attribution on a desktop: the install is organic. The first start of an install records its time
/// in the data folder; every start reports the install source and the conversion data.
/// </summary>
public sealed class LocalAttribution : IAttributionService
{
    public const string InstallFile = "services/install.json";
    public const string InstallSource = "desktop";

    public event Action<string>? OpenAppAttribute;
    public event Action<string>? ConversionData;
    public event Action<string>? AppOpenAttribution;
    public event Action<IReadOnlyDictionary<string, string>>? DeepLink;

    public void Start()
    {
        bool first = !File.Exists(DataFolder.File(InstallFile));
        string installTime = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        try
        {
            if (first) AtomicFile.WriteAllText(DataFolder.File(InstallFile), JsonSerializer.Serialize(new Dictionary<string, string> { ["install_time"] = installTime }));
            else
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(DataFolder.File(InstallFile)));
                if (doc.RootElement.TryGetProperty("install_time", out var t) && t.ValueKind == JsonValueKind.String) installTime = t.GetString()!;
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"LocalAttribution: the install record is unusable ({ex.Message})");
        }
        string conversion = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["af_status"] = "Organic",
            ["install_time"] = installTime,
            ["is_first_launch"] = first,
        });
        Deferred.Frames(1, () =>
        {
            OpenAppAttribute?.Invoke(InstallSource);
            ConversionData?.Invoke(conversion);
        });
    }

    /// <summary>The game was opened by a link (a developer's command or a test).</summary>
    public void RaiseDeepLink(IReadOnlyDictionary<string, string> link)
    {
        DeepLink?.Invoke(link);
        AppOpenAttribution?.Invoke(JsonSerializer.Serialize(link));
    }
}

/// <summary>The phone's advertising id: asked asynchronously; it may answer late, or never.</summary>
public interface IAdvertisingIdSource
{
    void Request(Action<string> answer);
}

/// <summary>
/// A desktop has no advertising id: the answer is empty unless one is configured (the
/// ROZOVUDU_ADVERTISING_ID variable or "advertisingId" in assets/services/analytics.json).
/// </summary>
public sealed class LocalAdvertisingId : IAdvertisingIdSource
{
    public const string EnvironmentVariable = "ROZOVUDU_ADVERTISING_ID";

    public string Configured { get; set; }

    public ServiceScript Script { get; } = new();

    public LocalAdvertisingId()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Configured = !string.IsNullOrWhiteSpace(env) ? env.Trim() : AnalyticsSettings.Read().advertisingId;
    }

    public void Request(Action<string> answer)
    {
        string id = Configured;
        Script.Answer(() => answer(id), _ => answer(""));
    }
}

/// <summary>Asks the advertising id with a time-out: the callback runs once, with the id, or empty when none came in time.</summary>
public static class AdvertisingId
{
    public static IAdvertisingIdSource Source { get; set; } = new LocalAdvertisingId();

    public static void Request(int timeoutMs, Action<string> done)
    {
        bool answered = false;
        void Finish(string id)
        {
            if (answered) return;
            answered = true;
            done(id ?? "");
        }
        Deferred.RealSeconds(timeoutMs / 1000.0, () => Finish(""));
        try
        {
            Source.Request(id => Finish(id));
        }
        catch (Exception ex)
        {
            Debug.LogWarning("AdvertisingId: the request failed: " + ex.Message);
        }
    }

    internal static void ResetForRun() => Source = new LocalAdvertisingId();
}

/// <summary>The analytics build settings (assets/services/analytics.json).</summary>
public sealed record AnalyticsSettings(string appId, string advertisingId)
{
    public const string Asset = "services/analytics.json";

    public static AnalyticsSettings Read()
    {
        var text = Resources.Exists(Asset) ? Resources.LoadText(Asset) : null;
        string appId = "", adId = "";
        if (text != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                var r = doc.RootElement;
                if (r.ValueKind == JsonValueKind.Object)
                {
                    if (r.TryGetProperty("appId", out var a) && a.ValueKind == JsonValueKind.String) appId = a.GetString()!;
                    if (r.TryGetProperty("advertisingId", out var i) && i.ValueKind == JsonValueKind.String) adId = i.GetString()!;
                }
            }
            catch (JsonException ex)
            {
                Debug.LogWarning($"AnalyticsSettings: {Asset} is unreadable ({ex.Message})");
            }
        }
        return new AnalyticsSettings(appId, adId);
    }
}
