using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// Shows one user's picture (a remote broadcaster or a media player) on the sprite of its object.
/// Once enabled it reports the picture's size whenever it changes. A media player's decoded
/// pictures are shown as they come, and so are a remote broadcaster's pictures read back from
/// the media relay; a remote user with no relay stream (the in-process service sends no pixels)
/// keeps its dark fill at the service's 1280 x 720.
/// </summary>
public class StreamVideoSurface : MonoBehaviour
{
    public uint uid;
    public string channelId = "";
    public VideoSourceType sourceType = VideoSourceType.REMOTE;
    public bool rendering;
    public int pictureWidth = 1280;
    public int pictureHeight = 720;
    private (int w, int h) reported;

    /// <summary>Where a media player's pictures come from; none for a remote user.</summary>
    public IStreamPicture? picture;

    /// <summary>(width, height) of the picture, each time it changes.</summary>
    public event Action<int, int>? OnTextureSizeModify;

    public void SetForUser(uint uid, string channelId, VideoSourceType sourceType)
    {
        this.uid = uid;
        this.channelId = channelId;
        this.sourceType = sourceType;
    }

    public void SetEnable(bool enable) => rendering = enable;

    protected override void Update()
    {
        if (!rendering) return;
        var source = picture ?? (sourceType == VideoSourceType.REMOTE ? LiveRelayPictures.Find(channelId) : null);
        if (source?.Picture is { } frame)
        {
            if (GetComponent<Sprite>() is { } sprite && sprite.texture != frame)
            {
                sprite.texture = frame;
                sprite.color = Color.white;
            }
            (pictureWidth, pictureHeight) = (frame.width, frame.height);
        }
        if (pictureWidth <= 0 || pictureHeight <= 0) return;
        if (reported == (pictureWidth, pictureHeight)) return;
        reported = (pictureWidth, pictureHeight);
        OnTextureSizeModify?.Invoke(pictureWidth, pictureHeight);
    }
}

/// <summary>Keeps a widget at a width-to-height ratio, as large as fits inside its parent.</summary>
public class AspectFitInParent : MonoBehaviour
{
    public float aspectRatio = 16f / 9f;

    protected override void LateUpdate()
    {
        var w = GetComponent<Widget>();
        if (w == null || aspectRatio <= 0 || w.transform.parent?.GetComponent<Widget>() is not { } parent) return;
        float pw = parent.width, ph = parent.height;
        if (pw <= 0 || ph <= 0) return;
        float width = pw, height = pw / aspectRatio;
        if (height > ph)
        {
            height = ph;
            width = ph * aspectRatio;
        }
        w.anchorMin = w.anchorMax = new Vector2(0.5f, 0.5f);
        w.sizeDelta = Vector2.Zero;
        w.width = width;
        w.height = height;
    }
}
