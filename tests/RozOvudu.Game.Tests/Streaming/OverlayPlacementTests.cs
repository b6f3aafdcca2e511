/*
 * Builds the camera overlay, the clip editor and the stream panel together in a headless host,
 * shows them, and compares their laid-out rectangles and sorting orders. Rectangles prove that the
 * camera's starting place covers none of the listed controls, while sorting orders cover the
 * places it may be dragged to. Panels must be active and frames stepped before the inspector reads
 * their rectangles.
 */
using RozOvudu.Engine;
using RozOvudu.Platform.Video;
using RozOvudu.Streaming;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>While live, the camera picture keeps clear of the stream's badge and count and of the clip editor's way out.</summary>
public sealed class OverlayPlacementTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Only roots are destroyed, since children go with their parent. The list is copied first
        // because destroying objects changes what is being enumerated.
        foreach (var go in host.Runtime.EnumerateObjects(true).Where(g => g.transform.parent == null).ToList())
            EngineObject.DestroyImmediate(go);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// spanning 0 to 10 and the other starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void TheCameraPictureHidesNeitherTheLiveBadgeNorTheViewerCountNorTheClipEditorsCancel()
    {
        var hub = new GameObject("hub");
        hub.AddComponent<OrbeloLiveStream>();
        var capture = hub.AddComponent<OrbeloLiveCapture>();
        var editor = ClipEditorScreen.Build();
        host.StepFrames(2);
        CameraOverlay.Build(capture).SetActive(true);
        editor.gameObject.SetActive(true);
        editor.videoPanel!.SetActive(true);
        foreach (var name in new[] { "StreamPanel" })
            host.Runtime.EnumerateObjects(true).First(g => g.name == name).SetActive(true);
        host.StepFrames(2);

        var inspector = UiInspection.Inspector!;
        var camera = inspector.Find("CameraPanel")!.VirtualRect;
        foreach (var control in new[] { "LiveBadge", "lblStreamViewers", "lblStreamWatching", "btnClipCancel" })
        {
            var w = inspector.Find(control);
            // A renamed or missing control fails here by name instead of as a null reference on
            // the next check.
            Assert.True(w != null, $"{control} is not there");
            Assert.False(Overlap(camera, w!.VirtualRect), $"the camera picture {camera} covers {control} {w.VirtualRect}");
        }
        // Dragged anywhere, the picture still draws beneath the editor and the stream's bar.
        Assert.True(CameraOverlay.SortingOrder < ClipEditorScreen.SortingOrder);
        Assert.True(CameraOverlay.SortingOrder < StreamerScreens.SortingOrder);
    }
}
