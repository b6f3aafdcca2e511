using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming;

/// <summary>
/// What the live hub needs of the platform entry, in one place: the entry points these at itself
/// when it starts (and tests at their own fakes). Until then they do nothing and read the SDK.
/// </summary>
public static class LiveEntry
{
    /// <summary>The entry's <c>toggleLiveStream</c>: the own stream started (true) or ended (false).</summary>
    public static Action<bool> ToggleLiveStream { get; set; } = _ => { };

    /// <summary>The entry's <c>logEvent</c>.</summary>
    public static Action<string, Dictionary<string, object>> LogEvent { get; set; } = (_, _) => { };

    /// <summary>The entry's <c>toggleLoading</c>: the platform loading screen on or off.</summary>
    public static Action<bool> ToggleLoading { get; set; } = _ => { };

    /// <summary>The entry's <c>screenOrientation</c>: the game's own orientation.</summary>
    public static Func<DisplayOrientation> ScreenOrientation { get; set; } = () => DisplayOrientation.LandscapeLeft;

    /// <summary>The entry's <c>actualGPID</c>: the advertising id the platform runs with.</summary>
    public static Func<string?> ActualGpid { get; set; } = ZelkoSDKCore.GetTrimmedAdId;

    /// <summary>The entry's <c>orbeloConfigParams</c>.</summary>
    public static Func<RavidoConfig?> Config { get; set; } = ZelkoSDKCore.GetRavidoConfig;

    /// <summary>The menu strip's <c>zelkoInitialised</c>; null while there is no strip.</summary>
    public static Action<bool>? MenuStripInitialised { get; set; }

    /// <summary>The menu strip's <c>toggleOrbeloMenuButtons</c>; null while there is no strip.</summary>
    public static Action? RefreshMenuButtons { get; set; }

    /// <summary>Back to doing nothing (a new run in tests).</summary>
    public static void Reset()
    {
        ToggleLiveStream = _ => { };
        LogEvent = (_, _) => { };
        ToggleLoading = _ => { };
        ScreenOrientation = () => DisplayOrientation.LandscapeLeft;
        ActualGpid = ZelkoSDKCore.GetTrimmedAdId;
        Config = ZelkoSDKCore.GetRavidoConfig;
        MenuStripInitialised = null;
        RefreshMenuButtons = null;
    }
}

/// <summary>The browse screen as the hub hands it the stream lists.</summary>
public interface ILiveBrowseScreen
{
    void execute(Dictionary<string, List<RavidoStreamResponse>> categoryStream);
    void OnStreamEnded();
}

/// <summary>The watch screen as the hub tells it there is nothing to watch.</summary>
public interface ILiveWatchScreen
{
    void showNoStreamMessage();
}

/// <summary>The streamer as the game hooks reach it.</summary>
public interface ILiveStreamerHooks
{
    void stopRenderingCamera();
    void renderCamera();
    void GameStarted();
    void GameEnded();
    void setHypetrainItems(List<string> hypetrain);
    void ResetHype();
    void setChallengeInteractable(bool isInteractable);
    bool appOutOfFocus { get; set; }
    void OpponentLiveStarted(string[] opponentChannelName);
    void opponentLiveEnded(string streamId);
    void InitializeStream(Action onInitialised);
    void StartStream();
}
