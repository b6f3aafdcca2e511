/*
 * Takes the player from opening the go-live screen to a started stream. Enabling it loads the
 * preferences, then a coroutine checks permissions and opens the details tab. Each tab refills its
 * controls from the static form (RavidoStreamingData and StreamingData) when enabled and writes
 * the player's choices back there, so the tabs share data without knowing each other. A filling
 * flag in each tab keeps its handlers quiet while code sets the controls. Starting saves the
 * preferences, hides the screen after a second and passes control to the streamer.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Streaming.GoLive;

/// <summary>
/// The go-live settings screen: permissions first, then three tabs (details, audio, video) that
/// fill the go-live form, and the start control that hands over to the streamer.
/// </summary>
public sealed class OrbeloStreamSettings : MonoBehaviour
{
    public GameObject? loadingGO, permissionPopup;
    public OrbeloDetailSettings? detailsSettings;
    public OrbeloAudioSettings? audioSettings;
    public OrbeloVideoSettings? videoSettings;
    public Button? detailsToggle, audioToggle, videoToggle;
    public bool isFrontCameraSet;

    /// <summary>The hub; null finds the run's one.</summary>
    public OrbeloLive? hub;

    /// <summary>The streamer to start; null takes the hub's.</summary>
    public ILiveStreamerHooks? liveStream;

    public string activeTab { get; private set; } = "";

    /// <summary>
    /// Looks the hub up again when the stored one is unset or destroyed, and keeps what it finds
    /// for later calls.
    /// </summary>
    private OrbeloLive? Hub => hub.Alive() ? hub : hub = FindObjectOfType<OrbeloLive>();
    /// <summary>
    /// An explicitly set streamer wins; a hub streamer that doesn't implement ILiveStreamerHooks
    /// counts as none.
    /// </summary>
    private ILiveStreamerHooks? Streamer => liveStream ?? Hub?.liveStream as ILiveStreamerHooks;

    private static void Log(string what) => LiveLog.Log("[OrbeloLive] OrbeloStreamSettings! " + what);

    protected override void OnEnable()
    {
        loadingGO?.SetActive(false);
        permissionPopup?.SetActive(false);
        // Called before the coroutine starts, so it has run by the time Opened selects a tab and
        // that tab reads the form.
        GoLivePrefs.Load();
        StartCoroutine(Opened());
    }

    private IEnumerator Opened()
    {
        yield return new WaitForEndOfFrame();
        checkPermissions();
        // Opens whatever the permission answer is, since answers come through callbacks and
        // nothing here waits for them.
        toggle_valueChanged("details");
    }

    /// <summary>Microphone first; the camera is asked for only once the microphone is granted.</summary>
    public void checkPermissions()
    {
        var svc = LivePermissions.Service;
        if (svc.HasPermission(LivePermissions.Microphone)) CameraPermission();
        else svc.RequestPermission(LivePermissions.Microphone, _ => CameraPermission(), Refused, Refused);
    }

    private void CameraPermission()
    {
        var svc = LivePermissions.Service;
        if (svc.HasPermission(LivePermissions.Camera)) setDefaultCamera();
        else svc.RequestPermission(LivePermissions.Camera, _ => setDefaultCamera(), Refused, Refused);
    }

    /// <summary>
    /// Both refusal callbacks of either request end here. A refused microphone also ends the chain,
    /// so the camera is not asked for.
    /// </summary>
    private void Refused(string permission)
    {
        Log("permission refused: " + permission);
        permissionPopup?.SetActive(true);
    }

    private void setDefaultCamera()
    {
        // The default is applied once per component, so reopening the screen keeps a camera the
        // player picked since. The flag is set even when no front camera exists, and the name in
        // the form then stays as it was.
        if (isFrontCameraSet) return;
        var front = CaptureDevices.Cameras().FirstOrDefault(c => c.isFrontFacing);
        if (front != null) RavidoStreamingData.cameraName = front.name;
        isFrontCameraSet = true;
    }

    public void toggle_valueChanged(string toggle_type)
    {
        Log("toggle_valueChanged " + toggle_type);
        // An unknown name changes neither activeTab nor the panels. For a known one, switching the
        // objects on and off is what runs the tabs' OnEnable and OnDisable, which fill the lists
        // and stop the camera preview.
        if (toggle_type is not ("details" or "audio" or "video")) return;
        activeTab = toggle_type;
        detailsSettings?.gameObject.SetActive(toggle_type == "details");
        audioSettings?.gameObject.SetActive(toggle_type == "audio");
        videoSettings?.gameObject.SetActive(toggle_type == "video");
        Highlight(detailsToggle, toggle_type == "details");
        Highlight(audioToggle, toggle_type == "audio");
        Highlight(videoToggle, toggle_type == "video");
    }

    private static void Highlight(Button? tab, bool on) => tab?.SetDefaultColor(on ? UITheme.Accent : UITheme.PanelLight);

    public void btn_closeMe()
    {
        Log("btn_closeMe");
        gameObject.SetActive(false);
        Hub?.changetoActualOrientation();
    }

    public void btn_startStreaming()
    {
        Log("btn_startStreaming");
        loadingGO?.SetActive(true);
        // Saved before the input fields are emptied. clearText touches just the fields, so the
        // title and description in the static form survive for the streamer.
        GoLivePrefs.Save();
        detailsSettings?.clearText();
        Hub?.changetoActualOrientation();
        StartCoroutine(StartAfterASecond());
    }

    private IEnumerator StartAfterASecond()
    {
        yield return new WaitForSecondsRealtime(1f);
        Log("initialiseStream");
        // No yield follows this deactivation, so the handover below runs in the same step and
        // doesn't depend on the coroutine being resumed on an inactive object.
        gameObject.SetActive(false);
        var streamer = Streamer;
        if (streamer == null)
        {
            LiveLog.Error("[OrbeloLive] OrbeloStreamSettings! no streamer in this run; the stream cannot start");
            yield break;
        }
        // StartStream is passed as a callback, not called here; when it runs is up to
        // InitializeStream.
        streamer.InitializeStream(streamer.StartStream);
    }

    public void btn_GoToSettings()
    {
        btn_closeMe();
        RavidoLivePremissions.GoToSettings();
    }
}

/// <summary>The details tab: title and description with their counters, quality and language.</summary>
public sealed class OrbeloDetailSettings : MonoBehaviour
{
    /// <summary>Limits used when the platform's game record has not arrived.</summary>
    public const string DefaultTitleLength = "60", DefaultDescriptionLength = "250";

    public InputField? titleTF, descTF;
    public Label? titleLengthTF, descLengthTF;
    public Button? streamBtn;
    public PopupList? qualityDropDown, languageDropDown;
    public OrbeloLive? hub;

    /// <summary>
    /// Kept as text because they serve as the right side of the counters, such as "11/60". They
    /// change together, and only when both of the record's limits parse.
    /// </summary>
    private string titleLimit = DefaultTitleLength, descLimit = DefaultDescriptionLength;
    /// <summary>
    /// True while code fills the controls, so that the change handlers don't take those values for
    /// the player's input.
    /// </summary>
    private bool filling;

    protected override void OnEnable()
    {
        filling = true;
        if (languageDropDown != null)
        {
            // Language names follow the game's language, which may have changed since the last opening.
            languageDropDown.items.Clear();
            languageDropDown.items.AddRange(GoLiveScreen.LanguageKeys.Select(UILocalization.Get));
            languageDropDown.value = "";
        }
        // The enum's number is the position in the list: P1080 is 1 and selects the second entry.
        // LanguageKeys must therefore keep the order of StreamLanguage.
        if (qualityDropDown != null) qualityDropDown.index = (int)StreamingData.streamQuality;
        if (languageDropDown != null) languageDropDown.index = (int)StreamingData.streamLanguage;
        // Only an empty field is filled, so text still in it survives a switch between tabs.
        if (titleTF != null && titleTF.text.Length == 0) titleTF.text = RavidoStreamingData.streamTitle ?? "";
        if (descTF != null && descTF.text.Length == 0) descTF.text = RavidoStreamingData.streamDesc ?? "";
        filling = false;
        // The hub's game record comes first, then the SDK's; each limit missing from the record
        // falls back to its default.
        var info = (hub.Alive() ? hub : FindObjectOfType<OrbeloLive>())?.gameInfo ?? ZelkoSDKCore.GetGameInfo();
        string t = info?.streamTitleLength ?? DefaultTitleLength, d = info?.streamDescriptionLength ?? DefaultDescriptionLength;
        // NumberStyles.None accepts digits alone: "60" passes, while "-5", " 60" and an empty text
        // fail. One bad value rejects both, and the earlier limits stay.
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int tl) ||
            !int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out int dl))
        {
            LiveLog.Log("[OrbeloLive] OrbeloDetailSettings! the game record's length limits are not numbers: " + t + ", " + d);
            return;
        }
        titleLimit = t;
        descLimit = d;
        if (titleTF != null) titleTF.characterLimit = tl;
        if (descTF != null) descTF.characterLimit = dl;
        // The handler ignored the changes made while filling, so it is called here to bring the
        // counters and the start button up to date.
        txt_valueChanged();
    }

    public void txt_valueChanged()
    {
        if (filling || !isActiveAndEnabled || titleTF == null || descTF == null) return;
        // Leading spaces are removed before counting: "  Final match" becomes "Final match" and
        // shows as "11/60" under the default limit.
        titleTF.text = titleTF.text.TrimStart();
        descTF.text = descTF.text.TrimStart();
        string title = titleTF.text, desc = descTF.text;
        if (titleLengthTF != null) titleLengthTF.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", title.Length, titleLimit);
        if (descLengthTF != null) descLengthTF.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", desc.Length, descLimit);
        bool valid = !string.IsNullOrWhiteSpace(title) && !string.IsNullOrWhiteSpace(desc);
        // The form takes the two texts as a pair. If either is blank, it keeps the last valid pair
        // and the start button is disabled.
        if (valid)
        {
            RavidoStreamingData.streamTitle = title;
            RavidoStreamingData.streamDesc = desc;
        }
        if (streamBtn != null) streamBtn.interactable = valid;
    }

    public void clearText()
    {
        // With the flag set, emptying the fields leaves the counters and the button alone. The
        // next opening finds the fields empty and refills them from the form.
        filling = true;
        if (titleTF != null) titleTF.text = "";
        if (descTF != null) descTF.text = "";
        filling = false;
    }

    public void OnQualitySelected()
    {
        // A negative index means no entry is selected and has no matching enum value.
        if (filling || qualityDropDown == null || qualityDropDown.index < 0) return;
        StreamingData.streamQuality = (StreamQuality)qualityDropDown.index;
        LiveLog.Log("[OrbeloLive] OrbeloDetailSettings! OnQualitySelected->Value: " + StreamingData.streamQuality);
    }

    public void OnLanguageSelected()
    {
        if (filling || languageDropDown == null || languageDropDown.index < 0) return;
        StreamingData.streamLanguage = (StreamLanguage)languageDropDown.index;
        LiveLog.Log("[OrbeloLive] OrbeloDetailSettings! OnLanguageSelected->Value: " + StreamingData.streamLanguage);
    }
}

/// <summary>The audio tab: the machine's microphones; choosing one stores its index in the form.</summary>
public sealed class OrbeloAudioSettings : MonoBehaviour
{
    public PopupList? MicDropDown;
    public GameObject? noDeviceGO;
    private bool filling;

    protected override void OnEnable()
    {
        if (MicDropDown == null) return;
        filling = true;
        MicDropDown.items.Clear();
        var mics = CaptureDevices.Microphones();
        MicDropDown.items.AddRange(mics);
        LiveLog.Log("[OrbeloLive] OrbeloAudioSettings! microphones: " + mics.Count);
        int at = RavidoStreamingData.microPhoneIndex;
        // A stored index outside the current list shows the first microphone: with two devices,
        // index 1 shows the second, while 2 or -1 shows the first. With no devices the text is
        // empty and the notice replaces the list.
        MicDropDown.value = at >= 0 && at < mics.Count ? mics[at] : mics.Count > 0 ? mics[0] : "";
        filling = false;
        MicDropDown.gameObject.SetActive(mics.Count > 0);
        noDeviceGO?.SetActive(mics.Count == 0);
    }

    protected override void OnDisable() => MicDropDown?.items.Clear();

    public void OnMicrophoneSelected()
    {
        if (filling || MicDropDown == null) return;
        int i = MicDropDown.index;
        if (i < 0) return;
        // The position is stored, not the name, so it has meaning only against the order in which
        // CaptureDevices lists the microphones.
        RavidoStreamingData.microPhoneIndex = i;
        LiveLog.Log(string.Format("[OrbeloLive] OrbeloAudioSettings! OnMicrophoneSelected->Value: {0}", i));
    }
}

/// <summary>The video tab: the machine's cameras, the current choice first, with a live preview.</summary>
public sealed class OrbeloVideoSettings : MonoBehaviour
{
    public PopupList? videoDropDown;
    public Sprite? camDisplay;
    public GameObject? noDeviceGO;
    /// <summary>
    /// Holds the names in the same order as the drop-down's items, so a selected index can be
    /// turned back into a camera name. Fill and clear both together.
    /// </summary>
    public readonly List<string> cameraName = new();
    public WebCamPicture? webcamTexture;
    public Vector3 rotationVector;
    public readonly UIRect defaultRect = new(0, 0, 1, 1);
    public readonly UIRect fixedRect = new(0, 1, 1, -1);
    private bool filling;

    protected override void OnEnable()
    {
        filling = true;
        videoDropDown?.items.Clear();
        cameraName.Clear();
        var cams = CaptureDevices.Cameras();
        var chosen = cams.FirstOrDefault(c => c.name == RavidoStreamingData.cameraName);
        if (chosen != null) cameraName.Add(chosen.name);
        // With cameras A, B and C and B chosen, the list reads B, A, C. Comparing references
        // rather than names keeps a second camera that has the same name as the chosen one.
        foreach (var c in cams)
            if (!ReferenceEquals(c, chosen)) cameraName.Add(c.name);
        videoDropDown?.items.AddRange(cameraName);
        if (videoDropDown != null) videoDropDown.value = cameraName.Count > 0 ? cameraName[0] : "";
        filling = false;
        videoDropDown?.gameObject.SetActive(cameraName.Count > 0);
        noDeviceGO?.SetActive(cameraName.Count == 0);
        // Comes last and reads the camera name from the form, not from the drop-down.
        renderCamera();
    }

    public void renderCamera()
    {
        try
        {
            // The running preview is stopped before another is opened. A failure anywhere in this
            // block is logged and goes no further, so the tab stays usable without a picture.
            webcamTexture?.Stop();
            var pic = new WebCamPicture(RavidoStreamingData.cameraName, OrbeloLiveCapture.camera_width, OrbeloLiveCapture.camera_height, OrbeloLiveCapture.camera_fps);
            if (camDisplay != null) camDisplay.texture = pic.texture;
            // Stored before Play, so that if Play throws, OnDisable can still stop this picture.
            webcamTexture = pic;
            pic.Play();
        }
        catch (Exception ex)
        {
            LiveLog.Error("[Orbelo Exception] OrbeloVideoSettings! renderCamera-> message: " + ex.Message);
        }
    }

    public void OnVideoSourceSelected()
    {
        if (filling || videoDropDown == null) return;
        int i = videoDropDown.index;
        if (i < 0 || i >= cameraName.Count) return;
        // Must be stored before renderCamera, which opens whichever camera the form names.
        RavidoStreamingData.cameraName = cameraName[i];
        LiveLog.Log("[OrbeloLive] OrbeloVideoSettings! OnVideoSourceSelected->Value: " + cameraName[i]);
        renderCamera();
    }

    protected override void Update() => webcamTexture?.ShowIn(camDisplay, ref rotationVector, defaultRect, fixedRect);

    protected override void OnDisable()
    {
        videoDropDown?.items.Clear();
        cameraName.Clear();
        // Leaving the tab ends the preview. The null makes Update skip its work, and clearing the
        // sprite's texture keeps the last frame from staying on screen.
        webcamTexture?.Stop();
        webcamTexture = null;
        if (camDisplay != null) camDisplay.texture = null;
    }
}
