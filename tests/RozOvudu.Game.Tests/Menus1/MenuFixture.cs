using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>The game on the headless host, taken from the title to the menu scene, with helpers to press its handlers.</summary>
public sealed class MenuFixture : IDisposable
{
    public GameFixture Game { get; }

    /// <summary>What the shortfall popup was asked: price, object, class, method.</summary>
    public readonly List<(int price, GameObject target, string cls, string method, bool unlock)> Shortfalls = new();

    public MenuFixture(Action<GameFixture>? beforeBoot = null)
    {
        Game = new GameFixture(beforeBoot: beforeBoot);
        EnterMenu();
    }

    public HeadlessHost Host => Game.Host;

    public MenuManager Menu => MenuManager.instance!;

    public MenuGarageManager Garage => Menu.garage!;

    public MenuCareerManager Career => Menu.career!;

    /// <summary>From the title (or after a restart) into the menu, its start-up steps done.</summary>
    public void EnterMenu()
    {
        Game.ToMenu();
        Host.StepSeconds(0.5);
        Hook();
    }

    /// <summary>The menu scene keeps its links per scene; a fresh scene gets the test's shortfall recorder again.</summary>
    public void Hook()
    {
        MenuLinks.cashShortfall = (p, o, c, m) => Shortfalls.Add((p, o, c, m, false));
        MenuLinks.unlockCashShortfall = (p, o, c, m) => Shortfalls.Add((p, o, c, m, true));
    }

    /// <summary>Presses a handler as a ready button would: the block of the previous animation is over.</summary>
    public void Press(Action handler)
    {
        MenuGlobals.UnblockButtons();
        handler();
        Host.StepFrames(2);
    }

    public void TouchToStart()
    {
        if (!MenuGlobals.isOnStartingScreen) return;
        Press(Menu.OnTouchToStartButtonClicked);
        Host.StepSeconds(0.7);
    }

    /// <summary>Home, then Play: the ride set-up.</summary>
    public void ToSetUp()
    {
        TouchToStart();
        Press(Menu.OnStartButtonClicked);
        Host.StepSeconds(0.5);
    }

    public void Restart()
    {
        Game.Restart();
        EnterMenu();
    }

    public void Dispose() => Game.Dispose();
}
