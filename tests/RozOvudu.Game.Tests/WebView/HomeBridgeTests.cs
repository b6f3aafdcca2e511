/*
 * Checks the bridge between the home page and the game without a browser. HomeRig's Page hands in
 * a message address as the page would send it, the recorded actions show what the game did, and
 * the session's scripts show what went back to the page. The large table covers messages, order of
 * calls and the go-live form left in RavidoStreamingData; further tests cover a refused
 * permission, the log, and the splitting of addresses by WebViewMessage.Parse. The form, the
 * devices and the screen are static state, so a test sets what it depends on first.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>
/// Shares the server fixture with the other classes of the collection, and xUnit runs them one
/// after another, so the static state is not changed by two of them at once.
/// </summary>
[Collection(PlatformServerCollection.Name)]
public sealed class HomeBridgeTests
{
    private readonly PlatformServerFixture s;

    public HomeBridgeTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// The exact script expected for the devices set up in the table test. Front comes first
    /// although the source lists Back first, while the microphones keep their order and their
    /// repeated name, so a position in this list is a usable index.
    /// </summary>
    private const string Devices = """window.listDevices({"cameras":["Front","Back"],"microphones":["Mic A","Mic B","Mic A"],"error":null})""";
    /// <summary>
    /// A refusal uses the same function with both lists null and the error filled in, even when
    /// only one of the two permissions was refused.
    /// </summary>
    private const string Refused = """window.listDevices({"cameras":null,"microphones":null,"error":{"code":-1,"message":"Please grant permission for camera and microphone to stream!"}})""";
    private const string Home = "js:window.navigateTo(\"home\")";

    /// <summary>
    /// In the form, the index is found by name in the list handed out by initlive: "Mic B" gives 1,
    /// a repeated "Mic A" gives 0, and an unknown name, a missing one or no earlier initlive gives
    /// -1. An empty form stands for "|||0", the untouched starting state. L and P are the screen
    /// before the message: openportrait on P only takes the loading screen off, on L it puts it on
    /// for the turn.
    /// </summary>
    public static TheoryData<string, bool, string, string[], string> Messages => new()
    {
        // page messages (" | " between them), live user, screen -> what the game did in order, go-live form (title|desc|camera|mic index)
        { "ravido://initlive", false, "L", new[] { "HasLiveUser", "js:" + Devices }, "||Front|0" },
        { "ravido://initlive", true, "L", new[] { "HasLiveUser", "InitLiveUser", "js:" + Devices }, "||Front|0" },
        { "ravido://initlive | ravido://startlive?name=My+ride&desc=fast%20and%20far&cam=Back&mic=Mic%20B", false, "L",
            new[] { "HasLiveUser", "js:" + Devices, "StartLive" }, "My ride|fast and far|Back|1" },
        // The first of two equal names.
        { "ravido://initlive | ravido://startlive?name=a&desc=b&cam=Front&mic=Mic%20A", false, "L", new[] { "HasLiveUser", "js:" + Devices, "StartLive" }, "a|b|Front|0" },
        { "ravido://startlive?name=a&desc=b&cam=Front&mic=Mic%20A", false, "L", new[] { "StartLive" }, "a|b|Front|-1" },
        { "ravido://initlive | ravido://startlive?name=a&cam=Front&mic=Nope", false, "L", new[] { "HasLiveUser", "js:" + Devices, "StartLive" }, "a||Front|-1" },
        { "ravido://initlive | ravido://startlive?name=a&cam=", false, "L", new[] { "HasLiveUser", "js:" + Devices, "StartLive" }, "a|||-1" },
        { "ravido://OpenLandscape", false, "L", new[] { "Loading:off" }, "" },
        { "ravido://openportrait", false, "P", new[] { "Loading:off" }, "" },
        { "ravido://openportrait", false, "L", new[] { "Loading:on" }, "" },
        // The hide starts (and here turns the screen under the loading screen), then the page goes home at once.
        { "ravido://confirmquit", false, "P", new[] { "Loading:on", Home }, "" },
        { "ravido://grantpremissionslive", false, "L", new[] { Home }, "" },
        { "ravido://watch/live?streamId=str-1_a", false, "L", new[] { "WatchLive:str-1_a", "Loading:off" }, "" },
        { "ravido://watch/live", false, "L", new[] { "WatchLive:", "Loading:off" }, "" },
        // Unknown, malformed and hostile messages change nothing.
        { "ravido://nosuch?x=1", false, "L", Array.Empty<string>(), "" },
        { "ravido://watch/live?streamId=..%2F..%2Fadmin", false, "L", Array.Empty<string>(), "" },
        { "ravido://watch/live?streamId=1%3Balert(1)", false, "L", Array.Empty<string>(), "" },
        { "ravido://startlive?name=" + new string('x', 300), false, "L", Array.Empty<string>(), "" },
        { "ravido://initlive%00", false, "L", Array.Empty<string>(), "" },
        { "javascript:location.href='ravido://initlive'", false, "L", Array.Empty<string>(), "" },
        { "other://initlive", false, "L", Array.Empty<string>(), "" },
        { "ravido:initlive", false, "L", Array.Empty<string>(), "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void PageMessagesBecomeTheGamesCallsAndEverythingElseIsIgnored(string messages, bool liveUser, string screen, string[] expected, string form)
    {
        using var rig = new HomeRig(s);
        CaptureDevices.Source = new FixedCaptureDevices(new[] { new CameraDevice("Back", false), new CameraDevice("Front", true) }, new[] { "Mic A", "Mic B", "Mic A" });
        // These statics outlive a row, so they are cleared first; otherwise a message that should
        // change nothing could show values left by the row before. Starting the index at 0 also
        // makes a written -1 visible.
        RavidoStreamingData.streamTitle = RavidoStreamingData.streamDesc = RavidoStreamingData.cameraName = null;
        RavidoStreamingData.microPhoneIndex = 0;
        rig.Actions.LiveUser = liveUser;
        Screen.orientation = screen == "P" ? DisplayOrientation.Portrait : DisplayOrientation.LandscapeLeft;
        var trace = new List<string>();
        // Game calls and scripts go into one list, because the order between the two is part of
        // what is checked: for instance, InitLiveUser must come before the devices are sent.
        rig.Actions.OnCall = trace.Add;
        rig.Session.Answer = js =>
        {
            trace.Add("js:" + js);
            return new WebViewResult(WebViewResult.Success, "ok");
        };
        // Messages are separated by a bar with a space on each side, and all of them go to the
        // same rig, so a later one sees what an earlier one set up.
        foreach (var m in messages.Split(" | ")) rig.Page(m);
        Assert.Equal(expected, trace);
        // Join writes null as nothing, so a missing value and an empty one look the same here:
        // "cam=" ends as "a|||-1".
        var actual = string.Join("|", RavidoStreamingData.streamTitle, RavidoStreamingData.streamDesc, RavidoStreamingData.cameraName, RavidoStreamingData.microPhoneIndex);
        Assert.Equal(form.Length == 0 ? "|||0" : form, actual);
    }

    [Fact]
    public void ARefusedPermissionReachesThePageAsTheErrorFormAndStartLiveThenHasNoMicrophone()
    {
        using var rig = new HomeRig(s);
        // No cameras are given and the camera permission is refused, while the microphone is both
        // present and granted. The page must still get the plain refusal.
        CaptureDevices.Source = new FixedCaptureDevices(null, new[] { "Mic A" });
        var perms = new Streaming.ScriptedPermissions();
        perms.granted.Add(LivePermissions.Microphone);
        perms.refuse.Add(LivePermissions.Camera);
        LivePermissions.Service = perms;
        rig.Page("ravido://initlive");
        // Single also fails if a device list were sent besides the error.
        Assert.Equal(Refused, rig.Session.Scripts.Single());
        rig.Page("ravido://startlive?name=a&mic=Mic%20A");
        // "Mic A" exists on the machine, but no list was handed out, so the name matches nothing;
        // the stream start is still passed on.
        Assert.Equal(-1, RavidoStreamingData.microPhoneIndex);
        Assert.Equal("StartLive", rig.Actions.Calls.Last());
    }

    [Fact]
    public void OnlyMessagesOfTheSchemeAreLoggedAndUnknownOnesSayTheyWereIgnored()
    {
        using var rig = new HomeRig(s);
        using var log = Debug.Capture();
        // The switch is global, so it is put back in the finally block even when a message throws;
        // otherwise later tests would log as well.
        CustomLogger.isLogEnabled = true;
        try
        {
            rig.Page("other://initlive");
            rig.Page("ravido://nosuch?x=1");
            // The id decodes to "a/b", and the slash makes it no stream id. The path is known, so
            // the log gives another reason than for an unknown message.
            rig.Page("ravido://watch/live?streamId=a%2Fb");
            rig.Step();
        }
        finally
        {
            CustomLogger.isLogEnabled = false;
        }
        Assert.False(log.ContainsPart("other://initlive"));
        Assert.True(log.ContainsPart("[HomeWebView message] ravido://nosuch?x=1"));
        Assert.True(log.ContainsPart("ignored (unknown message): nosuch"));
        Assert.True(log.ContainsPart("ignored (streamId is not a stream id): watch/live"));
        Assert.Empty(rig.Actions.Calls);
    }

    /// <summary>
    /// The rows show the rules: the scheme matches in any case, a plus and %20 both become a space,
    /// a key without a value gets an empty one, the first of two equal keys wins, and the fragment
    /// and a closing slash are dropped. The last row goes over MaxLength because its value alone
    /// already fills it.
    /// </summary>
    public static TheoryData<string, string, string?, string?> Parsed => new()
    {
        // raw -> path, arguments as key=value;..., null when not a message
        { "ravido://initlive", "initlive", "", null },
        { "ravido://watch/live?streamId=a%20b", "watch/live", "streamId=a b", null },
        { "RAVIDO://startlive?name=My+ride&mic=&cam", "startlive", "name=My ride;mic=;cam=", null },
        { "ravido://startlive?name=first&name=second#frag", "startlive", "name=first", null },
        { "ravido://open%20portrait/", "open portrait", "", null },
        { "other://initlive", "", null, "not of the scheme" },
        { "ravido:initlive", "", null, "no //" },
        { "", "", null, "empty" },
        { "ravido://x?" + "a=" + new string('b', WebViewMessage.MaxLength), "", null, "too long" },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void MessageAddressesSplitIntoPathAndDecodedArguments(string raw, string path, string? args, string? whyNot)
    {
        var m = WebViewMessage.Parse(raw, "ravido");
        // The reason only marks a row that must give null and tells the reader why; its wording is
        // not compared with anything.
        if (whyNot != null)
        {
            Assert.Null(m);
            return;
        }
        Assert.NotNull(m);
        Assert.Equal(path, m!.path);
        // The arguments are compared as one string, so their order counts as well as their decoded
        // values.
        Assert.Equal(args, string.Join(";", m.args.Select(kv => kv.Key + "=" + kv.Value)));
        // An absent key gives null, which keeps it apart from a key sent with an empty value.
        Assert.Null(m.Arg("absent"));
    }
}
