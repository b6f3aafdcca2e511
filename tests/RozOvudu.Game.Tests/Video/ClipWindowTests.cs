/*
 * Runs the application in a real window under an automation script, which opens the clip editor on
 * a generated 8 s recording, cuts it and takes two screenshots of the result. The test then loads
 * both pictures and compares their clip area, since a still or black picture would not show up in
 * the exit code.
 */
using RozOvudu.Engine;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Video;

/// <summary>The real window: the clip editor cuts a generated recording and its clip plays on screen.</summary>
public sealed class ClipWindowTests
{
    [Fact]
    public void TheCutClipPlaysInTheWindowWithChangingPictures()
    {
        var data = TestPaths.TempDir();
        var recording = Path.Combine(data, "rec_0.mp4");
        VideoMedia.Make(recording, "testsrc=size=320x180:rate=25:duration=8", 0);
        var shots = TestPaths.Artifacts("screenshots");
        string first = Path.Combine(shots, "clip-editor-1.png"), second = Path.Combine(shots, "clip-editor-2.png");
        // Removes pictures left by an earlier run, so a script that stops early cannot pass on old
        // ones. File.Delete accepts a file that does not exist.
        File.Delete(first);
        File.Delete(second);
        var script = Path.Combine(data, "clip.txt");
        File.WriteAllLines(script,
        [
            "wait-real 1",
            $"call ClipEditorScreen.Open \"{new Uri(recording).AbsoluteUri}\"",
            "wait-until visible btnClipNext 20",
            "click btnClipNext",
            "wait-until visible btnClipShare 60",
            "wait-real 1",
            "screenshot " + first,
            "wait-real 1.5",
            "screenshot " + second,
            "quit",
        ]);
        // The limit of 180 s lies well above the script's own waits, which add up to 83.5 s at
        // most, so a stuck step fails in the script first.
        var r = Subprocess.RunApp(["--data-dir", data, "--automation", script], window: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        var a = MovingPicture.Load(first);
        var b = MovingPicture.Load(second);
        Assert.Equal((1280, 720), (a.width, a.height));
        // The clip's area (left of the share form) shows video, and it moved on between the shots.
        var (lit, changed) = MovingPicture.Sample(a, b, 70, 170, 670, 490);
        // Two checks are needed: lit samples show that there is a picture at all, changed samples
        // that it played on during the 1.5 s between the shots.
        Assert.True(lit > 3000, $"the clip area is dark ({lit} lit samples)");
        Assert.True(changed > 200, $"the clip's picture did not change ({changed} samples)");
    }
}
