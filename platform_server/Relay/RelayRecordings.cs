using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace RozOvudu.PlatformServer.Relay;

/// <summary>
/// Turns the relay's recording of a channel into the MP4 players open: a stream copy (no
/// re-encode) of <c>rec/CHANNEL_0.flv</c> to <c>media/recordings/CHANNEL_0.mp4</c>, which is the
/// stream record's location plus "_0.mp4". A stream's end reaches the server twice (nginx's
/// notice that the publish ended, and the live API's stop); whichever comes first starts the copy,
/// which waits briefly for nginx's notice so that it never copies a file still being written.
/// </summary>
public sealed class RelayRecordings
{
    public const string MediaFolder = "recordings";

    private static readonly TimeSpan WaitForRelay = TimeSpan.FromSeconds(10);

    private readonly LocalPlatformServer server;
    private readonly MediaRelay relay;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> closed = new();
    private readonly ConcurrentDictionary<string, Task<string?>> finishing = new();

    public RelayRecordings(LocalPlatformServer server, MediaRelay relay)
    {
        this.server = server;
        this.relay = relay;
    }

    /// <summary>The MP4 of a channel in the media folder.</summary>
    public string Mp4Of(string channel) => Path.Combine(server.MediaDirectory, MediaFolder, channel + "_0.mp4");

    /// <summary>Where a stream record of the channel points (the players add "_0.mp4").</summary>
    public string BlobOf(string channel) => server.ContentRoot + "/media/" + MediaFolder + "/" + channel;

    private TaskCompletionSource Closed(string channel) =>
        closed.GetOrAdd(channel, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>
    /// nginx finished a recording (the broadcaster's push ended): a stream of the channel still
    /// marked live is over, whether or not its game got to say so (a game that quits or crashes
    /// while live never does), and the copy starts now.
    /// </summary>
    public Task<string?> RecordingClosed(string channel)
    {
        if (!ChannelNames.IsValid(channel)) return Task.FromResult<string?>(null);
        // The relay is going down with the server (or being restarted): the broadcaster did not
        // end the stream and pushes again once the relay is back, going on in the same recording.
        if (relay.Stopping) return Task.FromResult<string?>(null);
        Closed(channel).TrySetResult();
        EndLiveStreamsOf(channel);
        return Finish(channel);
    }

    private void EndLiveStreamsOf(string channel)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        foreach (var (_, st) in StreamsOf(channel))
        {
            if (st["isLive"]?.GetValueKind() != JsonValueKind.True) continue;
            long started = st["streamLiveStatusUpdatedTime"]?.GetValueKind() == JsonValueKind.Number ? st["streamLiveStatusUpdatedTime"]!.GetValue<long>() : now;
            st["isLive"] = false;
            st["streamDuration"] = (int)Math.Max(0, (now - started) / 1000);
            st["streamLiveStatusUpdatedTime"] = now;
            Routes.PutStream(server.Store, st);
        }
    }

    private IEnumerable<(string id, System.Text.Json.Nodes.JsonObject json)> StreamsOf(string channel) =>
        server.Store.Find("stream").Where(x => x.json["channelName"]?.GetValueKind() == JsonValueKind.String && x.json["channelName"]!.GetValue<string>() == channel);

