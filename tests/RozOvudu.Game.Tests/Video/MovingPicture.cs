using RozOvudu.Engine;

namespace RozOvudu.Game.Tests.Video;

/// <summary>Two window screenshots of a playing video, compared over the area the video fills.</summary>
internal static class MovingPicture
{
    public static Texture2D Load(string png)
    {
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(File.ReadAllBytes(png)), png);
        return t;
    }

    /// <summary>Of every fourth pixel in [x0, x1) x [y0, y1): how many are lit in the first shot, and how many changed in the second.</summary>
    public static (int lit, int changed) Sample(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        int lit = 0, changed = 0;
        for (int y = y0; y < y1; y += 4)
        for (int x = x0; x < x1; x += 4)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            if (p.r + p.g + p.b > 0.6f) lit++;
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0.1f) changed++;
        }
        return (lit, changed);
    }
}
