using System.Numerics;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tests.UI;

/// <summary>Clipping done on the quads themselves: what is left of a quad, its texture and its colours.</summary>
public sealed class ClipCutTests
{
    private static readonly UIRect Clip = new(100, 100, 200, 100);

    [Theory]
    // x0, y0, x1, y1 of the quad (y down) -> what is left, and its u0, u1, v0, v1 (quad's own 0..1); empty when nothing.
    [InlineData(120, 120, 180, 180, "120,120,180,180", "0,1,0,1")]
    [InlineData(50, 120, 150, 180, "100,120,150,180", "0.5,1,0,1")]
    [InlineData(250, 50, 350, 250, "250,100,300,200", "0,0.5,0.25,0.75")]
    // Mirrored in x (a flipped sprite): the left edge of the picture is on the right.
    [InlineData(150, 120, 50, 180, "150,120,100,180", "0,0.5,0,1")]
    [InlineData(310, 120, 400, 180, "", "")]
    [InlineData(120, 200, 180, 260, "", "")]
    public void AnUprightQuadIsCutToTheClipWithItsTextureFollowing(float x0, float y0, float x1, float y1, string left, string uv)
    {
        Vector2 tl = new(x0, y0), bl = new(x0, y1), br = new(x1, y1), tr = new(x1, y0);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        Color top = Color.white, bottom = Color.white;
        bool kept = UIDraw.CutUpright(Clip, ref tl, ref bl, ref br, ref tr, ref u0, ref v0, ref u1, ref v1, ref top, ref bottom);
        if (left.Length == 0)
        {
            Assert.False(kept);
            return;
        }
        Assert.True(kept);
        static string F(params float[] v) => string.Join(",", v.Select(x => MathF.Round(x, 3).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(left, F(tl.X, tl.Y, br.X, br.Y));
        Assert.Equal((tl.X, br.Y, br.X, tl.Y), (bl.X, bl.Y, tr.X, tr.Y));
        Assert.Equal(uv, F(u0, u1, v0, v1));
    }

    [Fact]
    public void AGradientKeepsItsColoursWhereTheCutFalls()
    {
        // Black at the top, white at the bottom; the clip keeps the middle half.
        Vector2 tl = new(120, 50), bl = new(120, 250), br = new(180, 250), tr = new(180, 50);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        Color top = Color.black, bottom = Color.white;
        Assert.True(UIDraw.CutUpright(Clip, ref tl, ref bl, ref br, ref tr, ref u0, ref v0, ref u1, ref v1, ref top, ref bottom));
        Assert.Equal(0.25f, top.r, 3);
        Assert.Equal(0.75f, bottom.r, 3);
        Assert.Equal((0.25f, 0.75f), (v0, v1));
    }
}
