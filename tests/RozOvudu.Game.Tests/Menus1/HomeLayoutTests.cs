/*
 * Checks the menu's on-screen layout and its outside link in the real menu scene. Widgets are
 * found by name through the UI inspector after stepping the host, and their virtual rectangles are
 * compared pair by pair. The link test swaps the static openUrl hook for a list, so the requested
 * page is captured and can be read back.
 */
using RozOvudu.Engine;
using RozOvudu.Platform;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>On the home screen no button hides another one.</summary>
public sealed class HomeLayoutTests
{
    /// <summary>
    /// Strict comparisons, so boxes that merely touch do not overlap: one ending at X 100 and one
    /// starting at X 100 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void ThePlatformStripKeepsClearOfTheHomeScreensButtons()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        var strip = OrbeloMenuController.Instance!;
        // Every strip button shown, as with the platform on and tournaments enabled.
        foreach (var b in new[] { strip.liveGO, strip.communityGO, strip.eSportGO }) b!.gameObject.SetActive(true);
        m.Host.StepSeconds(1);
        var inspector = UiInspection.Inspector!;
        var stripButtons = new[] { "btnOrbeloLive", "btnOrbeloCommunity", "btnOrbeloTournament" }.Select(n => inspector.Find(n)!).ToList();
        // Buttons absent from the scene are dropped rather than failing; the assert below keeps
        // the list from being empty and the loop from passing unchecked.
        var others = new[] { "btnFreeReward", "btnFreeCash", "btnStarterKit", "btnStore", "btnCareer", "btnPlay" }
            .Select(n => inspector.Find(n)).Where(w => w != null).Select(w => w!).ToList();
        Assert.Contains(others, w => w.Name == "btnFreeReward");
        foreach (var s in stripButtons)
        {
            var r = s.VirtualRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, $"{s.Name} leaves the screen: {r}");
            foreach (var o in others)
                Assert.False(Overlap(r, o.VirtualRect), $"{s.Name} {r} covers {o.Name} {o.VirtualRect}");
        }
    }

    [Fact]
    public void MoreGamesOpensItsPageAndSaysWhereAndEscapeClosesTheNote()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        var opened = new List<string>();
        // The hook is static, so the old one is kept and put back in finally; otherwise later
        // tests would write into this list.
        var before = RozOvudu.Menus.MenuShellHooks.openUrl;
        RozOvudu.Menus.MenuShellHooks.openUrl = opened.Add;
        try
        {
            m.Press(() => RozOvudu.Menus.MenuLinks.Run("MenuManager.OnMoreGamesButtonClicked"));
            Assert.Equal(new[] { RozOvudu.Menus.MenuHomePanels.DeveloperPage }, opened);
            var note = EngineObject.FindObjectOfType<RozOvudu.Foundation.NativeDialog>();
            Assert.NotNull(note);
            Assert.Contains(RozOvudu.Menus.MenuHomePanels.DeveloperPage, note!.message);
            m.Host.Input.KeyTap(KeyCode.Escape);
            m.Host.StepFrames(3);
            Assert.Null(EngineObject.FindObjectOfType<RozOvudu.Foundation.NativeDialog>());
            // The same key press must close only the note and not also bring up the exit panel.
            Assert.False(RozOvudu.Menus.MenuGlobals.isExitPanelActive);
        }
        finally
        {
            RozOvudu.Menus.MenuShellHooks.openUrl = before;
        }
    }

    [Fact]
    public void TheGarageHeaderShowsFreeCashStarterKitAndItsClockApart()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.OnMainGarageButtonClicked);
        m.Host.StepSeconds(2);
        var inspector = UiInspection.Inspector!;
        var parts = new[] { "btnFreeCash", "btnStarterKit", "lblStarterKitTimer", "btnStore" }.Select(n => inspector.Find(n)).Where(w => w is { Visible: true }).Select(w => w!).ToList();
        Assert.Contains(parts, w => w.Name == "btnFreeCash");
        Assert.Contains(parts, w => w.Name == "btnStarterKit");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                // A widget inside another naturally overlaps it, so nested pairs are skipped. The
                // added slash keeps siblings apart: Bar/btnStore is no parent of Bar/btnStoreNew.
                if (parts[j].Path.StartsWith(parts[i].Path + "/", StringComparison.Ordinal) || parts[i].Path.StartsWith(parts[j].Path + "/", StringComparison.Ordinal)) continue;
                Assert.False(Overlap(parts[i].VirtualRect, parts[j].VirtualRect), $"{parts[i].Name} {parts[i].VirtualRect} overlaps {parts[j].Name} {parts[j].VirtualRect}");
            }
    }
}
