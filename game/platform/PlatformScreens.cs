using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform;

/// <summary>
/// The platform's own screens that live with the entry across scenes: the loading screen the
/// features show while they wait, and the pop-up that asks whether to leave a challenge.
/// </summary>
public static class PlatformScreens
{
    /// <summary>Above the game's menus and ride screens.</summary>
    public const int SortingOrder = 900;

    public static (GameObject loading, GameObject skipPopup) Build(Transform entry, OrbeloZelko zelko)
    {
        var root = UIRoot.Create("OrbeloUI", SortingOrder);
        root.transform.SetParent(entry, false);

        var loading = Dimmed(root.transform, "OrbeloLoading");
        var card = UIKit.Card(loading.transform, "LoadingCard", 420, 130, UITheme.PanelDark);
        var ring = UIKit.Sprite(card.transform, "LoadingRing", "ring", UITheme.Accent, 56, 56).At(-150, 0);
        ring.raycastTarget = false;
        // A bright dot runs round the ring, so the turning shows.
        var dot = UIKit.Sprite(ring.transform, "LoadingDot", "circle", UITheme.AccentLight, 16, 16).At(0, 24);
        dot.raycastTarget = false;
        ring.gameObject.AddComponent<Spin>();
        var wait = UIKit.Label(card.transform, "lblOrbeloLoading", "", 30, UITheme.Text, bold: true).At(30, 0);
        wait.key = "PlatformLoading";
        wait.overflow = Overflow.ShrinkContent;
        wait.size = new Vector2(280, 50);
        loading.AddComponent<GiveUpAfter>();
        loading.SetActive(false);

        var popup = Dimmed(root.transform, "ChallengeSkipPopup");
        var box = UIKit.Card(popup.transform, "SkipCard", 620, 300, UITheme.PanelDark);
        var title = UIKit.Label(box.transform, "lblSkipTitle", "", 36, UITheme.AccentLight, bold: true).At(0, 95);
        title.key = "PlatformSkipTitle";
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(560, 50);
        var message = UIKit.Label(box.transform, "lblSkipMessage", "", 24, UITheme.Text).At(0, 20);
        message.key = "PlatformSkipMessage";
        message.overflow = Overflow.ClampContent;
        message.size = new Vector2(540, 90);
        var yes = UIKit.Button(box.transform, "btnSkipYes", "", 220, 64, () => zelko.btn_challengeSkip(true), UITheme.Accent).At(-130, -90);
        Caption(yes, "PlatformSkipYes");
        var no = UIKit.Button(box.transform, "btnSkipNo", "", 220, 64, () => zelko.btn_challengeSkip(false), UITheme.PanelLight).At(130, -90);
        Caption(no, "PlatformSkipNo");
        popup.SetActive(false);
        return (loading, popup);
    }

    private static GameObject Dimmed(Transform parent, string name)
    {
        var dim = UIKit.Sprite(parent, name, "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        return dim.gameObject;
    }

    private static void Caption(Button b, string key)
    {
        var l = b.transform.Find("Label")!.GetComponent<Label>()!;
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(190, 44);
    }

    /// <summary>
    /// How long the loading screen may stay up. It blocks every touch, and a challenge from a link
    /// shows it with no feature of this build there to take it down, so past this it hides itself.
    /// </summary>
    public const float LoadingTimeoutSeconds = 20;

    private sealed class GiveUpAfter : MonoBehaviour
    {
        private double shownAt;

        protected override void OnEnable() => shownAt = Time.realtimeSinceStartupAsDouble;

        protected override void Update()
        {
            if (Time.realtimeSinceStartupAsDouble - shownAt < LoadingTimeoutSeconds) return;
            Debug.LogWarning("[Orbelo] OrbeloZelko! the loading screen was up for " + LoadingTimeoutSeconds + " s with nothing to wait for; hidden");
            gameObject.SetActive(false);
        }
    }

    /// <summary>Turns the loading ring on real time, so it also turns while the game is paused.</summary>
    private sealed class Spin : MonoBehaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0, 0, -240f * Time.unscaledDeltaTime));
    }
}
