using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Menus;
using ILogger = Ravido.ZelkoSDKCore.ILogger;

namespace RozOvudu.Platform;

/// <summary>
/// The platform strip on the game menu: hidden until the platform has started, then it opens the
/// live hub, the community and the tournaments. Each menu scene makes its own strip.
/// </summary>
public class OrbeloMenuController : MonoBehaviour
{
    private static OrbeloMenuController? instance;

    /// <summary>Shows or hides the whole strip (alpha and touches).</summary>
    public Panel? canvasGroup;
    public Button? liveGO;
    public Button? eSportGO;
    public Button? communityGO;
    public Label? liveCount;

    /// <summary>The strip of the current menu scene, or null.</summary>
    public static OrbeloMenuController? Instance => instance.Alive() ? instance : null;

    public ILogger? CustomLogger => Ravido.ZelkoSDKCore.ZelkoSDKCore.GetLogger();

    public bool IsShown => canvasGroup != null && canvasGroup.alpha > 0;

    protected override void Awake()
    {
        instance = this;
        var entry = OrbeloZelko.instance;
        if (entry != null && entry.zelkoStatus == ZelkoStatus.INITIALISATION_SUCCESS)
        {
            // A running challenge, the player's own stream or a tournament build keep the strip as the scene made it.
            bool keep = entry.isRavidoChallenge
                || (entry.orbeloLive != null && entry.orbeloLive.IsStreamer)
                || (entry.orbeloTournament != null && entry.orbeloTournament.isTournamentBuild);
            if (!keep) zelkoInitialised(true);
        }
        else
        {
            zelkoInitialised(false);
        }
    }

    protected override void OnEnable() => toggleOrbeloMenuButtons();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void zelkoInitialised(bool isEnabled)
    {
        if (canvasGroup != null)
        {
            canvasGroup.alpha = isEnabled ? 1 : 0;
            foreach (var b in canvasGroup.GetComponentsInChildren<Button>(true)) b.interactable = isEnabled;
        }
        if (isEnabled && OrbeloZelko.instance?.orbeloLive is { } live) updateLiveCount(live.liveCount);
    }

    public void toggleOrbeloMenuButtons()
    {
        var entry = OrbeloZelko.instance;
        if (entry == null) return;
        if (entry.orbeloLive != null && communityGO != null) communityGO.gameObject.SetActive(entry.orbeloLive.isEnabled);
        if (entry.orbeloTournament != null && eSportGO != null) eSportGO.gameObject.SetActive(entry.orbeloTournament.isEnabled);
        Arrange();
    }

    /// <summary>Lines the shown buttons up from the strip's left end, so a hidden one leaves no gap.</summary>
    private void Arrange()
    {
        if (canvasGroup == null) return;
        float x = -canvasGroup.size.X / 2;
        foreach (var b in new[] { liveGO, communityGO, eSportGO })
        {
            if (b == null || !b.gameObject.activeSelf || b.widget is not { } w) continue;
            b.transform.localPosition = new Vector3(x + w.size.X / 2, 0, 0);
            x += w.size.X + ButtonGap;
        }
    }

    private const float ButtonGap = 12;

    public void updateLiveCount(int count)
    {
        if (liveCount != null) liveCount.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void btn_launchLive()
    {
        if (OrbeloZelko.instance?.orbeloLive is { isEnabled: true } live) live.btn_live();
    }

    public void btn_launchCommunity() => btn_launchLive();

    public void btn_launcheSport()
    {
        if (OrbeloZelko.instance?.orbeloTournament is { isEnabled: true } t) t.btn_openTournament();
    }

    internal static void ForgetInstance() => instance = null;

    // ---- the strip's widgets on the home screen ----

    public const string PanelName = "platformStrip";

    public static void Register() => MenuScene.RegisterPanel(200, PanelName, ctx => Build(ctx.homePanel));

    /// <summary>Builds the strip under <paramref name="parent"/>: three buttons in a row at the top right of the home screen.</summary>
    public static OrbeloMenuController Build(Transform parent)
    {
        // Below the home screen's Free gift button (which sits at the top centre) and above the
        // right-hand offers, so neither hides the other.
        var group = UIKit.Panel(parent, "OrbeloMenu", 520, 64);
        group.At(330, 188);
        var s = group.gameObject.AddComponent<OrbeloMenuController>();
        s.canvasGroup = group;
        s.liveGO = StripButton(group.transform, "btnOrbeloLive", "play", "PlatformLive", -180, 150, new Color(0.86f, 0.16f, 0.2f), s.btn_launchLive);
        var badge = UIKit.Sprite(s.liveGO.transform, "LiveCountBadge", "circle", Color.white, 34, 34).At(66, 24);
        badge.raycastTarget = false;
        s.liveCount = UIKit.Label(badge.transform, "lblLiveCount", "0", 18, new Color(0.86f, 0.16f, 0.2f), bold: true);
        s.liveCount.raycastTarget = false;
        s.communityGO = StripButton(group.transform, "btnOrbeloCommunity", "star_white", "PlatformCommunity", -8, 180, UITheme.Teal, s.btn_launchCommunity);
        s.eSportGO = StripButton(group.transform, "btnOrbeloTournament", "trophy", "PlatformTournaments", 185, 190, UITheme.PanelLight, s.btn_launcheSport);
        return s;
    }

    private static Button StripButton(Transform parent, string name, string icon, string key, float x, float width, Color color, Action onClick)
    {
        var b = UIKit.Button(parent, name, "", width, 56, onClick, color).At(x, 0);
        var label = b.transform.Find("Label")!.GetComponent<Label>()!;
        label.key = key;
        label.fontSize = 20;
        label.overflow = Overflow.ShrinkContent;
        label.size = new Vector2(width - 56, 40);
        label.transform.localPosition = new Vector3(16, 2, 0);
        var i = UIKit.Sprite(b.transform, "Icon", icon, Color.white, 26, 26).At(-width / 2 + 26, 2);
        i.raycastTarget = false;
        return b;
    }
}
