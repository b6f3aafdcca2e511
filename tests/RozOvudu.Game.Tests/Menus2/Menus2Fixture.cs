using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Game.Tests.Services;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

/// <summary>
/// A menu scene with the store, popup, customisation, free cash, settings, cloud, tutorial, profile
/// and home panels on the headless host, over the local store and advert panel, with a movable clock.
/// </summary>
public abstract class Menus2Test : ServicesTest
{
    public const string SceneName = "menus2Test";
    protected Menus2Panels.Screens S = null!;
    protected MenuMessageManager Box = null!;
    protected DateTime clock = new(2026, 3, 10, 15, 0, 0);

    protected Menus2Test()
    {
        ResetMenuStatics();
    }

    private void ResetMenuStatics()
    {
        MenuGlobals.ResetScreenState();
        MessageBoxHooks.Clear();
        GarageHooks.Clear();
        GarageHooks.openShopPage = null;
        PopupIAPManager.openInAppCanvas = null;
        MenuShellHooks.now = () => clock;
        MenuShellHooks.openUrl = _ => { };
        for (int i = 0; i < MenuTutorialManager.applyActions.Length; i++) MenuTutorialManager.applyActions[i] = null;
    }

    /// <summary>Loads the save as the main scene does, starts the local store and opens the menu scene.</summary>
    protected void OpenMenu(bool storeReady = true)
    {
        ResetMenuStatics();
        Store.Answer = PurchaseAnswer.Confirm;
        if (!storeReady) Store.InitScript.Outcome = ScriptedOutcome.Fail;
        MotorManager.EnsureCatalogue();
        Globals.InitializeSettings();
        SaveManager.LoadLanguage();
        SaveManager.LoadMotorStats();
        Make<IAPListener>();
        Make<AdsManager>();
        SceneManager.Register(SceneName, _ =>
        {
            var root = UIRoot.Create("MenuRoot");
            S = Menus2Panels.Build(root.transform);
            Box = MenuMessageManager.Create(root.transform, true);
        });
        host.LoadScene(SceneName);
        if (storeReady) Assert.True(Until(() => TPIAPManager.requestState == IAPRequestState.RequestSuccess), "the store never came up");
        Frames(5);
        MenuGlobals.UnblockButtons();
    }

    /// <summary>A restart of the game on the same save: a new run, the save loaded again, the menu opened.</summary>
    protected void Restart(bool storeReady = true)
    {
        NewRun();
        OpenMenu(storeReady);
    }

    protected MotorProperties Bike(int index) => MotorManager.Instance.motorProperties[index];

    protected void Ready() => MenuGlobals.UnblockButtons();

    /// <summary>Presses the message box's OK once it has finished sliding, as a player can.</summary>
    protected void ClickOk()
    {
        Assert.True(Until(() => Box.panelMessageBoxMover.state != MenuItemMoveState.Moving), "the box never settled");
        Box.OnOKButtonClicked();
    }

    protected void Seconds(float s) => host.StepSeconds(s);

    public override void Dispose()
    {
        MenuShellHooks.now = () => DateTime.Now;
        MenuShellHooks.openUrl = Application.OpenURL;
        base.Dispose();
    }
}
