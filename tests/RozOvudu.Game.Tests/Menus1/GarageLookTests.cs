/*
 * Drives the garage of a real menu scene and checks what a player would see and pay for. A test
 * builds a MenuFixture, goes through the start screen into the garage or restarts from a save,
 * presses handlers, and steps the host so that transitions and redraws can run before it asserts.
 * Cash, the selected bike and the button block are static state shared with the game code, so
 * tests set them just before the action that depends on them. Thumbnails are judged by the
 * studio's draw counts and by texture identity, layout by screen rectangles.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>The garage's bike pictures, the looks on its stands, its decal retries and its layout, in the real menu scene.</summary>
public sealed class GarageLookTests
{
    private static MotorProperties Bike(int i) => MotorManager.Instance.motorProperties[i];

    /// <summary>
    /// Goes from the start screen to the garage and waits a second for it to open. The closing
    /// assert stops a test here if the garage is not active, rather than at some later, unrelated
    /// check.
    /// </summary>
    private static void OpenGarage(MenuFixture m)
    {
        m.TouchToStart();
        m.Press(m.Menu.OnMainGarageButtonClicked);
        m.Host.StepSeconds(1.0);
        Assert.True(MenuGlobals.isGarageActive);
    }

    private static GarageThumbnailStudio Studio => EngineObject.FindObjectOfType<GarageThumbnailStudio>()!;

    private static MenuThumbnailManager Strip => EngineObject.FindObjectOfType<MenuThumbnailManager>()!;

    [Fact]
    public void EachThumbnailShowsItsOwnBikeAndOnlyABoughtLookIsDrawnAgain()
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        var studio = Studio;
        int count = MotorManager.GetMotorCount();
        Assert.Equal(count, Strip.thumbnails.Count);
        for (int i = 0; i < count; i++)
        {
            Assert.Same(studio.PictureOf(i), Strip.thumbnails[i].imgBike!.texture);
            Assert.Equal(1, studio.drawCount[i]);
        }
        // Counting distinct textures catches two bikes sharing one picture, which the per-index
        // check above would let through.
        Assert.Equal(count, Strip.thumbnails.Select(t => t.imgBike!.texture).Distinct().Count());
        Assert.Equal(0, studio.Pending);
        // Once drawn, no copy of a bike is left standing in the studio.
        m.Host.StepFrames(3);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(), t => t.gameObject.name == "ThumbnailSitter");

        // A previewed colour, a cancelled one and a browsed decal draw nothing again.
        PlayerStats.totalCash = 10000;
        m.Press(g.OnGaragePaintClicked);
        MyColorPickerForUI.Instance!.SetThumbPosition(-80, -60, 0);
        m.Press(g.OnGaragePaintCancelClicked);
        m.Press(g.OnGarageDecalsClicked);
        m.Press(g.OnDecal1RightClicked);
        m.Host.StepFrames(3);
        Assert.All(studio.drawCount, n => Assert.Equal(1, n));

        // A decal put on draws the shown bike's picture again, and only that one.
        m.Press(g.OnDecal1ApplyClicked);
        m.Host.StepFrames(3);
        // Bike 0 is the one on show, so its count goes from 1 to 2 here and to 3 after the paint
        // is bought.
        Assert.Equal(2, studio.drawCount[0]);
        Assert.All(studio.drawCount.Skip(1), n => Assert.Equal(1, n));

        // So does bought paint; the picker goes away with its panel.
        m.Press(g.OnGaragePaintClicked);
        MyColorPickerForUI.Instance!.SetThumbPosition(-80, -60, 0);
        Assert.True(MenuGlobals.isPaintPreviewActive);
        m.Press(g.OnGaragePaintConfirmClicked);
        m.Host.StepFrames(3);
        Assert.Equal(3, studio.drawCount[0]);
        Assert.False(MenuGlobals.isPaintActive);
        // One paint and one decal are charged in total, which also proves that the cancelled
        // colour and the browsing cost nothing.
        Assert.Equal(10000 - Bike(0).paintPrice - Bike(0).decalPrice, PlayerStats.totalCash);
    }

    [Fact]
    public void EveryStandWearsItsBoughtLookAfterARestartNotOnlyTheShownBike()
    {
        using var m = new MenuFixture();
        var picked = new Vector3(-90, -50, 0);
        var painted = Bike(3);
        painted.selectedColorThumbPosition = picked;
        painted.decal2Index = 2;
        // SaveCurrentMotorStats takes no bike, so bike 3 is selected while its look is saved.
        // Selecting 0 again before the remaining saves makes the restart show another bike,
        // leaving stand 3 to be dressed without being on show.
        GameStateManager.selectedMotorIndex = 3;
        SaveManager.SaveCurrentMotorStats();
        GameStateManager.selectedMotorIndex = 0;
        SaveManager.SaveSelectedMotorIndex();
        SaveManager.SaveAllGameData();
        m.Restart();
        m.Host.StepFrames(3);

        var paint = m.Garage.paint!;
        Assert.Equal(0, GameStateManager.selectedMotorIndex);
        var stand3 = paint.painters[3];
        Assert.Equal(MyColorPickerForUI.Instance!.ColorAt(picked), stand3.GetColor());
        Assert.True(stand3.decal2Objects.All(o => o.activeSelf));
        Assert.DoesNotContain(stand3.decal1Objects, o => o.activeSelf);
        var decalMaterial = stand3.decal2Objects[0].GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(paint.decals[2], decalMaterial.mainTexture);
        // A bike never painted keeps the colour it came with.
        Assert.Equal(paint.painters[4].StockColor, paint.painters[4].GetColor());
    }

    [Fact]
    public void ABoughtGloveTakesTheMarkerAndTheStarterGloveShowsAsOwnedNotPriced()
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        var gloves = g.paint!.MyGlovList;
        m.Press(g.OnGarageGlovesClicked);
        int price = Globals.glovePrices[2];
        PlayerStats.totalCash = price;
        MenuGlobals.UnblockButtons();
        g.OnGloveClicked(gloves[2]);
        m.Host.StepSeconds(1.0);
        Assert.Equal((2, 0), (Globals.selectedGloveIndex, PlayerStats.totalCash));
        // Depends on child order: the badge is a glove's fourth child, and the badge's first two
        // children must both be hidden for an owned glove.
        Transform Badge(int i) => gloves[i].transform.GetChild(3);
        // The starter glove, no longer selected, shows its badge again: owned, with no price on it.
        Assert.True(Badge(0).gameObject.activeSelf);
        Assert.False(Badge(0).GetChild(0).gameObject.activeSelf || Badge(0).GetChild(1).gameObject.activeSelf);
        Assert.False(Badge(2).gameObject.activeSelf);
        Assert.True(Vector3.Distance(g.gloveButtons[2].localPosition, g.imgGloveSelectionTrans!.localPosition) < 1f);
    }

    public static IEnumerable<object[]> Slots => Enumerable.Range(1, 4).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Slots))]
    public void ADecalShortOfCashIsRetriedOnTheGarageByName(int slot)
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        // Finds the handler by name because the slot number is part of it. GetMethod sees public
        // methods here and returns null for an unknown name, so a renamed handler fails the test
        // at Invoke. The button block is lifted first so that one left by an earlier call cannot
        // stop this one.
        void Call(string name)
        {
            MenuGlobals.UnblockButtons();
            typeof(MenuGarageManager).GetMethod(name)!.Invoke(g, null);
            m.Host.StepFrames(2);
        }
        m.Press(g.OnGarageDecalsClicked);
        Call($"OnDecal{slot}RightClicked");
        // With no cash, applying must not buy but ask for the missing money, recording price,
        // target object, class and method name for the retry.
        PlayerStats.totalCash = 0;
        Call($"OnDecal{slot}ApplyClicked");
        var ask = Assert.Single(m.Shortfalls);
        Assert.Equal((Bike(0).decalPrice, g.gameObject, "MenuGarageManager", $"OnDecal{slot}ApplyClicked"), (ask.price, ask.target, ask.cls, ask.method));

        PlayerStats.totalCash = Bike(0).decalPrice;
        MenuGlobals.UnblockButtons();
        Assert.True(MethodRegistry.TryCall(ask.target, ask.cls, ask.method));
        // One press of the right arrow moved the slot to decal 1, so the retry must store 1 and
        // spend the whole sum. The last arm serves slot 4, the highest that Slots yields.
        int stored = slot switch { 1 => Bike(0).decal1Index, 2 => Bike(0).decal2Index, 3 => Bike(0).decal3Index, _ => Bike(0).decal4Index };
        Assert.Equal((1, 0), (stored, PlayerStats.totalCash));
    }

    private static UIRect RectOf(Transform root, string name) => root.FindDeep(name)!.GetComponent<Widget>()!.ScreenRect;

    /// <summary>
    /// Overlaps of half a unit or less in either direction are let pass, so edges that touch or
    /// round into each other do not count: a shared strip 0.4 wide and 50 high is no overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.Intersect(b) is { width: > 0.5f, height: > 0.5f };

    [Fact]
    public void SidePanelsLeaveTheArrowsTheCounterAndTheStripClearAndALockedBikeLeavesNoEmptyFrame()
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        var canvas = MenuScene.Current!.garageCanvas;
        var screen = new UIRect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight);
        var toggles = new (Action toggle, string card)[]
        {
            (g.OnGaragePaintClicked, "colorPickerCard"),
            (g.OnGarageGlovesClicked, "panelGarageGlovesCard"),
            (g.OnGarageDecalsClicked, "panelGarageDecalsCard"),
        };
        foreach (var (toggle, card) in toggles)
        {
            // Panels are opened in turn without closing the one before, so switching straight from
            // one to the next is covered too.
            m.Press(toggle);
            m.Host.StepSeconds(1.0);
            var panel = RectOf(canvas, card);
            // A rectangle equal to its own intersection with the screen lies wholly inside it.
            Assert.Equal(panel, panel.Intersect(screen));
            foreach (var other in new[] { "btnLeftArrow", "btnRightArrow", "ThumbnailStrip", "GarageCard", "btnGarageUpgrade", "btnShare" })
                Assert.False(Overlap(panel, RectOf(canvas, other)), $"{card} covers {other}");
        }
        // The counter sits in the bike's card, on top of nothing else.
        var counter = RectOf(canvas, "lblBikeCounter");
        Assert.Equal("1 / " + MotorManager.GetMotorCount(), canvas.FindDeep("lblBikeCounter")!.GetComponent<Label>()!.text);
        Assert.Equal(counter, counter.Intersect(RectOf(canvas, "GarageCard")));
        Assert.False(Overlap(counter, RectOf(canvas, "lblBikeName")));

        // A bike not owned hides the play button and its frame and glow with it; an owned one brings them back.
        var frame = m.Menu.infoBackgroundBorder!.gameObject;
        var glow = m.Menu.playBtn!;
        m.Press(g.OnGarageRightArrowClicked);
        m.Host.StepFrames(2);
        // Guards the checks below: they mean something only while bike 1 is still locked.
        Assert.False(Bike(1).isOwned);
        Assert.False(m.Menu.btnPlay!.gameObject.activeSelf);
        Assert.False(frame.activeSelf || glow.activeSelf);
        m.Press(g.OnGarageLeftArrowClicked);
        m.Host.StepFrames(2);
        Assert.True(frame.activeSelf && glow.activeSelf);

        // Leaving the garage on a locked bike gives the home screen its play button whole again.
        m.Press(g.OnGarageRightArrowClicked);
        m.Host.StepFrames(2);
        m.Press(m.Menu.OnBackButtonClicked);
        m.Host.StepSeconds(1.0);
        Assert.False(MenuGlobals.isGarageActive);
        Assert.True(m.Menu.btnPlay.gameObject.activeSelf && frame.activeSelf && glow.activeSelf);
    }
}
