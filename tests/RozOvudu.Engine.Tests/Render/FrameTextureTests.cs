using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Render;

public sealed class FrameTextureTests
{
    [Theory]
    [InlineData(4, 2, 4, 2, 32)]   // same size: bytes replaced in place
    [InlineData(4, 2, 2, 3, 24)]   // another size: the picture takes it
    [InlineData(4, 2, 3, 3, 10)]   // too few bytes: the rest turns black
    public void AFrameReplacesThePictureAndTakesItsSize(int w0, int h0, int w, int h, int bytes)
    {
        var t = new Texture2D(w0, h0);
        t.Fill(Color.white);
        var frame = Enumerable.Range(1, bytes).Select(i => (byte)i).ToArray();
        t.SetFrame(frame, w, h);
        Assert.Equal((w, h), (t.width, t.height));
        var px = t.GetRawTextureData();
        Assert.Equal(w * h * 4, px.Length);
        int n = Math.Min(bytes, px.Length);
        Assert.Equal(frame[..n], px[..n]);
        Assert.All(px[n..], b => Assert.Equal(0, b));
    }
}
