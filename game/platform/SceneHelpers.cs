using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform;

/// <summary>A clip the splash can play: it tells when the picture starts and when the clip is over.</summary>
public interface ILogoClip
{
    event Action? started;
    event Action? loopPointReached;
    void Play();
}

/// <summary>The platform's logo splash: plays its clip once, shows the picture while it runs, then hides itself.</summary>
public class RavidoLogo : MonoBehaviour
{
    public ILogoClip? videoPlayer;
    public Widget? rawVideoImg;

    protected override void Awake()
    {
        if (rawVideoImg != null) rawVideoImg.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (videoPlayer == null)
        {
            playKwRAnim();
            return;
        }
        videoPlayer.started += OnStarted;
        videoPlayer.loopPointReached += OnEnded;
        videoPlayer.Play();
    }

    private void OnStarted()
    {
        if (videoPlayer != null) videoPlayer.started -= OnStarted;
        if (rawVideoImg != null) rawVideoImg.gameObject.SetActive(true);
    }

    private void OnEnded()
    {
        if (videoPlayer != null) videoPlayer.loopPointReached -= OnEnded;
        playKwRAnim();
    }

    public void playKwRAnim() => gameObject.SetActive(false);
}

/// <summary>Fits a rectangle once to the screen's safe area (the whole window on a desktop).</summary>
public class SafeArea : MonoBehaviour
{
    public Widget? parentRectTransform;

    /// <summary>The safe area in screen pixels (x, y from the lower left); a desktop window has no cut-outs.</summary>
    public static Func<(float x, float y, float width, float height)> ScreenSafeArea = () => (0, 0, Screen.width, Screen.height);

    public Vector2 offsetMin { get; private set; }
    public Vector2 offsetMax { get; private set; }

    protected override void Start()
    {
        parentRectTransform ??= GetComponentInParent<Widget>();
        if (parentRectTransform == null) return;
        (offsetMin, offsetMax) = Fit(parentRectTransform.size.X, Screen.width, Screen.height, ScreenSafeArea());
    }

    /// <summary>How far each edge moves inward, in the rectangle's units: lower-left and upper-right offsets.</summary>
    public static (Vector2 min, Vector2 max) Fit(float rectWidth, float screenWidth, float screenHeight, (float x, float y, float width, float height) safe)
    {
        float scale = screenWidth > 0 ? rectWidth / screenWidth : 0;
        var min = new Vector2(safe.x * scale, safe.y * scale);
        var max = new Vector2(-(screenWidth - (safe.width + safe.x)) * scale, -(screenHeight - (safe.height + safe.y)) * scale);
        return (min, max);
    }
}

/// <summary>Bound to the end of an animation: hides its object.</summary>
public class AnimationEnd : MonoBehaviour
{
    public void OnEndDisable() => gameObject.SetActive(false);
}

/// <summary>Press feedback of a button; a desktop has no haptics, so it does nothing.</summary>
public class BtnHapticFeedback : MonoBehaviour
{
    public Widget? bezierCurvaGO;

    public void btn_down()
    {
    }

    public void btn_up()
    {
    }
}
