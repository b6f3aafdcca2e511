using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Platform;

/// <summary>
/// Links that open the game. A desktop has no link handler of the system, so the address the game
/// was opened with comes from the ROZOVUDU_LINK variable, and anything that receives a link while the
/// game runs (the automation's <c>call DeepLinks.Raise URL</c>, a test) hands it to <see cref="Raise"/>.
/// </summary>
public static class DeepLinks
{
    public const string LaunchVariable = "ROZOVUDU_LINK";

    /// <summary>A link arrived while the game runs.</summary>
    public static event Action<string>? deepLinkActivated;

    private static string? launchAddress;

    /// <summary>The address the game was opened with; empty when it was started normally.</summary>
    public static string absoluteURL
    {
        get => launchAddress ??= Environment.GetEnvironmentVariable(LaunchVariable)?.Trim() ?? "";
        set => launchAddress = value ?? "";
    }

    /// <summary>A link opened the running game: it becomes the app's address and is announced.</summary>
    public static void Raise(string url)
    {
        absoluteURL = url ?? "";
        deepLinkActivated?.Invoke(absoluteURL);
    }

    /// <summary>A link as the log shows it: the address without its query (which carries player data), control characters dropped, cut short.</summary>
    public static string ForLog(string url)
    {
        int q = url.IndexOf('?');
        var head = q < 0 ? url : url[..q] + "?…";
        var clean = new string(head.Where(c => !char.IsControl(c)).ToArray());
        return clean.Length > 160 ? clean[..160] + "…" : clean;
    }

    internal static void ResetForRun()
    {
        launchAddress = null;
        deepLinkActivated = null;
    }
}

/// <summary>The advertising-id service's answer: the id, whether tracking is allowed, and an error text when it failed.</summary>
public sealed record AdvertisingIdAnswer(string? id, bool trackingEnabled, string? error);

/// <summary>Asks the device's advertising id; answers once, with an error text when none came within the time-out.</summary>
public interface IAdvertisingIdService
{
    void Request(int timeoutMs, Action<AdvertisingIdAnswer> answer);
}

/// <summary>The advertising id through the game's own advertising-id source (configured id, or none on a desktop).</summary>
public sealed class GameAdvertisingIdService : IAdvertisingIdService
{
    public void Request(int timeoutMs, Action<AdvertisingIdAnswer> answer) =>
        AdvertisingId.Request(timeoutMs, id => answer(string.IsNullOrEmpty(id)
            ? new AdvertisingIdAnswer(null, false, "no advertising id within " + timeoutMs + " ms")
            : new AdvertisingIdAnswer(id, true, null)));
}

/// <summary>
/// The phone's share sheet. A desktop has none: what would be shared is kept as the last share
/// and written to the game log, where the player can take the address from.
/// </summary>
public static class DesktopShare
{
    public static (string subject, string text, string url)? last { get; private set; }

    public static void Share(string subject, string text, string url)
    {
        last = (subject, text, url);
        Debug.Log("[Orbelo] share: " + subject + " - " + text + " " + url);
    }
}
