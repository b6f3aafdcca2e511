/*
 * Checks how ffmpeg runs are put together, started, cancelled and reported. The argument, time and
 * log line rules are tested by plain calls; the other tests start a run with FFmpegCommand.Execute
 * and hand it a ReportSpy. They pump until the spy has noted "finish", then compare its whole
 * list, so a missing, extra or misplaced report fails. The list begins with "start" and ends with
 * "finish", with success, cancellation, or an error and a failure between them.
 */
using RozOvudu.Engine;
using RozOvudu.Platform.Video;

namespace RozOvudu.Game.Tests.Video;

/// <summary>Writes down every report of a run with the thread it came on.</summary>
public sealed class ReportSpy : FFmpegHandlerBase
{
    public readonly List<string> reports = new();
    public readonly List<string> messages = new();
    /// <summary>
    /// Stays true once set, so a single report from another thread is enough to fail a test at its
    /// end.
    /// </summary>
    public bool offMainThread;

    private void Note(string what)
    {
        if (!MainThread.IsMainThread) offMainThread = true;
        reports.Add(what);
    }

    /// <summary>
    /// The base call stays because the trim test reads isRunning, which this class does not set
    /// itself.
    /// </summary>
    public override void OnStart(long id)
    {
        base.OnStart(id);
        Note("start");
    }

    /// <summary>
    /// Log lines go to their own list. Their number differs from run to run and would spoil the
    /// exact comparison of reports.
    /// </summary>
    public override void OnLog(long id, string message)
    {
        if (!MainThread.IsMainThread) offMainThread = true;
        messages.Add(message);
    }

    public override void OnWarning(long id, string message) => OnLog(id, message);

    public override void OnError(long id, string message)
    {
        OnLog(id, message);
        // One failed run can log several error lines. Only the first is noted as a report, so the
        // expected list holds a single "error"; the texts are all kept in messages.
        if (!reports.Contains("error")) Note("error");
    }

    public override void OnSuccess(long id) => Note("success");
    public override void OnCanceled(long id) => Note("canceled");
    public override void OnFail(long id) => Note("fail");

    public override void OnFinish(long id)
    {
        base.OnFinish(id);
        Note("finish");
    }
}

public sealed class ClipToolTests : VideoTest, IClassFixture<VideoMedia>
{
    private readonly VideoMedia media;

    public ClipToolTests(VideoMedia media) => this.media = media;

    /// <summary>
    /// Whole days move in front with a dot: 90061 = 86400 + 3661 gives "1.01:01:01". Negative
    /// starts are held at zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(16, "00:00:16")]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "1.01:01:01")]
    [InlineData(-3, "00:00:00")]
    public void StartsAreWrittenAsTimeSpans(int seconds, string text) => Assert.Equal(text, FFmpegCommand.TimeSpanText(seconds));

    /// <summary>
    /// Each argument is its own list item, so the space in "my clips" needs no quotes. The -y lets
    /// ffmpeg replace an earlier cut without asking, and -ss after -i makes it decode up to the
    /// start and drop those pictures.
    /// </summary>
    [Fact]
    public void TheCutOverwritesStartsCutsThirtySecondsAndReencodes() =>
        Assert.Equal(["-y", "-i", "/d/video.mp4", "-ss", "00:00:16", "-t", "30", "-vcodec", "libx264", "/d/my clips/videoTrimmed.mp4"],
            RavidoClip.TrimArguments("/d/video.mp4", 16, 30, "/d/my clips/videoTrimmed.mp4"));

    /// <summary>
    /// The tag is found even behind a component prefix such as "[mp4 @ 0x55]". Error and fatal
    /// share kind 2.
    /// </summary>
    [Theory]
    [InlineData("[info] frame=  10", 0)]
    [InlineData("[mp4 @ 0x55] [warning] something odd", 1)]
    [InlineData("[error] no such file", 2)]
    [InlineData("[fatal] out of memory", 2)]
    public void LogLinesAreSortedByTheirLevelTag(string line, int kind) => Assert.Equal(kind, (int)FFmpegCommand.Classify(line).kind);

    private ReportSpy Spy() => new GameObject("Spy").AddComponent<ReportSpy>();

    [Fact]
    public void ATrimRunReportsStartThenSuccessThenFinishOnTheMainThreadAndMakesAThirtySecondClip()
    {
        var spy = Spy();
        var output = Path.Combine(dataDir, "cut.mp4");
        Directory.CreateDirectory(dataDir);
        // The null shows that an empty place in the handler list is skipped. Starting at second 5
        // leaves 35 s of the 40 s recording, enough for a full 30 s cut.
        var id = FFmpegCommand.Execute(RavidoClip.TrimArguments(media.Long, 5, 30, output), [spy, null]);
        Assert.True(FFmpegCommand.IsRunning(id) || spy.reports.Count == 0);
        Assert.Empty(spy.reports); // nothing arrives before a frame has run
        Assert.True(Pump(() => spy.reports.Contains("finish"), 60));
        Assert.Equal(["start", "success", "finish"], spy.reports);
        Assert.False(spy.offMainThread);
        Assert.NotEmpty(spy.messages);
        Assert.Equal(30, VideoMedia.Duration(output), 0);
        Assert.False(spy.isRunning);
    }

    public static TheoryData<string> BadInputs => new() { "missing.mp4", "corrupt.mp4" };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void AMissingOrCorruptInputIsReportedAsAnErrorAndAFailure(string name)
    {
        var spy = Spy();
        var output = Path.Combine(dataDir, "cut.mp4");
        FFmpegCommand.Execute(RavidoClip.TrimArguments(Path.Combine(media.Folder, name), 0, 30, output), [spy]);
        Assert.True(Pump(() => spy.reports.Contains("finish"), 30));
        Assert.Equal(["start", "error", "fail", "finish"], spy.reports);
        Assert.False(spy.offMainThread);
        // A failed run must leave no output behind that could be taken for a finished clip.
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void ACancelledRunIsReportedAsCancelledNotFailed()
    {
        var spy = Spy();
        var output = Path.Combine(dataDir, "slow.mp4");
        Directory.CreateDirectory(dataDir);
        // A long synthetic source keeps the tool busy until it is cancelled.
        var id = FFmpegCommand.Execute(["-f", "lavfi", "-i", "testsrc=size=640x360:rate=30:duration=600", "-vcodec", "libx264", "-y", output], [spy]);
        // Cancelling waits for the start report, so the expected list can begin with "start".
        Assert.True(Pump(() => spy.reports.Contains("start")));
        Assert.True(FFmpegCommand.Cancel(id));
        Assert.True(Pump(() => spy.reports.Contains("finish"), 30));
        Assert.Equal(["start", "canceled", "finish"], spy.reports);
        // Once the run has finished its id is no longer known as running, so a second cancel
        // returns false.
        Assert.False(FFmpegCommand.Cancel(id));
    }

    [Fact]
    public void AMissingToolIsAFailureNotACrash()
    {
        var spy = Spy();
        // The variable belongs to the whole process. It is kept until the run has finished, and
        // the finally block removes it even when the wait fails, so later tests do not look for
        // this tool.
        Environment.SetEnvironmentVariable("ROZOVUDU_FFMPEG", Path.Combine(media.Folder, "no-such-tool"));
        try
        {
            FFmpegCommand.Execute(["-version"], [spy]);
            Assert.True(Pump(() => spy.reports.Contains("finish")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("ROZOVUDU_FFMPEG", null);
        }
        // A start is reported even though no process could be launched, so handlers see the same
        // order as for a bad input.
        Assert.Equal(["start", "error", "fail", "finish"], spy.reports);
    }
}
