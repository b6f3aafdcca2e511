using RozOvudu.Engine;

namespace RozOvudu.Menus;

/// <summary>
/// The menu shell's calls into screens that live in other menu files (shortfall popup, message box,
/// store, tutorials, settings, free cash, cloud, thumbnails). Each screen puts its operation in here
/// when it is created; the shell calls by name and falls back to a safe default while a screen is
/// missing, so the shell runs (and is tested) on its own.
/// </summary>
public static class MenuLinks
{
    private static readonly Dictionary<string, Action> actions = new();
    private static readonly Dictionary<string, Func<bool>> queries = new();

    /// <summary>Shortfall popup: price, the asking object, its class name and the method to call again.</summary>
    public static Action<int, GameObject, string, string>? cashShortfall;

    /// <summary>Shortfall popup for key-and-cash unlocks (a key is offered when keys are missing).</summary>
    public static Action<int, GameObject, string, string>? unlockCashShortfall;

    /// <summary>The message box: message, OK caption, OK button, close button; kind "Info" or "ApplyPaint".</summary>
    public static Action<string, string, string, bool, bool>? showMessage;

    /// <summary>Whether the message box is up, whether it may be closed, and closing it.</summary>
    public static Func<bool>? messageBoxActive;
    public static Func<bool>? messageBoxCanBeClosed;
    public static Action? messageBoxClose;

    /// <summary>Thumbnail strip of the garage: unlock one (catalogue index) and scroll to the shown bike.</summary>
    public static Action<int>? unlockThumbnail;

    /// <summary>Shows the profile panel's shop screen on a page (0 cash, 1 gold).</summary>
    public static Action<int>? openShopPage;

    public static void Set(string name, Action action) => actions[name] = action;

    public static void SetQuery(string name, Func<bool> query) => queries[name] = query;

    /// <summary>Runs the named operation; false when no screen offers it.</summary>
    public static bool Run(string name)
    {
        if (!actions.TryGetValue(name, out var a)) return false;
        a();
        return true;
    }

    public static bool Has(string name) => actions.ContainsKey(name);

    /// <summary>The named yes/no answer, or the fallback while no screen offers it.</summary>
    public static bool Ask(string name, bool fallback = false) => queries.TryGetValue(name, out var q) ? q() : fallback;

    public static void CashShortfall(int price, GameObject target, string className, string method)
    {
        if (cashShortfall != null) cashShortfall(price, target, className, method);
        else Debug.LogWarning($"MenuLinks! no shortfall popup for {className}.{method} ({price})");
    }

    public static void UnlockCashShortfall(int price, GameObject target, string className, string method)
    {
        if (unlockCashShortfall != null) unlockCashShortfall(price, target, className, method);
        else Debug.LogWarning($"MenuLinks! no shortfall popup for {className}.{method} ({price})");
    }

    public static void ShowMessage(string kind, string message, string ok, bool hasOk, bool hasClose)
    {
        if (showMessage != null) showMessage(kind, message, ok, hasOk, hasClose);
        else Debug.Log($"MenuLinks! message ({kind}): {message}");
    }

    public static void OpenShopPage(int page)
    {
        if (openShopPage != null) openShopPage(page);
        else Debug.Log($"MenuLinks! shop page {page} asked for");
    }

    /// <summary>Forgets every link (a new menu scene, or a fresh run in tests).</summary>
    public static void Clear()
    {
        actions.Clear();
        queries.Clear();
        cashShortfall = unlockCashShortfall = null;
        showMessage = null;
        messageBoxActive = messageBoxCanBeClosed = null;
        messageBoxClose = null;
        unlockThumbnail = openShopPage = null;
    }
}
