/*
 * Opens each overlay over the home screen and taps the real Escape key twice. The first tap must
 * be used up by the overlay, and the second must reach the menu and open the exit panel. The
 * overlay names in Overlays feed the theory, and Open turns each name into the object whose
 * visibility is checked.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Platform.Video;
using RozOvudu.Menus;
using RozOvudu.Streaming;
using RozOvudu.Streaming.GoLive;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>Escape over the menu: a screen opened over it closes, and the quit prompt behind it stays shut.</summary>
public sealed class OverlayBackKeyTests
{
    public static TheoryData<string> Overlays => new() { "clip editor", "go live", "chat" };

    /// <summary>
    /// Any name without its own arm opens the chat, so a new entry in Overlays needs an arm here.
    /// </summary>
    private static GameObject Open(string overlay) => overlay switch
    {
        "clip editor" => OpenClipEditor(),
        "go live" => GoLiveScreen.Open().gameObject,
        _ => ChatPanel.Show().gameObject,
    };

    private static GameObject OpenClipEditor()
    {
        // The recording does not exist; the editor only has to open, not to play anything.
        ClipEditorScreen.Open(Path.Combine(Path.GetTempPath(), "no-such-recording.mp4"));
        return ClipEditorScreen.Instance.gameObject;
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void EscapeClosesTheOverlayAloneAndTheNextPressReachesTheMenu(string overlay)
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        var screen = Open(overlay);
        m.Host.StepFrames(3);
        Assert.True(screen.activeInHierarchy, $"the {overlay} did not open");

        m.Host.Input.KeyTap(KeyCode.Escape);
        m.Host.StepFrames(3);
        Assert.False(screen.activeInHierarchy, $"Escape did not close the {overlay}");
        Assert.False(MenuGlobals.isExitPanelActive, $"closing the {overlay} also asked to quit the game");

        m.Host.Input.KeyTap(KeyCode.Escape);
        m.Host.StepFrames(3);
        Assert.True(MenuGlobals.isExitPanelActive);
    }
}
