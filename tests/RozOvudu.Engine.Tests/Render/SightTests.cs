namespace RozOvudu.Engine.Tests.Render;

public sealed class SightTests
{
    // share 0.006 at a 60 degree view: radius below about 0.35% of the distance is left out.
    [Theory]
    [InlineData(0.006f, 0.1f, 20f, false)]    // a bollard near the camera
    [InlineData(0.006f, 0.1f, 40f, true)]     // the same bollard far down the road
    [InlineData(0.006f, 12f, 160f, false)]    // a building at the edge of the fog
    [InlineData(0f, 0.01f, 250f, false)]      // High: nothing is too small
    public void SmallThingsFarAwayAreLeftOut(float share, float radius, float distance, bool left)
    {
        var s = new Sight(share, 60f, cullBeyondFog: false, fogEndDistance: 170f);
        Assert.Equal(left, s.TooSmall(radius, distance * distance));
        Assert.False(s.Fogged(radius, distance * distance));
    }

    [Theory]
    [InlineData(true, 10f, 175f, false)]   // reaches back into the fog's end: still tinted, still drawn
    [InlineData(true, 10f, 185f, true)]    // wholly beyond it
    [InlineData(false, 10f, 400f, false)]  // fog culling off
    public void OnlyWhatTheFogCoversCompletelyIsLeftOut(bool cull, float radius, float distance, bool fogged)
    {
        var s = new Sight(0f, 60f, cull, 170f);
        Assert.Equal(fogged, s.Fogged(radius, distance * distance));
    }

    [Fact]
    public void OnlyPlainSurfacesCountAsTooSmallToShow()
    {
        var tail = new Material("Tail");
        tail.SetColor("_EmissionColor", new Color(0.9f, 0.05f, 0.04f));
        var windows = new Material("Fronts");
        windows.SetFloat("_TexGlow", 1.25f);
        var glow = new Material("Glow") { shaderName = "Unlit" };
        var blended = new Material("Pool") { additive = true };
        Assert.All(new[] { tail, windows, glow, blended }, m => Assert.True(Sight.Glows(m), m.name));
        Assert.False(Sight.Glows(new Material("Bollard")));
    }
}
