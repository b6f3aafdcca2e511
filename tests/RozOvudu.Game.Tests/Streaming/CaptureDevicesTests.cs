/*
 * Covers finding cameras and microphones, asking for permission to use them, and the payload that
 * reports the result. LinuxCaptureDevices reads a made-up file tree under a temporary root, while
 * FixedCaptureDevices and ScriptedPermissions replace the device source and the permission service
 * in the other tests. RavidoLivePremissions.Request joins them and hands a DevicesPayload to its
 * callback. The source, the service and the chosen camera name are static, so Dispose resets them
 * after each test.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Platform;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>A permission service that answers as told and writes down what it was asked.</summary>
public sealed class ScriptedPermissions : ILivePermissionService
{
    public readonly HashSet<string> granted = new();
    /// <summary>
    /// Permissions to turn down when requested. HasPermission does not look here, so a name that is
    /// also in granted still counts as held.
    /// </summary>
    public readonly HashSet<string> refuse = new();
    public readonly List<string> asked = new();

    public bool HasPermission(string permission) => granted.Contains(permission);

    /// <summary>
    /// Answers inside the call, which lets tests read the result without waiting. A refusal goes
    /// through deniedAndDontAskAgain and the plain denied callback is not used. A grant is
    /// remembered before the callback runs, so a check made from inside it already succeeds.
    /// </summary>
    public void RequestPermission(string permission, Action<string> onGranted, Action<string> denied, Action<string> deniedAndDontAskAgain)
    {
        asked.Add(permission);
        if (refuse.Contains(permission)) deniedAndDontAskAgain(permission);
        else
        {
            granted.Add(permission);
            onGranted(permission);
        }
    }
}

public sealed class CaptureDevicesTests : IDisposable
{
    /// <summary>
    /// Takes the place of the file system root, so "sys/..." and "proc/..." below it are read
    /// instead of the machine's own.
    /// </summary>
    private readonly string root = RozOvudu.TestSupport.TestPaths.TempDir();

    public void Dispose()
    {
        CaptureDevices.Reset();
        LivePermissions.Reset();
        RavidoStreamingData.cameraName = null;
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void AMachineWithNoDevicesGivesEmptyListsAndAPayloadWithNulls()
    {
        var none = new LinuxCaptureDevices(root);
        Assert.Empty(none.Cameras());
        Assert.Empty(none.Microphones());
        CaptureDevices.Source = none;
        DevicesPayload? got = null;
        new RavidoLivePremissions().Request(p => got = p);
        // Empty device lists appear as null in the payload and not as empty arrays, and having no
        // devices is not an error.
        Assert.Equal("{\"cameras\":null,\"microphones\":null,\"error\":null}", got!.ToJson());
    }

    [Fact]
    public void CamerasAreTheFirstNodeOfEachDeviceAndMicrophonesTheCaptureSides()
    {
        Write("sys/class/video4linux/video0/name", "Integrated Camera: Integrated C\n");
        Write("sys/class/video4linux/video0/index", "0\n");
        Write("sys/class/video4linux/video1/name", "Integrated Camera: Integrated C\n");
        // Index 1 marks a further node of the same camera, so video1 is left out. video10 and
        // video2 have no index file and are still listed.
        Write("sys/class/video4linux/video1/index", "1\n");
        Write("sys/class/video4linux/video10/name", "USB Webcam\n");
        Write("sys/class/video4linux/video2/name", "Capture Card\n");
        // A microphone is a line with a capture side, named by its second field. The HDMI line has
        // only playback and is dropped.
        Write("proc/asound/pcm",
            "00-00: ALC3246 Analog : ALC3246 Analog : playback 1 : capture 1\n" +
            "00-03: HDMI 0 : HDMI 0 : playback 1\n" +
            "01-00: USB Audio : USB Audio : capture 1\n");
        var devices = new LinuxCaptureDevices(root);
        // Nodes are ordered by number: video2 comes before video10, which a plain text sort would
        // reverse.
        Assert.Equal(new[]
        {
            new CameraDevice("Integrated Camera: Integrated C", true, "/dev/video0"),
            new CameraDevice("Capture Card", true, "/dev/video2"),
            new CameraDevice("USB Webcam", true, "/dev/video10"),
        }, devices.Cameras());
        Assert.Equal(new[] { "ALC3246 Analog", "USB Audio" }, devices.Microphones());
    }

    /// <summary>
    /// In the first row B and C are front cameras, so they move ahead of A in their own order, and
    /// B replaces the earlier choice. In the second row there is no front camera, so both the order
    /// and the chosen name stay.
    /// </summary>
    public static TheoryData<string, string?, string, string?> Checks => new()
    {
        // cameras (name:front), microphones, expected cameras, expected camera name
        { "A:0,B:1,C:1", "keep", "B,C,A", "B" },
        { "A:0,C:0", "keep", "A,C", "keep" },
        { "F:1", null, "F", "F" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void FrontCamerasComeFirstAndTheFirstBecomesTheStreamCamera(string cams, string? chosen, string order, string? expectedName)
    {
        // Each entry is split at the colon: "B:1" gives a front camera named B, and "A:0" one that
        // is not.
        CaptureDevices.Source = new FixedCaptureDevices(
            cams.Split(',').Select(c => new CameraDevice(c.Split(':')[0], c.EndsWith(":1", StringComparison.Ordinal))),
            new[] { "Mic" });
        RavidoStreamingData.cameraName = chosen;
        var perms = new ScriptedPermissions();
        perms.granted.Add(LivePermissions.Microphone);
        perms.granted.Add(LivePermissions.Camera);
        LivePermissions.Service = perms;
        DevicesPayload? got = null;
        var check = new RavidoLivePremissions();
        check.Request(p => got = p);
        // Both granted already: no prompt, and the answer comes inside the call.
        Assert.Empty(perms.asked);
        Assert.Equal(order.Split(','), got!.cameras);
        Assert.Equal(new[] { "Mic" }, got.microphones);
        Assert.Null(got.error);
        // An expected "keep" means that the name chosen before the request is still in place.
        Assert.Equal(expectedName == "keep" ? chosen : expectedName, RavidoStreamingData.cameraName);
    }

    /// <summary>
    /// The microphone is asked for first. Refusing it ends the request before the camera is
    /// mentioned, while refusing the camera leaves both in the list.
    /// </summary>
    [Theory]
    [InlineData(LivePermissions.Microphone, new[] { LivePermissions.Microphone })]
    [InlineData(LivePermissions.Camera, new[] { LivePermissions.Microphone, LivePermissions.Camera })]
    public void ARefusalGivesTheErrorFormAndAsksNoFurther(string refused, string[] asked)
    {
        CaptureDevices.Source = new FixedCaptureDevices(new[] { new CameraDevice("Cam", true) }, new[] { "Mic" });
        var perms = new ScriptedPermissions();
        perms.refuse.Add(refused);
        LivePermissions.Service = perms;
        var results = new List<DevicesPayload>();
        new RavidoLivePremissions().Request(results.Add);
        Assert.Equal(asked, perms.asked);
        // The callback must run exactly once, even after a refusal.
        var only = Assert.Single(results);
        Assert.Equal("{\"cameras\":null,\"microphones\":null,\"error\":{\"code\":-1,\"message\":\"Please grant permission for camera and microphone to stream!\"}}", only.ToJson());
        // The source does offer a front camera, but a refused request must not select it.
        Assert.Null(RavidoStreamingData.cameraName);
    }

    /// <summary>
    /// The match is case-sensitive, so "A" is not found. "b" occurs at 1 and 2 and gives 1; a null
    /// name gives -1.
    /// </summary>
    [Theory]
    [InlineData("b", 1)]
    [InlineData("a", 0)]
    [InlineData("A", -1)]
    [InlineData(null, -1)]
    public void AMicrophoneIsFoundByItsExactNameFirstMatchFirst(string? name, int index) =>
        Assert.Equal(index, new DevicesPayload(null, new[] { "a", "b", "b" }).GetMicrophoneIndex(name));

    [Fact]
    public void ThePayloadCopiesItsListsAndThisDesktopGrantsWhenAsked()
    {
        var cams = new[] { "X" };
        var p = new DevicesPayload(cams, Array.Empty<string>());
        // Changing the caller's array after construction must not reach the payload.
        cams[0] = "changed";
        Assert.Equal(new[] { "X" }, p.cameras);
        // An empty list is stored as null, so readers of the payload have one form for "no
        // devices". The lookup below accepts a null list and gives -1.
        Assert.Null(p.microphones);
        Assert.Equal(-1, new DevicesPayload(null, null).GetMicrophoneIndex("X"));
        Assert.True(new DesktopPermissionService().HasPermission(LivePermissions.Camera));
    }
}
