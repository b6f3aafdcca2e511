using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Platform.Profiles;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming;

/// <summary>
/// One stream tile: picture, streamer, title, viewer count and, for a recording, its length.
/// While shown it follows the hub's deletions and edits of its stream.
/// </summary>
public class OrbeloStreamObject : MonoBehaviour
{
    public Sprite? thumbnailObj;
    public OrbeloOtherProfile? otherProfile;
    public Label? userCountTF;
    public Label? streamDurationTF;
    public Label? streamInfoTF;
    public Label? profileTF;
    public GameObject? liveIcon;
    public GameObject? recordedIcon;
    public GameObject? streamDurationGO;
    public RavidoStreamResponse? streamResponse;
    public Action<RavidoStreamResponse, bool>? selected_callback;

    /// <summary>The hub whose events the tile follows; the run's entry's hub when not set.</summary>
    public OrbeloLive? live;

    private OrbeloLive? subscribedTo;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    private OrbeloLive? Hub => live.Alive() ? live : OrbeloZelko.instance?.orbeloLive;

    public void updateStream(RavidoStreamResponse streamResponse, Action<RavidoStreamResponse, bool>? click_callback, Texture2D? thumbnail)
    {
        this.streamResponse = streamResponse;
        selected_callback = click_callback;
        Fill();
        otherProfile?.updateProfileInfo(streamResponse.userId);
        if (thumbnail != null && thumbnailObj != null)
        {
            thumbnailObj.texture = thumbnail;
            thumbnailObj.color = Color.white;
        }
        Subscribe();
    }

    private void Fill()
    {
        var s = streamResponse;
        if (s == null) return;
        streamDurationGO?.SetActive(!s.isLive);
        if (s.isLive) SetText(userCountTF, s.numberOfCurrentlyLiveUsers.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            SetText(streamDurationTF, StringUtils.ConvertSecondsToDayHrMinFormat(Math.Max(0, s.streamDuration), true, true, true));
            SetText(userCountTF, s.viewCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        SetText(profileTF, s.streamerName);
        SetText(streamInfoTF, s.streamTitle);
        liveIcon?.SetActive(s.isLive);
        recordedIcon?.SetActive(!s.isLive);
    }

    /// <summary>Platform texts are shown as they are, never read as markup.</summary>
    internal static void SetText(Label? label, string? text)
    {
        if (label == null) return;
        label.richText = false;
        label.text = text ?? "";
    }

    private void Subscribe() => StreamRecordEvents.Follow(ref subscribedTo, Hub, onStreamDeleted, onStreamEdited);

    private void Unsubscribe() => StreamRecordEvents.Leave(ref subscribedTo, onStreamDeleted, onStreamEdited);

    /// <summary>Whether the tile listens to the hub now.</summary>
    public bool IsSubscribed => subscribedTo != null;

    public void btn_playSelectedStream()
    {
        if (streamResponse != null) selected_callback?.Invoke(streamResponse, streamResponse.isLive);
    }

    public void onStreamDeleted(string streamId)
    {
        if (streamResponse == null || streamResponse.streamId != streamId) return;
        try
        {
            Unsubscribe();
            Destroy(gameObject);
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError("[OrbeloException] OrbeloStreamObject! onStreamDeleted->msg: " + ex.Message + " ");
        }
    }

    /// <summary>The hub changed the record in place (title, description): show it again.</summary>
    public void onStreamEdited(string streamId)
    {
        if (streamResponse != null && streamResponse.streamId == streamId) Fill();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();
}
