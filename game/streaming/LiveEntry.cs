using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Platform;

namespace RozOvudu.Streaming;

/// <summary>
/// What the live hub needs of the platform entry and its menu strip, in one place. By default
/// each goes to the run's entry (<see cref="OrbeloZelko.instance"/>) and the strip when they
/// exist; tests put their own in.
/// </summary>
public static class LiveEntry
{
    /// <summary>The entry's <c>toggleLiveStream</c>: the own stream started (true) or ended (false).</summary>
    public static Action<bool> ToggleLiveStream { get; set; } = null!;

    /// <summary>The entry's <c>logEvent</c>.</summary>
    public static Action<string, Dictionary<string, object>> LogEvent { get; set; } = null!;

    /// <summary>The entry's <c>toggleLoading</c>: the platform loading screen on or off.</summary>
    public static Action<bool> ToggleLoading { get; set; } = null!;

    /// <summary>The entry's <c>screenOrientation</c>: the game's own orientation.</summary>
    public static Func<DisplayOrientation> ScreenOrientation { get; set; } = null!;

    /// <summary>The entry's <c>actualGPID</c>: the advertising id the platform runs with.</summary>
    public static Func<string?> ActualGpid { get; set; } = null!;

    /// <summary>The entry's <c>orbeloConfigParams</c> (the SDK's copy before the entry has one).</summary>
    public static Func<RavidoConfig?> Config { get; set; } = null!;

    /// <summary>The menu strip's <c>zelkoInitialised</c>; nothing while there is no strip.</summary>
    public static Action<bool>? MenuStripInitialised { get; set; }

    /// <summary>The menu strip's <c>toggleOrbeloMenuButtons</c>; nothing while there is no strip.</summary>
    public static Action? RefreshMenuButtons { get; set; }

    static LiveEntry() => Reset();

    /// <summary>Back to the entry and the strip of the run.</summary>
    public static void Reset()
    {
        ToggleLiveStream = running => OrbeloZelko.instance?.toggleLiveStream(running);
        LogEvent = (name, payload) => OrbeloZelko.instance?.logEvent(name, payload);
        ToggleLoading = on => OrbeloZelko.instance?.toggleLoading(on);
        ScreenOrientation = () => OrbeloZelko.instance?.screenOrientation ?? DisplayOrientation.LandscapeLeft;
        ActualGpid = () => OrbeloZelko.instance is { } entry ? entry.actualGPID : ZelkoSDKCore.GetTrimmedAdId();
        Config = () => OrbeloZelko.instance?.orbeloConfigParams ?? ZelkoSDKCore.GetRavidoConfig();
        MenuStripInitialised = shown => OrbeloMenuController.Instance?.zelkoInitialised(shown);
        RefreshMenuButtons = () => OrbeloMenuController.Instance?.toggleOrbeloMenuButtons();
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
