using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu;

/// <summary>Every scene of the game by name, with the builder that creates its objects.</summary>
public static class GameScenes
{
    public const string Title = "titleScene";
    public const string Main = "mainScene";
    public const string Loading = "loadingScene";
    public const string Menu = "menuScene";

    /// <summary>The ride roads; the ride scenes' names and builders live with the ride (RideScenes).</summary>
    public static readonly string[] Roads = RozOvudu.Ride.RideScenes.Roads;

    public static void RegisterAll()
    {
        Localization.InstallInWidgetKit();
        SceneManager.Register(Title, FoundationScenes.BuildTitle);
        SceneManager.Register(Main, FoundationScenes.BuildMain);
        SceneManager.Register(Loading, FoundationScenes.BuildLoading);
        RozOvudu.Menus.Menus2Panels.RegisterScenes();
        SceneManager.Register(Menu, Menus.MenuScene.Build);
        RozOvudu.Platform.PlatformScenes.Register();
        RozOvudu.Ride.RideRulesScenes.Register();
    }
}

/// <summary>A stand-in screen: a title, a pulsing prompt, and a tap or key that moves on.</summary>
public sealed class PlaceholderScreen : MonoBehaviour
{
    public string title = "";
    public string prompt = "";
    public string? next;
    public bool autoAdvance;

    /// <summary>
    /// The fields are filled in after CreateWith returns the component. Start reads autoAdvance and
    /// next, so both must be set before it runs.
    /// </summary>
    public static PlaceholderScreen Create(string title, string prompt, string? next, bool autoAdvance = false)
    {
        var s = GameObject.CreateWith<PlaceholderScreen>("PlaceholderScreen");
        s.title = title;
        s.prompt = prompt;
        s.next = next;
        s.autoAdvance = autoAdvance;
        return s;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 30;
        if (autoAdvance && next != null) SceneManager.LoadScene(next);
    }

    protected override void Update()
    {
        Overlay.Rect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight, new Color(0.08f, 0.1f, 0.16f));
        Overlay.Text(title, 80, 260, 72, Color.white);
        // The sine swings between -1 and 1, so the alpha runs from 0.10 to 1.00 and the prompt
        // never vanishes. One pulse takes about 1.6 seconds.
        float pulse = 0.55f + 0.45f * MathF.Sin(Time.realtimeSinceStartup * 4f);
        if (prompt.Length > 0) Overlay.Text(prompt, 84, 360, 32, Color.white.WithAlpha(pulse));
        if (next != null && !autoAdvance && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)))
            Utility.LoadScene(next);
        if (next == null && Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }
}
