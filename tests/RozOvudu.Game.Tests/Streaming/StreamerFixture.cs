using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>
/// Stands in for the frame capture: when the streamer asks for capture it does what capture does
/// to the rest of the stream (marks the hub's streamer live and pushes a first frame into the
/// video engine), and writes down every call it gets.
/// </summary>
public sealed class CaptureDouble : MonoBehaviour, IStreamCapture
{
    public readonly List<string> calls = new();
    public bool pushFrame = true;

    public void setPanel() => calls.Add("setPanel");

    public void initiateCapture()
    {
        var streamer = GetComponent<OrbeloLiveStream>()!;
        calls.Add("initiateCapture");
        if (streamer.isStreamCancelled) return;
        GetComponent<OrbeloLive>()!.IsStreamer = true;
        if (!pushFrame) return;
        var (w, h) = streamer.streamSize;
        streamer.RTCClient?.PushVideoFrame(new ExternalVideoFrame { buffer = new byte[w * h * 4], stride = w, height = h });
    }

    public void StopCapture() => calls.Add("StopCapture");
    public void renderCamera() => calls.Add("renderCamera");
    public void stopRenderingCamera() => calls.Add("stopRenderingCamera");
}

/// <summary>The hub and its streamer on one object against the local server, with a fresh video engine and messaging service.</summary>
public abstract class StreamerTestBase : LiveHubTestBase
{
    protected OrbeloLive hub = null!;
    protected OrbeloLiveStream streamer = null!;
    protected CaptureDouble capture = null!;
    protected int initialised;

    protected StreamerTestBase(LivePlatformServer fixture) : base(fixture)
    {
        LoopbackVideoService.ResetEngine();
        LoopbackMessagingService.ResetShared();
        StreamerLinks.Reset();
        StreamerLinks.MessagingClient = () => LoopbackMessagingService.Shared.CreateClient();
        StreamerLinks.GameUserId = () => "player-1";
        StreamerLinks.SetGlobalChannelName = name => calls.Add("global channel '" + name + "'");
        RavidoStreamingData.streamTitle = "Night ride";
        RavidoStreamingData.streamDesc = "City at night";
        ScreenUtils.ScreenSize = new ScreenDimensions(1280, 720);
        Screen.sleepTimeout = 180;
    }

    protected LoopbackVideoService Video => LoopbackVideoService.Engine;

    /// <summary>SDK started, hub gated on, the streamer with its panels on the hub's object.</summary>
    protected void Build(bool realtime = true)
    {
        StartSdk();
        var go = new GameObject("OrbeloZelko");
        capture = go.AddComponent<CaptureDouble>();
        hub = go.AddComponent<OrbeloLive>();
        streamer = (OrbeloLiveStream)hub.liveStream!;
        streamer.isRtcStreamEnabled = realtime;
        host.Step();
        hub.execute(ServerLiveParams);
        Settle();
        server.Journal.Clear();
        calls.Clear();
    }

    /// <summary>A control of the streamer's screens by name.</summary>
    protected Engine.UI.Button Control(string name) => streamer.transform.FindDeep(name)!.GetComponent<Engine.UI.Button>()!;

    /// <summary>What a go-live button does: set up, then start the stream from the callback.</summary>
    protected void GoLive()
    {
        streamer.InitializeStream(() =>
        {
            initialised++;
            streamer.StartStream();
        });
    }

    protected void GoLiveAndWait()
    {
        GoLive();
        Assert.True(Pump(() => streamer.StreamPanel!.activeSelf), "the stream did not go live");
        Settle();
    }

    /// <summary>Steps the clock up to a game time, letting replies in while the clock barely moves.</summary>
    protected void StepTo(float time)
    {
        while (Time.time < time) host.Step(0.05f);
        var end = DateTime.UtcNow.AddMilliseconds(150);
        while (DateTime.UtcNow < end) host.Step(0.0001f);
    }

    protected JsonObject Body(string method, string prefix, int index = 0) =>
        JsonNode.Parse(Requests(method, prefix)[index].Body)!.AsObject();

    protected IReadOnlyList<JournalEntry> Pings => Requests("POST", "/api/v1/livesdk/updatestream")
        .Where(e => JsonNode.Parse(e.Body)!["isLive"]!.GetValue<bool>()).ToList();

    /// <summary>A viewer of the stream's messaging channel, writing down what it sees.</summary>
    protected (IRealtimeMessagingClient client, IRealtimeChannel channel, List<string> seen) Viewer(string id)
    {
        var client = LoopbackMessagingService.Shared.CreateClient();
        var seen = new List<string>();
        bool joined = false;
        client.Login("viewer-token", id, ok => Assert.True(ok));
        host.Step();
        var channel = client.CreateChannel(streamer.rtm_channel_name);
        channel.MessageReceived += (from, text) => seen.Add("message " + text);
        channel.MemberLeft += who => seen.Add("left " + who);
        channel.Join(ok => joined = ok);
        Assert.True(Pump(() => joined));
        return (client, channel, seen);
    }

    public override void Dispose()
    {
        CustomLogger.isLogEnabled = false;
        Screen.sleepTimeout = Screen.SystemSetting;
        StreamerLinks.Reset();
        ScreenUtils.ScreenSize = new ScreenDimensions(Screen.width, Screen.height);
        RavidoStreamingData.streamTitle = RavidoStreamingData.streamDesc = null;
        base.Dispose();
    }
}
