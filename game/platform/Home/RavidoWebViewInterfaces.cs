using RozOvudu.Engine;

namespace RozOvudu.Platform;

/// <summary>How the browse screen drives a platform web view.</summary>
public interface IRavidoWebView
{
    void Attach(GameObject parentGO);
    void AddListeners();
    void RemoveListeners();
    void SetActive(bool active);
    void Show(DisplayOrientation o);
    void Hide();
    void Load();
    void Home();
    void ChangeOrientation(DisplayOrientation o, bool show);
}

/// <summary>What the home page asks the browse screen to do.</summary>
public interface IRavidoHomeWebViewActions
{
    bool HasLiveUser();
    void InitLiveUser();
    void StartLive();
    void WatchLive(string streamId);
    /// <summary>Switches the platform's loading screen on or off.</summary>
    void Loading(bool isLoading);
}

public static class RavidoWebViewFactory
{
    public static IRavidoWebView CreateHomeWebView(IRavidoHomeWebViewActions actions) => new RavidoHomeWebView(actions);
}
