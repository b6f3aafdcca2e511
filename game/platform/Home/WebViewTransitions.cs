using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Platform;

public enum TransitionType
{
    keShow,
    keHide,
}

/// <summary>
/// Turns the screen before a platform web view shows or hides, with the loading screen up while it
/// turns. Sequences are never cancelled: one started while another runs goes alongside it.
/// </summary>
public sealed class WebViewTransitions : MonoBehaviour
{
    /// <summary>Game-time wait before and after the turn.</summary>
    public const float StepSeconds = 0.3f;
    public const float ShowDuration = 0.4f;

    private IRavidoHomeWebViewActions? actions;
    private IRavidoWebView? ravidoWebView;

    public void Init(IRavidoHomeWebViewActions actions, IRavidoWebView ravidoWebView)
    {
        this.actions = actions;
        this.ravidoWebView = ravidoWebView;
    }

    public void DoTransition(TransitionType t, InGameWebView w, DisplayOrientation o)
    {
        switch (t)
        {
            case TransitionType.keShow:
                Show(w, o);
                break;
            case TransitionType.keHide:
                Hide(w, o);
                break;
        }
    }

    public void Show(InGameWebView w, DisplayOrientation o) => StartCoroutine(Sequence(w, o, true));

    public void Hide(InGameWebView w, DisplayOrientation o) => StartCoroutine(Sequence(w, o, false));

    private IEnumerator Sequence(InGameWebView w, DisplayOrientation o, bool show)
    {
        if (Screen.orientation != o)
        {
            actions?.Loading(true);
            yield return new WaitForSeconds(StepSeconds);
            ravidoWebView?.ChangeOrientation(o, show);
            yield return new WaitForSeconds(StepSeconds);
        }
        if (w.Alive())
        {
            if (show) w.Show(false, WebViewTransitionEdge.None, ShowDuration);
            else w.Hide(false, WebViewTransitionEdge.None, ShowDuration);
        }
        actions?.Loading(false);
    }
}
