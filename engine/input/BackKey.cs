namespace RozOvudu.Engine;

/// <summary>
/// The back key (Escape) goes to the topmost open screen only. A screen that can be left pushes
/// its back action when it opens; each frame, before any Update, a press of Escape is handed to the
/// most recently pushed action that is still open, and the press is then consumed, so the screens
/// beneath (the menu's quit prompt, the ride's pause) do not see it in the same frame. With nothing
/// pushed, Escape reaches the screens' own key checks as before.
/// </summary>
public static class BackKey
{
    /// <summary>One pushed back action; disposing it (or its screen closing) takes it off.</summary>
    public sealed class Handle : IDisposable
    {
        internal readonly Action onBack;
        internal readonly Func<bool>? stillOpen;
        internal readonly string name;

        internal Handle(string name, Action onBack, Func<bool>? stillOpen)
        {
            this.name = name;
            this.onBack = onBack;
            this.stillOpen = stillOpen;
        }

        public bool IsOpen => stack.Contains(this) && (stillOpen == null || stillOpen());

        public void Dispose() => stack.Remove(this);
    }

    private static readonly List<Handle> stack = new();

    /// <summary>
    /// Makes <paramref name="onBack"/> the back action while <paramref name="stillOpen"/> holds (or
    /// until the handle is disposed). Pushing for a screen that is already on top is harmless.
    /// </summary>
    public static Handle Push(string name, Action onBack, Func<bool>? stillOpen = null)
    {
        var h = new Handle(name, onBack, stillOpen);
        stack.Add(h);
        return h;
    }

    /// <summary>The same, for as long as the object is alive and active in the hierarchy.</summary>
    public static Handle While(GameObject screen, Action onBack) =>
        Push(screen.name, onBack, () => screen.Alive() && screen.activeInHierarchy);

    /// <summary>The name of the screen that would take the next press, or null.</summary>
    public static string? Top
    {
        get
        {
            Prune();
            return stack.Count > 0 ? stack[^1].name : null;
        }
    }

    private static void Prune()
    {
        for (int i = stack.Count - 1; i >= 0; i--)
            if (stack[i].stillOpen is { } open && !open()) stack.RemoveAt(i);
    }

    /// <summary>Called by the runtime once a frame, before Update.</summary>
    internal static void Dispatch()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        Prune();
        if (stack.Count == 0) return;
        var top = stack[^1];
        Input.Consume(KeyCode.Escape);
        try
        {
            top.onBack();
        }
        catch (Exception ex)
        {
            Debug.LogError($"BackKey: the back action of {top.name} failed: {ex.Message}");
        }
    }

    internal static void Reset() => stack.Clear();
}
