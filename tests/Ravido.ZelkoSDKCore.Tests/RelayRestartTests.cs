using System.Text.Json.Nodes;
using RozOvudu.PlatformServer;
using RozOvudu.PlatformServer.Relay;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>A platform server that stops and starts again on its data while streams are live.</summary>
public sealed class RelayRestartTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "relay-restart-" + Guid.NewGuid().ToString("N"));

    public RelayRestartTests() => RelayRecordings.ComeBackLimit = TimeSpan.FromSeconds(4);

    public void Dispose()
    {
        RelayRecordings.ComeBackLimit = TimeSpan.FromSeconds(45);
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    private Task<LocalPlatformServer> Start() => PlatformServerHost.StartAsync(new PlatformServerOptions { DataDirectory = data });

    private static async Task<bool> IsLive(LocalPlatformServer s, string id) =>
        JsonNode.Parse(await MediaRelayTests.Get(s, "/api/v1/livesdk/getstream/" + id))!["isLive"]!.GetValue<bool>();

    private static async Task<bool> Until(Func<Task<bool>> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (await condition()) return true;
            await Task.Delay(100);
        }
        return await condition();
    }

    [RelayFact]
    public async Task StreamsStayLiveThroughARestartAResumedPushGoesOnInItsRecordingAndOneThatNeverComesBackIsEnded()
    {
        string back = "again-" + Guid.NewGuid().ToString("N")[..8], gone = "gone-" + Guid.NewGuid().ToString("N")[..8];
        var ids = new Dictionary<string, string>();
        var s = await Start();
        try
        {
            foreach (var channel in new[] { back, gone })
            {
                var added = await MediaRelayTests.Post(s, "/api/v1/livesdk/addstream", new JsonObject { ["channelName"] = channel, ["isLive"] = true, ["gameid"] = s.Options.GameId });
                ids[channel] = JsonNode.Parse(await added.Content.ReadAsStringAsync())!["streamId"]!.GetValue<string>();
            }
            // Both broadcasters push until the server goes down under them.
            var pushes = new[] { back, gone }.Select(c => MediaRelayTests.PushTestPicture(s.Relay!.PublishRoot + c, 60)).ToList();
            await Task.Delay(3000);
            await s.DisposeAsync();
            foreach (var p in pushes)
            {
                if (!p.WaitForExit(10000)) p.Kill();
                p.Dispose();
            }
            s = await Start();

            // The server going down ended no stream: its broadcasters were still there.
            Assert.True(await IsLive(s, ids[back]));
            Assert.True(await IsLive(s, ids[gone]));

            // One comes back and pushes a while more, then ends its stream.
            using (var again = MediaRelayTests.PushTestPicture(s.Relay!.PublishRoot + back, 3))
                Assert.True(again.WaitForExit(20000));
            Assert.True(await Until(async () => !await IsLive(s, ids[back]), 20), "the resumed stream never ended");
            var mp4 = await s.Recordings!.WaitForMp4Async(back, TimeSpan.FromSeconds(20));
            Assert.NotNull(mp4);
            // Its recording holds the part before the restart and the part after.
            Assert.InRange(MediaRelayTests.Probe(mp4!).duration, 4.5, 9);

            // The other never came back: once the time for it is over, its stream is over too, with its recording.
            Assert.True(await Until(async () => !await IsLive(s, ids[gone]), 20), "a stream whose broadcaster never came back stayed live");
            Assert.NotNull(await s.Recordings.WaitForMp4Async(gone, TimeSpan.FromSeconds(20)));
        }
        finally
        {
            await s.DisposeAsync();
        }
    }
}