    /// <summary>How long after a start a stream left live by the former run has to come back to the relay.</summary>
    public static TimeSpan ComeBackLimit { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>
    /// Streams still marked live when the server starts were live when it went down: their
    /// broadcasters push again once the relay is back. One whose channel has not been recorded
    /// into since <see cref="ComeBackLimit"/> after the start is over (its game quit or died
    /// meanwhile): it is ended and its recording copied, as if nginx had said its publish ended.
    /// </summary>
    public async Task EndStreamsNotBackAsync(CancellationToken cancel = default)
    {
        var started = DateTime.UtcNow;
        var channels = server.Store.Find("stream")
            .Where(x => x.json["isLive"]?.GetValueKind() == JsonValueKind.True && x.json["channelName"]?.GetValueKind() == JsonValueKind.String)
            .Select(x => x.json["channelName"]!.GetValue<string>()).Where(ChannelNames.IsValid).Distinct().ToList();
        if (channels.Count == 0) return;
        try
        {
            await Task.Delay(ComeBackLimit, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        foreach (var channel in channels)
        {
            if (relay.Stopping) return;
            // Ended meanwhile the usual way (its broadcaster came back and stopped), or recorded into again.
            if (!StreamsOf(channel).Any(x => x.json["isLive"]?.GetValueKind() == JsonValueKind.True)) continue;
            var flv = relay.RecordingOf(channel);
            if (flv != null && File.Exists(flv) && File.GetLastWriteTimeUtc(flv) > started) continue;
            Console.Error.WriteLine("media relay: the stream on " + channel + " did not come back after the restart; it is over");
            _ = RecordingClosed(channel);
        }
    }

    /// <summary>The live API says the stream stopped: copy once nginx has closed the file (or after a short wait).</summary>
    public Task<string?> StreamStopped(string? channel)
    {
        if (!ChannelNames.IsValid(channel)) return Task.FromResult<string?>(null);
        return Finish(channel!);
    }

    /// <summary>The copy under way or done for a channel; null when there is none.</summary>
    public Task<string?>? Pending(string channel) => finishing.TryGetValue(channel, out var t) ? t : null;

    private Task<string?> Finish(string channel) => finishing.GetOrAdd(channel, c => Task.Run(() => CopyAsync(c)));

    private async Task<string?> CopyAsync(string channel)
    {
        try
        {
            await Closed(channel).Task.WaitAsync(WaitForRelay).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // nginx never said the publish ended (it may have been stopped): copy what is there.
        }
        var flv = relay.RecordingOf(channel);
        if (flv == null || !File.Exists(flv) || new FileInfo(flv).Length == 0) return null;
        var mp4 = Mp4Of(channel);
        Directory.CreateDirectory(Path.GetDirectoryName(mp4)!);
        var part = mp4 + ".part.mp4";
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("ROZOVUDU_FFMPEG") is { Length: > 0 } f ? f : "ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        foreach (var a in new[] { "-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-i", flv, "-map", "0", "-c", "copy", "-movflags", "+faststart", part })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try
            {
                await p.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Console.Error.WriteLine("media relay: copying the recording of " + channel + " took too long");
                return null;
            }
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine("media relay: the recording of " + channel + " could not be copied: " + (await err.ConfigureAwait(false)).Trim());
                File.Delete(part);
                return null;
            }
            File.Move(part, mp4, overwrite: true);
            // The MP4 is the recording from now on; the relay's own file would only fill the disk.
            File.Delete(flv);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("media relay: the recording of " + channel + " could not be copied: " + ex.Message);
            return null;
        }
        PointStreamsAt(channel);
        return mp4;
    }

    /// <summary>Streams of the channel whose location is missing or elsewhere now name the copy.</summary>
    private void PointStreamsAt(string channel)
    {
        var blob = BlobOf(channel);
        foreach (var (_, st) in StreamsOf(channel))
        {
            var at = st["streamBlobLocation"]?.GetValueKind() == JsonValueKind.String ? st["streamBlobLocation"]!.GetValue<string>() : null;
            if (at == blob || at == blob + "_0.mp4") continue;
            st["streamBlobLocation"] = blob;
            Routes.PutStream(server.Store, st);
        }
    }

    /// <summary>Tests: waits for the copy of a channel; null when there is none or it failed.</summary>
    public async Task<string?> WaitForMp4Async(string channel, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (Pending(channel) is { } t) return await t.WaitAsync(until - DateTime.UtcNow).ConfigureAwait(false);
            await Task.Delay(25).ConfigureAwait(false);
        }
        return null;
    }
}
