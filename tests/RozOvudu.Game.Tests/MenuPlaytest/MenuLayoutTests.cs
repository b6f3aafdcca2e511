/*
 * Checks the running menu's layout through the UI inspector, which reports each widget's path,
 * visibility and rectangle in virtual screen units. A test creates its own MenuFixture, passes the
 * touch-to-start screen, presses its way to the screen in question and lets time pass so that the
 * entry animations are over before rectangles are read. The checks cover floating offers, the bike
 * strip in the garage, time locks after a mode change and the fading start label.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.Menus1;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.MenuPlaytest;

/// <summary>Faults found by playing the menu in the window: buttons on top of other buttons, misleading locks, a vanishing label.</summary>
public sealed class MenuLayoutTests
{
    private static readonly string[] floating = { "btnStarterKit", "btnCashProm", "btnGoldProm", "btnBikeProm", "btnFreeCash", "btnDailyBonus" };

    /// <summary>
    /// Strict comparisons, so rectangles that merely touch do not overlap: one ending at x 10 and
    /// another starting at x 10 are clear of each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData("home")]
    [InlineData("garage")]
    [InlineData("career")]
    [InlineData("paint")]
    [InlineData("gloves")]
    [InlineData("decals")]
    public void FloatingButtonsCoverNoOtherButton(string screen)
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        // Paint, gloves and decals are reached from within the garage, so the garage is opened
        // first for all of them.
        if (screen is "garage" or "paint" or "gloves" or "decals") m.Press(m.Menu.OnMainGarageButtonClicked);
        if (screen == "paint") m.Press(m.Garage.OnGaragePaintClicked);
        if (screen == "gloves") m.Press(m.Garage.OnGarageGlovesClicked);
        if (screen == "decals") m.Press(m.Garage.OnGarageDecalsClicked);
        if (screen == "career") m.Press(m.Menu.CareerClick);
        m.Host.StepSeconds(2);

        var widgets = UiInspection.Inspector!.Widgets(null).Where(w => w.Visible).ToList();
        var shown = widgets.Where(w => floating.Contains(w.Name)).ToList();
        // Makes sure there is something to check, since the loop below would pass on an empty
        // list.
        Assert.Contains(shown, w => w.Name == "btnStarterKit");
        foreach (var f in shown)
        {
            // Leaves out the button itself, its children and its parents, which share its area by
            // design. The added slash keeps a sibling such as "btnPlay2" from being taken for a
            // child of "btnPlay". Widgets 1000 units wide or more are left out as well.
            var hit = widgets.Where(w => w.Enabled && w.Path != f.Path && !w.Path.StartsWith(f.Path + "/", StringComparison.Ordinal)
                && !f.Path.StartsWith(w.Path + "/", StringComparison.Ordinal)
                && w.VirtualRect.Width < 1000 && Overlap(f.VirtualRect, w.VirtualRect)).Select(w => w.Path).ToList();
            Assert.True(hit.Count == 0, $"{f.Name} on the {screen} screen covers {string.Join(", ", hit)}");
        }
    }

    [Fact]
    public void AnOpenPanelCoversTheFloatingButtons()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Host.StepSeconds(2);
        // The panels live on the layers above the dimmer; the floating buttons must stay on the screens' layer under it.
        var shown = UiInspection.Inspector!.Widgets(null).Where(w => w.Visible && floating.Contains(w.Name)).ToList();
        // Assert.All passes on an empty list, so this has to come first.
        Assert.NotEmpty(shown);
        Assert.All(shown, w => Assert.StartsWith("MenuUI/Screens/", w.Path));
    }

    [Fact]
    public void TheThumbnailStripEndsBeforeThePlayButtonAndScrollsToTheSelectedBike()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.OnMainGarageButtonClicked);
        m.Host.StepSeconds(1);
        var ui = UiInspection.Inspector!;
        var strip = ui.Find("ThumbnailStrip")!.VirtualRect;
        Assert.True(strip.X + strip.Width <= ui.Find("btnPlay")!.VirtualRect.X, "the strip runs under the play button");

        var bikes = MotorManager.Instance.motorProperties;
        // The last bike is the farthest the strip can scroll. The index is set directly, so the
        // scroll has to be asked for by its registered name.
        GameStateManager.selectedMotorIndex = bikes.Count - 1;
        MenuLinks.Run("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor");
        m.Host.StepSeconds(1.5);
        var last = ui.Find(bikes[^1].nickName)!.VirtualRect;
        // The whole thumbnail must lie within the strip, with half a unit allowed for rounding.
        Assert.InRange(last.X, strip.X, strip.X + strip.Width - last.Width + 0.5f);
    }

    [Fact]
    public void AModeCardShowsTheWinterRoadsTimeLocks()
    {
        using var m = new MenuFixture();
        PlayerStats.level = 1;
        m.ToSetUp();
        GameStateManager.location = Location.Highway;
        m.Menu.HandleLocationSelection();
        Assert.False(m.Menu.timeLockPanels[0]!.activeSelf);
        // Choosing the time trial also moves the location to Winter, so the lock panels set for
        // Highway above must be worked out again.
        m.Press(() => m.Menu.ModeSelectControl("TimeTrial"));
        Assert.Equal(Location.Winter, GameStateManager.location);
        Assert.True(m.Menu.timeLockPanels[0]!.activeSelf, "Winter noon is locked at level 1 but showed Highway's open noon");
    }

    [Fact]
    public void TheTouchLabelNeverFadesOut()
    {
        // Samples ten seconds in steps of 0.01, about a thousand points, so a dip below a quarter
        // at any phase of the pulse would be caught.
        for (float t = 0; t < 10; t += 0.01f)
            Assert.InRange(MenuManager.TouchToStartAlpha(t), 0.25f, 1f);
    }
}
