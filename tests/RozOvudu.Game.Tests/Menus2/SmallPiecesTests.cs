/*
 * Checks three small menu pieces without loading a scene: dragging an overlay, formatting the tour
 * countdown and choosing a screenshot name. The constructor gives each test a temporary data
 * folder and a headless host, and Dispose puts back the working directory, which the whole process
 * shares.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class SmallPiecesTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string dir = TestSupport.TestPaths.TempDir();
    private readonly string oldDir = Directory.GetCurrentDirectory();

    public SmallPiecesTests()
    {
        Debug.toConsole = false;
        DataFolder.Use(dir);
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        Directory.SetCurrentDirectory(oldDir);
        DataFolder.Use(null);
    }

    /// <summary>
    /// The pointer's movement is added to the start position and then held in bounds. In the second
    /// row (30, 40) takes (100, -50) to (130, -10); in the third, 80 up would give y = 30, which is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1279, -5000, 1180, -608)]
    [InlineData(100, -50, 200, 200, 230, 240, 130, -10)]
    [InlineData(100, -50, 200, 200, 230, 280, 130, 0)]
    public void TheOverlayDragsWithinItsBounds(float startX, float startY, float fromX, float fromY, float toX, float toY, float endX, float endY)
    {
        var target = new GameObject("rect");
        target.transform.localPosition = new Vector3(startX, startY, 0);
        var drag = new GameObject("overlay").AddComponent<Dragscript>();
        drag.mTransform = target.transform;
        drag.rectChanged(0, 0, 372, 112);
        drag.OnBeginDrag(new Vector2(fromX, fromY));
        drag.OnDrag(new Vector2(toX, toY));
        // A pointer at or past the right edge is ignored.
        drag.OnDrag(new Vector2(Screen.VirtualWidth, toY));
        Assert.Equal(new Vector3(endX, endY, 0), target.transform.localPosition);
    }

    [Fact]
    public void TheTourCountdownShowsDaysHoursMinutesAndSeconds() =>
        Assert.Equal("6d 23h 59m 59s", RealTimer.Format(RealTimer.LoadTourTime()));

    [Fact]
    public void ScreenshotNamesSkipThoseThatExist()
    {
        Directory.SetCurrentDirectory(dir);
        File.WriteAllText("screenshot2.png", "");
        var shot = new GameObject("shot").AddComponent<TakeScreenshot>();
        // The free name 1 comes first and the existing 2 is skipped. The calls write no file, yet
        // 3 is followed by 4, so the object must remember its last number.
        Assert.Equal(new[] { "screenshot1.png", "screenshot3.png", "screenshot4.png" }, new[] { shot.NextName(), shot.NextName(), shot.NextName() });
    }
}
