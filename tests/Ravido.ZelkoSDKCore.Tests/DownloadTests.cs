/*
 * Checks file transfers of the SDK against a local platform server: downloads that finish, are
 * aborted or meet a 404, and an upload by PUT. A test starts the SDK, slows the server's answer
 * where timing matters, starts a transfer and pumps frames until the callback has filled a
 * nullable local. That local staying null is how a test knows the transfer is still under way, so
 * the final state is asserted after Pump has returned true.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

public sealed class DownloadTests : SdkTestBase
{
    public DownloadTests(ServerFixture f) : base(f) { }

    private string Dest(string name) => Path.Combine(RozOvudu.Engine.DataFolder.Path, "downloads", name);

    [Fact]
    public void A_download_reports_progress_each_frame_and_writes_the_whole_file()
    {
        StartSdk();
        const int size = 300_000;
        var dest = Dest("ride.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
        // Appending to these 24 characters would give 300,024 bytes, so the length check below
        // fails unless the old content is replaced.
        File.WriteAllText(dest, "an old file that must go");
        var uri = new Uri(server.ContentRoot + $"/files/{size}.bin");
        // Pieces of 32 KiB cut 300,000 bytes into ten, 10 ms apart, so the transfer spans several
        // frames.
        server.Script.On("GET", "/files/*").Trickle(32 * 1024, TimeSpan.FromMilliseconds(10));
        var progress = new List<float>();
        (bool ok, long code, string error)? done = null;
        var service = (FileDownloadService)ZelkoSDKCore.GetFileDownloadService()!;

        service.DownloadFile(uri, dest, (ok, code, error) => done = (ok, code, error), (u, p) =>
        {
            Assert.Equal(uri, u);
            progress.Add(p);
        });
        Assert.True(service.Pending.ContainsKey(uri.AbsoluteUri));
        // No frame has been pumped yet, so this one report came from within DownloadFile itself.
        Assert.Single(progress);
        Assert.True(Pump(() => done != null));

        Assert.Equal((true, 200L, ""), done);
        Assert.Empty(service.Pending);
        var bytes = File.ReadAllBytes(dest);
        Assert.Equal(size, bytes.Length);
        // Steps of 997 check 301 positions, from 0 to 299,100, and do not line up with the 32 KiB
        // pieces, so a lost or swapped piece would show.
        for (int i = 0; i < size; i += 997) Assert.Equal(Routes.PatternByte(i), bytes[i]);
        Assert.True(progress.Count > 3, "progress came in several frames");
        // A list equal to its own sorted copy means progress did not fall; repeated values are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.InRange(progress[^1], 0f, 1f);
    }

    [Fact]
    public void An_aborted_download_reports_failure_and_leaves_no_partial_file()
    {
        StartSdk();
        var dest = Dest("aborted.bin");
        var uri = new Uri(server.ContentRoot + "/files/500000.bin");
        // At 4096 bytes every 20 ms the file needs 123 pieces and over two seconds, which leaves
        // time to abort midway.
        server.Script.On("GET", "/files/*").Trickle(4096, TimeSpan.FromMilliseconds(20));
        (bool ok, long code, string error)? done = null;
        float last = 0;
        var service = ZelkoSDKCore.GetFileDownloadService()!;
        service.DownloadFile(uri, dest, (ok, code, error) => done = (ok, code, error), (_, p) => last = p);
        // Progress above 0 shows that data has arrived, so the abort hits a running transfer and
        // not one still waiting to start.
        Assert.True(Pump(() => last > 0));

        service.AbortDownload(uri);
        // Aborting an address that has no download must neither throw nor disturb the one being
        // aborted.
        service.AbortDownload(new Uri(server.ContentRoot + "/files/1.bin"));
        Assert.True(Pump(() => done != null));

        Assert.False(done!.Value.ok);
        Assert.Equal("Request aborted", done.Value.error);
        Assert.False(File.Exists(dest));
        Assert.Empty(((FileDownloadService)service).Pending);
    }

    [Fact]
    public void A_missing_file_fails_with_its_status_and_no_progress_after_the_end()
    {
        StartSdk();
        var uri = new Uri(server.ContentRoot + "/media/none.mp4");
        (bool ok, long code, string error)? done = null;
        int progressAfterEnd = 0;
        ZelkoSDKCore.GetFileDownloadService()!.DownloadFile(uri, Dest("none.mp4"), (ok, code, error) => done = (ok, code, error), (_, _) =>
        {
            if (done != null) progressAfterEnd++;
        });
        Assert.True(Pump(() => done != null));
        // Pumps on for a moment after the end, so that a late progress report would be counted.
        Settle(50);
        Assert.False(done!.Value.ok);
        Assert.Equal(404, done.Value.code);
        Assert.Contains("404", done.Value.error);
        Assert.Equal(0, progressAfterEnd);
    }

    [Fact]
    public void A_file_uploads_by_put_and_a_missing_file_sends_nothing()
    {
        StartSdk();
        var file = Dest("clip.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new byte[] { 1, 2, 3, 4, 5 });
        var engine = HTTPClient.Instance!;
        bool? ok = null;
        engine.S3Uploadfile(new Uri(server.UploadAddress("clips/clip.mp4", "player-1")), file, r => ok = r);
        Assert.True(Pump(() => ok != null));
        Assert.True(ok);
        var put = Single("PUT", "/upload/clips/clip.mp4");
        Assert.Equal("video/mp4", put.Header("content-type"));
        Assert.False(put.HasHeader("x-api-key"));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllBytes(Path.Combine(server.MediaDirectory, "clips", "clip.mp4")));

        // Clears away the first upload, so that the empty journal at the end speaks for the
        // missing file alone.
        server.Journal.Clear();
        ok = null;
        engine.S3Uploadfile(new Uri(server.ContentRoot + "/upload/clips/none.mp4"), Dest("missing.mp4"), r => ok = r);
        Assert.True(Pump(() => ok != null));
        Assert.False(ok);
        Assert.Empty(server.Journal.Entries);
    }
}
