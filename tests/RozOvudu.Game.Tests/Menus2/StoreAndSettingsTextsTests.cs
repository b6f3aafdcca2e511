/*
 * Checks that texts put together by code follow a language change while their screen is open. One
 * test covers the store's labels, the other the steering list in the control settings. Both switch
 * to Turkish after the menu is up, step frames and compare the labels with entries read straight
 * from the Turkish table.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class StoreAndSettingsTextsTests : Menus2Test
{
    private static string Turkish(string key) => RozOvudu.Foundation.Localization.TableOf("Turkish")[key];

    [Fact]
    public void TheStoresCodeWrittenTextsFollowALanguageChange()
    {
        OpenMenu();
        PlayerStats.totalKeys = 3;
        Frames(2);
        S.store.OnCashPromButtonClicked();
        Frames(2);
        // The labels were already filled in before this switch, so the checks pass only if they
        // are written again within the next frame.
        RozOvudu.Foundation.Localization.language = "Turkish";
        Frames(1);
        Assert.Equal(Turkish("TotalKeys").Replace("%1", "3"), S.store.lblUnlockKeyCount!.text);
        Assert.Equal(LanguageHelper.GetSaleDescriptionText(Utility.IntToStr(MenuStoreManager.CashPromAmount)), S.store.cashProm.lblDescription!.text);
        Assert.StartsWith(Turkish("Buy") + " (", S.store.cashProm.lblBuy!.text);
        // Each pack's name is a text of the player's language too.
        var name = S.store.scrollView!.transform.FindDeep("row_gold5")!.Find("lblName")!.GetComponent<Label>()!;
        // The value is thrown away: the read matters only for what it does to the label before its
        // text is compared.
        _ = name.ScreenRect;
        Assert.Equal(Turkish("StorePack_gold5"), name.text);
    }

    [Fact]
    public void ASettingsListShowsItsChoicesTranslatedAndAPickedOneIsApplied()
    {
        OpenMenu();
        Ready();
        S.home.OnMainSettingsButtonClicked();
        Frames(3);
        Ready();
        S.settings.OnSettingsControlsButtonClicked();
        Frames(20);
        RozOvudu.Foundation.Localization.language = "Turkish";
        ControllerStates.steeringType = SteeringType.Tilt;
        var combo = S.settings.comboSteering!;
        combo.value = "Tilt";
        Frames(2);
        Assert.Equal(Turkish("Tilt"), combo.captionLabel!.text);

        Ready();
        Click(combo);
        Frames(2);
        Assert.True(combo.isOpen);
        // The open list hangs under the UI root, not under the combo, and is found by the combo's
        // name followed by " List".
        var items = combo.GetComponentInParent<UIRoot>()!.transform.Find(combo.gameObject.name + " List")!.GetComponentsInChildren<Label>();
        Assert.Contains(items, l => l.text == Turkish("Handlebar"));
        // The second condition keeps the check from failing should the Turkish word be spelled the
        // same as the key.
        Assert.DoesNotContain(items, l => l.text == "Handlebar" && Turkish("Handlebar") != "Handlebar");
        // The choice is picked by key because its shown text is now Turkish.
        Click(items.First(l => l.key == "Handlebar"));
        Frames(2);
        // The list keeps the plain value, which the screen reads; only what is shown is translated.
        Assert.Equal("Handlebar", combo.value);
        Assert.Equal(SteeringType.Handlebar, ControllerStates.steeringType);
        Assert.Equal(Turkish("Handlebar"), combo.captionLabel.text);
    }
}
