using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Platform;

/// <summary>
/// Opens the home page on its own, without the browse screen, for a look at the page and its bridge
/// on a desktop (automation: <c>call HomePagePreview.Open</c>). Going live and watching are only
/// logged here; the loading screen is the platform's own.
/// </summary>
public static class HomePagePreview
{
    private static IRavidoWebView? view;
    private static GameObject? holder;

    public static void Open()
    {
        if (view != null && holder.Alive())
        {
            view.Show(DisplayOrientation.Portrait);
            return;
        }
        holder = new GameObject("HomePagePreview");
        GameObject.DontDestroyOnLoad(holder);
        view = RavidoWebViewFactory.CreateHomeWebView(new Actions());
        view.Attach(holder);
        view.Load();
    }

    public static void Close() => view?.Hide();

    private sealed class Actions : IRavidoHomeWebViewActions
    {
        public bool HasLiveUser() => false;
        public void InitLiveUser() { }
        public void StartLive() => Debug.Log("[HomePagePreview] go live: " + RavidoStreamingData.streamTitle);
        public void WatchLive(string streamId) => Debug.Log("[HomePagePreview] watch stream " + streamId);
        public void Loading(bool isLoading) => OrbeloZelko.Instance.toggleLoading(isLoading);
    }
}
