/*
 * Checks how a menu tutorial dims the screen, leaves a lit hole and places its hint card. One test
 * has no control to point at; the other points at the starter kit's button and compares the screen
 * rectangles of hole, card and button. Both wait 0.8 seconds after showing the tutorial before
 * they measure.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class TutorialSpotlightTests : Menus2Test
{
    /// <summary>
    /// The enum's number picks the shower and its name completes the card's name, so renaming a
    /// value breaks the lookup. Inactive children are searched too, which lets a hidden card reach
    /// the assertion that reports it.
    /// </summary>
    private Sprite HintCard(MenuTutorial t) => S.tutorial.showers[(int)t]!.GetComponentsInChildren<Sprite>(true).First(s => s.name == "cardTutorial" + t);

    [Fact]
    public void TheFirstTutorialOfARunShowsItsHintOverADimmedScreen()
    {
        OpenMenu();
        Ready();
        S.tutorial.ShowTutorialProfile();
        Seconds(0.8f);
        var card = HintCard(MenuTutorial.Profile);
        Assert.True(card.gameObject.activeInHierarchy, "the hint of the first tutorial was hidden again");
        Assert.True(card.FinalAlpha > 0.9f);
        // Without a control to point at, the hint stands in the middle and the rest of the screen is dimmed.
        var dims = S.tutorial.imgTutorialMaskObj!.GetComponentsInChildren<Sprite>().Where(s => s.name.StartsWith("Dim")).ToList();
        Assert.Equal(4, dims.Count);
        Assert.All(dims, d => Assert.True(d.FinalAlpha > 0.5f));
        Assert.Equal(Vector3.Zero, S.tutorial.imgTutorialMaskTrans!.position);
    }

    [Fact]
    public void AnOfferTutorialLightsTheOffersButtonAndPutsTheHintBesideIt()
    {
        OpenMenu();
        MenuGlobals.isOnStartingScreen = false;
        Assert.True(Until(() => S.store.IsStarterKitButtonInside()), "the starter kit's button never came in");
        // The mask takes over the button's position, so the button gets another second to come to
        // rest before the tutorial is shown.
        Seconds(1f);
        Ready();
        S.tutorial.ShowTutorialStarterKit();
        Seconds(0.8f);
        var button = S.store.starterKit.button!;
        Assert.Equal(button.position, S.tutorial.imgTutorialMaskTrans!.position);

        var hole = S.tutorial.imgTutorialMaskObj!.GetComponent<Sprite>()!.ScreenRect;
        var hint = HintCard(MenuTutorial.StarterKit).ScreenRect;
        var both = hole.Intersect(hint);
        // A product of 0 means no shared area, so the card may touch the hole's edge but not
        // overlap it.
        Assert.True(both.width * both.height == 0, $"the hint {hint} covers the spotlight {hole}");
        Assert.True(hint.x >= 0 && hint.y >= 0 && hint.xMax <= Screen.VirtualWidth && hint.yMax <= Screen.VirtualHeight, $"the hint {hint} leaves the screen");
        Assert.True(hole.Contains(button.GetComponent<Widget>()!.ScreenRect.center), "the spotlight misses the button");
    }
}
