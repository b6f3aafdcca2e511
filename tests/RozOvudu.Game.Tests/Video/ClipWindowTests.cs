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
        var r = Subprocess.RunApp(["--data-dir", data, "--automation", script], window: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        var a = Load(first);
        var b = Load(second);
        Assert.Equal((1280, 720), (a.width, a.height));
        // The clip's area (left of the share form) shows video, and it moved on between the shots.
        int changed = 0, lit = 0;
        for (int y = 170; y < 490; y += 4)
        for (int x = 70; x < 670; x += 4)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            if (p.r + p.g + p.b > 0.6f) lit++;
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0.1f) changed++;
        }
        Assert.True(lit > 3000, $"the clip area is dark ({lit} lit samples)");
        Assert.True(changed > 200, $"the clip's picture did not change ({changed} samples)");
    }

    private static Texture2D Load(string png)
    {
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(File.ReadAllBytes(png)), png);
        return t;
    }
}
