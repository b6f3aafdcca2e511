/*
 * Routes an incoming link to the feature that handles it and holds the state of the running
 * challenge. onDeepLinkActivated, called from Start and again for later links, passes an
 * accept-challenge address to the community controller and turns a streamer-challenge query into a
 * call to startRavidoChallenge. That call sets challengeInfo and isRavidoChallenge and raises
 * onChallenge. The challenge then ends through challengeCompleted, or through stopRavidoChallenge,
 * whose callback waits for btn_challengeSkip.
 */
using System.Text.Json;
using RozOvudu.Platform.Community;

namespace RozOvudu.Platform;

/// <summary>Deep links and the challenge hand-off: every challenge start, from any feature, comes through here.</summary>
public sealed partial class OrbeloZelko
{
    public const string LaunchTypeKey = "LAUNCHTYPE";
    public const string AcceptChallengePath = "accept-challenge";
    public const string StreamerChallengePath = "streamer-challenge";

    /// <summary>
    /// System.Text.Json skips public fields unless told to include them, which would leave them at
    /// their defaults.
    /// </summary>
    private static readonly JsonSerializerOptions IntentJson = new() { IncludeFields = true };

    public void onDeepLinkActivated(string? deeplinkURL)
    {
        deepLinkValue = deeplinkURL;
        if (string.IsNullOrEmpty(deeplinkURL)) return;
        // A link without a launch type leaves the earlier one in place, whereas deepLinkValue is
        // replaced even by null.
        if (ParseLaunchType(deeplinkURL) is { } type) launchType = type;
        var pieces = deeplinkURL.Split('?');
        if (pieces.Length < 2)
        {
            IgnoredLink(deeplinkURL, "it has no query part");
            return;
        }
        // Only the text before the "?" is tested, so a query value cannot select the route; an
        // address containing both paths goes to the community.
        if (pieces[0].Contains(AcceptChallengePath, StringComparison.Ordinal))
        {
            Debug.Log("[Orbelo] opened with a challenge link: " + LinkForLog(deeplinkURL));
            orbeloCommunity?.checkForDeepLink();
            return;
        }
        if (!pieces[0].Contains(StreamerChallengePath, StringComparison.Ordinal))
        {
            if (ParseLaunchType(deeplinkURL) is { } launch) Debug.Log($"[Orbelo] opened with a link of launch type {LinkForLog(launch)}: {LinkForLog(deeplinkURL)}");
            else IgnoredLink(deeplinkURL, "it is neither a challenge nor a streamer-challenge address");
            return;
        }
        if (ParseStreamerIntent(pieces[1]) is { } intent)
        {
            Debug.Log("[Orbelo] opened with a streamer-challenge link: " + LinkForLog(deeplinkURL));
            startRavidoChallenge(intent.ToChallenge());
        }
        else IgnoredLink(deeplinkURL, "its challenge could not be read");
    }

    private static void IgnoredLink(string url, string why) => Debug.LogWarning($"[Orbelo] ignored the link {LinkForLog(url)}: {why}");

    private static string LinkForLog(string url) => DeepLinks.ForLog(url);

    /// <summary>The value of the last LAUNCHTYPE query part (key in any case, value as it stands), or null.</summary>
    public static string? ParseLaunchType(string link)
    {
        var pieces = link.Split('?');
        if (pieces.Length < 2) return null;
        string? found = null;
        foreach (var part in pieces[1].Split('&'))
        {
            var kv = part.Split('=');
            // A part with no "=" or a second one is skipped: "launchtype=a&LAUNCHTYPE=b=c" gives
            // "a".
            if (kv.Length == 2 && kv[0].ToUpperInvariant() == LaunchTypeKey) found = kv[1];
        }
        return found;
    }

    /// <summary>
    /// The intent of a streamer-challenge query: the text after its first "=" up to the next one,
    /// read as JSON as it stands. Anything that is not such an object gives null.
    /// </summary>
    public static VCStreamerUser? ParseStreamerIntent(string query)
    {
        // The cut falls at every "=", so `x={"a":1}&y=2` yields `{"a":1}&y`, which fails to parse
        // and returns null.
        var parts = query.Split('=');
        if (parts.Length < 2) return null;
        try
        {
            using var doc = JsonDocument.Parse(parts[1]);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return doc.RootElement.Deserialize<VCStreamerUser>(IntentJson);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void startRavidoChallenge(RavidoChallengeInfo? info)
    {
        challengeInfo = info;
        if (info != null)
        {
            toggleLoading(true);
            isRavidoChallenge = true;
        }
        else
        {
            isRavidoChallenge = false;
        }
        // Raised after the fields are set, so handlers read the new state; a null info raises it
        // too.
        onChallenge?.Invoke();
    }

    public void stopRavidoChallenge(Action<bool>? callback)
    {
        isRavidoChallenge = false;
        challengeInfo = null;
        // Kept until btn_challengeSkip passes on the player's answer; another stop before then
        // replaces it.
        challengeSkippedCB = callback;
        if (challengeSkipPopup != null) challengeSkipPopup.SetActive(true);
    }

    public void btn_challengeSkip(bool positive)
    {
        // Hidden before the callback runs, so a callback that shows the popup again is not undone.
        if (challengeSkipPopup != null) challengeSkipPopup.SetActive(false);
        challengeSkippedCB?.Invoke(positive);
    }

    public void challengeCompleted(int myScore, int oppScore, bool isAutoWinner)
    {
        if (challengeInfo is { } info)
        {
            switch (info.type)
            {
                case RavidoChallengeType.STREAMER:
                    isRavidoChallenge = false;
                    break;
                case RavidoChallengeType.COMMUNITY:
                    bool opponentIsBot = info.user is { Length: > 1 } u && u[1].isBot;
                    // A tie is posted like a win, and a loss only against a bot: 3-3 posts, 2-5
                    // does not unless user[1] is one.
                    if (myScore >= oppScore || opponentIsBot) orbeloCommunity?.postResult(myScore, oppScore);
                    isRavidoChallenge = false;
                    break;
                case RavidoChallengeType.ESPORTS:
                    // isRavidoChallenge stays as it was here, though challengeInfo is still
                    // cleared below.
                    break;
            }
        }
        // Cleared after the switch, so postResult still finds the challenge; a repeated call then
        // posts nothing.
        challengeInfo = null;
        challengeUserName = "";
    }
}
