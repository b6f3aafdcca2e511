/*
 * Drives the go-live screen through its real controls on a headless host and checks what reaches
 * the static form (RavidoStreamingData and StreamingData), the save and the streamer. The
 * constructor points the save at a temporary folder, clears the form and installs fixed capture
 * devices with both permissions granted; Dispose undoes this, because that state is static and
 * outlives a test. Each screen test calls Open, which attaches the RecordingStreamer, activates
 * the screen and steps the frames it needs, then reaches controls by object name with Find. The
 * overlay test builds its own objects and needs no screen.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Streaming;
using RozOvudu.Streaming.GoLive;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>A streamer that only writes down what the screen asked of it.</summary>
public sealed class RecordingStreamer : ILiveStreamerHooks
{
    /// <summary>
    /// Holds the requests in the order they came, so a test can check both what was asked and that
    /// nothing was asked too early. The empty hooks below leave no trace here.
    /// </summary>
    public readonly List<string> calls = new();
    public bool appOutOfFocus { get; set; }
    public void stopRenderingCamera() => calls.Add("stopRenderingCamera");
    public void renderCamera() => calls.Add("renderCamera");
    public void GameStarted() { }
    public void GameEnded() { }
    public void setHypetrainItems(List<string> hypetrain) { }
    public void ResetHype() { }
    public void setChallengeInteractable(bool isInteractable) { }
    public void OpponentLiveStarted(string[] opponentChannelName) { }
    public void opponentLiveEnded(string streamId) { }

    /// <summary>
    /// The callback runs before this method returns, so anything the screen does in it is recorded
    /// after "InitializeStream" and needs no further frame.
    /// </summary>
    public void InitializeStream(Action onInitialised)
    {
        calls.Add("InitializeStream");
        onInitialised();
    }

    public void StartStream() => calls.Add("StartStream");
}

public sealed class GoLiveTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string dir = RozOvudu.TestSupport.TestPaths.TempDir();
    private readonly string previousFolder;
    private readonly RecordingStreamer streamer = new();
    private readonly ScriptedPermissions perms = new();

    public GoLiveTests()
    {
        Debug.toConsole = false;
        // Put back whatever folder the run had, so tests after this one see the same save as before.
        previousFolder = DataFolder.Path;
        // Changing the folder alone is not enough: preferences already in memory must be unloaded
        // too, so that the next read comes from the new folder.
        DataFolder.Use(dir);
        PlayerPrefs.Unload();
        ZelkoSDKCore.ResetForTests();
        host = new HeadlessHost();
        ClearForm();
        // Front cam stands second in device order, so a default of "Front cam" cannot come from
        // simply taking the first entry. Desk cam carries the same flag, which makes the default
        // the first flagged device.
        CaptureDevices.Source = new FixedCaptureDevices(
            new[] { new CameraDevice("Back cam", false), new CameraDevice("Front cam", true), new CameraDevice("Desk cam", true) },
            new[] { "Headset", "Desk mic" });
        perms.granted.Add(LivePermissions.Microphone);
        perms.granted.Add(LivePermissions.Camera);
        LivePermissions.Service = perms;
    }

    public void Dispose()
    {
        CaptureDevices.Reset();
        LivePermissions.Reset();
        ClearForm();
        DataFolder.Use(previousFolder);
        PlayerPrefs.Unload();
    }

    /// <summary>
    /// The form lives in static fields, so it is cleared both before and after a test. A null
    /// camera name matters: the screen picks a default only then, and keeps a name that is already
    /// set.
    /// </summary>
    private static void ClearForm()
    {
        RavidoStreamingData.streamTitle = RavidoStreamingData.streamDesc = RavidoStreamingData.cameraName = null;
        RavidoStreamingData.microPhoneIndex = 0;
        StreamingData.streamQuality = StreamQuality.P720;
        StreamingData.streamLanguage = StreamLanguage.English;
    }

    /// <summary>
    /// Builds a screen, or reopens the one passed in, which keeps its controls and state. The
    /// streamer is attached before activation, and the three frames let the opening work finish
    /// before a test looks at the result.
    /// </summary>
    private OrbeloStreamSettings Open(OrbeloStreamSettings? screen = null)
    {
        screen ??= GoLiveScreen.Build();
        screen.liveStream = streamer;
        screen.gameObject.SetActive(true);
        host.StepFrames(3);
        return screen;
    }

    /// <summary>
    /// Passing true includes inactive objects, so controls on a hidden tab are found as well. An
    /// unknown name throws in First instead of returning null.
    /// </summary>
    private static T Find<T>(OrbeloStreamSettings s, string name) where T : Component =>
        s.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    [Fact]
    public void TheScreenWritesItsChoicesIntoTheFormAndKeepsThemForTheNextRun()
    {
        var s = Open();
        Assert.Equal("details", s.activeTab);
        Assert.Equal("Front cam", RavidoStreamingData.cameraName);
        var title = Find<InputField>(s, "inputStreamTitle");
        var desc = Find<InputField>(s, "inputStreamDesc");
        var start = Find<Button>(s, "btnGoLiveStart");
        Assert.False(start.interactable);
        // Leading blanks are dropped while inner and trailing ones stay: 5 letters, 2 blanks, 4
        // letters and 1 blank give the 12 of "12/60".
        title.text = "   Night  ride ";
        desc.text = " Winter run";
        Assert.Equal("Night  ride ", title.text);
        Assert.Equal("12/60", Find<Label>(s, "lblTitleCount").text);
        Assert.True(start.interactable);
        Find<PopupList>(s, "listStreamQuality").index = 1;
        Find<PopupList>(s, "listStreamLanguage").index = (int)StreamLanguage.Hindi;

        s.toggle_valueChanged("audio");
        var mics = Find<PopupList>(s, "listMicrophone");
        Assert.Equal(new[] { "Headset", "Desk mic" }, mics.items);
        mics.index = 1;

        s.toggle_valueChanged("video");
        Assert.False(s.audioSettings!.gameObject.activeSelf);
        var cams = Find<PopupList>(s, "listCamera");
        // The chosen camera moves to the top and the others follow in device order, so index 2
        // below means Desk cam here and not a position in the device list.
        Assert.Equal(new[] { "Front cam", "Back cam", "Desk cam" }, cams.items);
        Assert.Equal("Front cam", cams.value);
        host.StepFrames(2);
        Assert.NotNull(s.videoSettings!.webcamTexture);
        Assert.Equal("Front cam", s.videoSettings.webcamTexture!.deviceName);
        cams.index = 2;
        Assert.Equal("Desk cam", RavidoStreamingData.cameraName);
        Assert.Equal("Desk cam", s.videoSettings.webcamTexture!.deviceName);
        // Leaving the video tab must give up the camera texture; otherwise the device would stay
        // in use behind another tab.
        s.toggle_valueChanged("details");
        Assert.Null(s.videoSettings.webcamTexture);

        // Starting shows the loading object and empties the inputs at once, but the streamer is
        // called only after a delay of at most 1.1 seconds. Emptying the title must not write
        // through to the form, which still holds "Night  ride " afterwards.
        s.btn_startStreaming();
        Assert.True(s.loadingGO!.activeSelf);
        Assert.Equal("", title.text);
        Assert.Empty(streamer.calls);
        host.StepSeconds(1.1);
        Assert.False(s.gameObject.activeSelf);
        Assert.Equal(new[] { "InitializeStream", "StartStream" }, streamer.calls);
        Assert.Equal(("Night  ride ", "Winter run", 1, "Desk cam"),
            (RavidoStreamingData.streamTitle, RavidoStreamingData.streamDesc, RavidoStreamingData.microPhoneIndex, RavidoStreamingData.cameraName));
        Assert.Equal((StreamQuality.P1080, StreamLanguage.Hindi), (StreamingData.streamQuality, StreamingData.streamLanguage));

        // A new run reads them back from the save.
        ClearForm();
        // Clearing the form removes the values in memory and unloading drops the cached
        // preferences, so what the second screen shows can only have been read from disk.
        PlayerPrefs.Unload();
        var again = Open();
        Assert.Equal("Night  ride ", Find<InputField>(again, "inputStreamTitle").text);
        Assert.Equal((StreamQuality.P1080, StreamLanguage.Hindi, 1), (StreamingData.streamQuality, StreamingData.streamLanguage, RavidoStreamingData.microPhoneIndex));
    }

    /// <summary>
    /// Whitespace, tabs included, counts as blank, and either blank field alone keeps the start
    /// off.
    /// </summary>
    [Theory]
    [InlineData("   ", "desc", false)]
    [InlineData("title", " \t ", false)]
    [InlineData("title", "desc", true)]
    public void TheStartNeedsATitleAndADescriptionThatAreNotBlank(string title, string desc, bool enabled)
    {
        RavidoStreamingData.streamTitle = "kept";
        var s = Open();
        Find<InputField>(s, "inputStreamTitle").text = "";
        Find<InputField>(s, "inputStreamTitle").text = title;
        Find<InputField>(s, "inputStreamDesc").text = desc;
        Assert.Equal(enabled, Find<Button>(s, "btnGoLiveStart").interactable);
        // The form takes the title only once both fields are valid: in the second case "title" is
        // typed, yet the blank description leaves "kept" in place.
        Assert.Equal(enabled ? "title" : "kept", RavidoStreamingData.streamTitle);
    }

    [Fact]
    public void AnUntouchedMicrophoneListAndAReopeningKeepTheEarlierChoices()
    {
        RavidoStreamingData.microPhoneIndex = 1;
        var s = Open();
        s.toggle_valueChanged("audio");
        Assert.Equal("Desk mic", Find<PopupList>(s, "listMicrophone").value);
        s.toggle_valueChanged("video");
        Find<PopupList>(s, "listCamera").index = 1;
        Assert.Equal("Back cam", RavidoStreamingData.cameraName);
        s.btn_closeMe();
        Assert.Equal(1, RavidoStreamingData.microPhoneIndex);
        // Reopening must not run the default choice over an earlier pick: Back cam stays, though a
        // first opening would choose Front cam.
        Open(s);
        Assert.Equal("Back cam", RavidoStreamingData.cameraName);
        s.toggle_valueChanged("video");
        Assert.Equal("Back cam", Find<PopupList>(s, "listCamera").items[0]);
    }

    [Fact]
    public void AStoredCameraThatIsGoneListsTheCamerasInDeviceOrder()
    {
        var s = Open();
        // Set after opening, so the name is stale when the video tab builds its list. It matches
        // no device, so nothing moves to the top, and the preview is still requested under the
        // stored name.
        RavidoStreamingData.cameraName = "Unplugged";
        s.toggle_valueChanged("video");
        Assert.Equal(new[] { "Back cam", "Front cam", "Desk cam" }, Find<PopupList>(s, "listCamera").items);
        Assert.Equal("Unplugged", s.videoSettings!.webcamTexture!.deviceName);
    }

    /// <summary>
    /// Permissions are asked one after the other, microphone first, and a refusal ends the round.
    /// Refusing the microphone means the camera is not asked until the next opening; refusing the
    /// camera leaves the microphone granted, so only the camera is asked again.
    /// </summary>
    [Theory]
    [InlineData(LivePermissions.Microphone, new[] { LivePermissions.Microphone }, new[] { LivePermissions.Microphone, LivePermissions.Camera })]
    [InlineData(LivePermissions.Camera, new[] { LivePermissions.Microphone, LivePermissions.Camera }, new[] { LivePermissions.Camera })]
    public void ARefusedPermissionShowsThePopupAndOnlyMissingOnesAreAskedAgain(string refused, string[] asked, string[] askedAgain)
    {
        perms.granted.Clear();
        perms.refuse.Add(refused);
        var s = Open();
        Assert.True(s.permissionPopup!.activeSelf);
        Assert.Equal(asked, perms.asked);
        // The default camera is chosen only after both permissions are there, so a refusal leaves
        // the name null.
        Assert.Null(RavidoStreamingData.cameraName);

        perms.refuse.Clear();
        perms.asked.Clear();
        s.btn_closeMe();
        Open(s);
        Assert.False(s.permissionPopup.activeSelf);
        Assert.Equal(askedAgain, perms.asked);
        Assert.Equal("Front cam", RavidoStreamingData.cameraName);
    }

    /// <summary>
    /// With empty device lists each tab swaps its list for a label, the stored camera name is left
    /// alone, and the preview falls back to a test picture instead of having no texture.
    /// </summary>
    [Fact]
    public void WithNoDevicesTheTabsSaySoAndTheCameraNameStays()
    {
        CaptureDevices.Source = new FixedCaptureDevices();
        RavidoStreamingData.cameraName = "Old";
        var s = Open();
        Assert.Equal("Old", RavidoStreamingData.cameraName);
        s.toggle_valueChanged("audio");
        Assert.True(Find<Label>(s, "lblNoMicrophone").gameObject.activeSelf);
        Assert.False(Find<PopupList>(s, "listMicrophone").gameObject.activeSelf);
        s.toggle_valueChanged("video");
        Assert.True(Find<Label>(s, "lblNoCamera").gameObject.activeSelf);
        host.StepFrames(2);
        Assert.True(s.videoSettings!.webcamTexture!.isTestPicture);
    }

    [Fact]
    public void TheOverlayFolderAlternatesAndTheEndConfirmationClosesWithoutACallback()
    {
        var ui = new GameObject("ui").AddComponent<StreamUIManager>();
        var root = UIRoot.Create("overlay").transform;
        ui.chatLayer = UIKit.Panel(root, "chat", 10, 10);
        ui.settingsLayer = UIKit.Panel(root, "settings", 10, 10);
        ui.hypeLayer = UIKit.Panel(root, "hype", 10, 10);
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            ui.ToggleUI();
            // True needs both layers visible, while false only shows that at least one is hidden.
            // The layers start visible, so the first toggle hides.
            seen.Add(ui.chatLayer.gameObject.activeSelf && ui.hypeLayer.gameObject.activeSelf);
        }
        Assert.Equal(new[] { false, true, false }, seen);

        var layerGo = new GameObject("layer");
        var layer = layerGo.AddComponent<StreamSettingsLayer>();
        layer.ConfirmationLayer = new GameObject("confirm");
        layer.ConfirmationLayer.SetActive(false);
        layer.EndStreamSelected();
        Assert.True(layer.ConfirmationLayer.activeSelf);
        // No Show has come before, so there is no callback to run; confirming must still close the
        // layer without throwing.
        layer.confirmEndStream();
        Assert.False(layerGo.activeSelf);
        int ended = 0;
        layer.Show(TimeUtilsNow() - 75, () => ended++);
        Assert.True(layerGo.activeSelf);
        layer.confirmEndStream();
        Assert.Equal(1, ended);
    }

    private static int TimeUtilsNow() => RozOvudu.Platform.Utils.TimeUtils.GetUnixTime();

    /// <summary>
    /// One unusable limit is enough to stop the first count: with "60" and an empty description
    /// limit the title counter still reads "0/0", although its own limit parses. Any edit then runs
    /// the check again and enables the start, since both texts are filled.
    /// </summary>
    [Theory]
    [InlineData("x60", "250")]
    [InlineData("60", "")]
    public void LimitsThatAreNotNumbersLeaveTheStartOffUntilTheFirstEdit(string titleLength, string descLength)
    {
        RavidoStreamingData.streamTitle = "Title";
        RavidoStreamingData.streamDesc = "Desc";
        var screen = GoLiveScreen.Build();
        // The hub and its limits are set before Open, because the screen reads them while opening.
        screen.detailsSettings!.hub = new GameObject("hub").AddComponent<OrbeloLive>();
        screen.detailsSettings.hub.gameInfo = new GameInfo { streamTitleLength = titleLength, streamDescriptionLength = descLength };
        var s = Open(screen);
        var start = Find<Button>(s, "btnGoLiveStart");
        Assert.False(start.interactable);
        Assert.Equal("0/0", Find<Label>(s, "lblTitleCount").text);
        Find<InputField>(s, "inputStreamDesc").text = "Desc!";
        Assert.True(start.interactable);
    }
}
