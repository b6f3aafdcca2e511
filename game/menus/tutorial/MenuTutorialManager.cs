using System.Collections;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.Tweening;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

public enum MenuTutorial
{
    PowerUpgradeOnMission = 0,
    ImpossibleMission = 1,
    Career = 2,
    StarterKit = 3,
    CashProm = 4,
    GoldProm = 5,
    BikeProm = 6,
    Profile = 7,
    Cloud = 8,
}

/// <summary>
/// The menu's spotlight tutorial: a dimming mask whose hole flies in and shrinks onto one control,
/// and a hint panel at that control with Apply (do what the hint is about) and close.
/// </summary>
public sealed class MenuTutorialManager : SingleBehaviour<MenuTutorialManager>
{
    public GameObject? panelTutorialMask;
    public GameObject? imgTutorialMaskObj;
    public Transform? imgTutorialMaskTrans;
    public Vector3 tutorialMaskStartPos = new(3000, 0, 0);
    public Vector3 tutorialMaskStartScale = new(10, 10, 10);
    public readonly MenuItemShower?[] showers = new MenuItemShower?[9];
    public readonly Transform?[] targets = new Transform?[9];

    /// <summary>The actions of Apply that other screens own (garage upgrade, career help, offers, profile, settings).</summary>
    public static readonly Action?[] applyActions = new Action?[9];

    public static readonly Vector3[] MaskScales =
    {
        new(1.28f, 0.7f, 1), new(1.2f, 0.6f, 1), new(1, 1, 1), new(0.9f, 0.7f, 1), new(0.9f, 0.7f, 1),
        new(0.9f, 0.7f, 1), new(0.9f, 0.7f, 1), new(1.25f, 0.4f, 1), new(1.5f, 0.7f, 1),
    };

    /// <summary>The order in which Apply looks for the tutorial that is up.</summary>
    public static readonly MenuTutorial[] ApplyOrder =
    {
        MenuTutorial.PowerUpgradeOnMission, MenuTutorial.Profile, MenuTutorial.StarterKit, MenuTutorial.CashProm, MenuTutorial.GoldProm,
        MenuTutorial.BikeProm, MenuTutorial.ImpossibleMission, MenuTutorial.Career, MenuTutorial.Cloud,
    };

    public static ref bool Flag(MenuTutorial t)
    {
        switch (t)
        {
            case MenuTutorial.PowerUpgradeOnMission: return ref MenuGlobals.isTutorialPowerUpgradeOnMissionActive;
            case MenuTutorial.ImpossibleMission: return ref MenuGlobals.isTutorialImpossibleMissionActive;
            case MenuTutorial.Career: return ref MenuGlobals.isTutorialCareerActive;
            case MenuTutorial.StarterKit: return ref MenuGlobals.isTutorialStarterKitActive;
            case MenuTutorial.CashProm: return ref MenuGlobals.isTutorialCashPromActive;
            case MenuTutorial.GoldProm: return ref MenuGlobals.isTutorialGoldPromActive;
            case MenuTutorial.BikeProm: return ref MenuGlobals.isTutorialBikePromActive;
            case MenuTutorial.Profile: return ref MenuGlobals.isTutorialProfileActive;
            default: return ref MenuGlobals.isTutorialCloudActive;
        }
    }

    protected override void Start()
    {
        imgTutorialMaskTrans = imgTutorialMaskObj?.transform;
        Menus2UI.SetShown(panelTutorialMask, false);
    }

    /// <summary>Side of the mask's hole before its tutorial's scale, in interface units.</summary>
    public const float HoleSize = 200f;

    /// <summary>The controls each tutorial points at, by name, first shown one first.</summary>
    private static readonly string[][] targetNames =
    {
        new[] { "upgradePowerPriceBtn" },
        new[] { "btnMissionWarningUpgrade", "btnMissionWarningGarage", "panelMissionWarning" },
        new[] { "btnCareerHelp" },
        new string[0], new string[0], new string[0], new string[0],
        new[] { "btnProfile", "Avatar" },
        new[] { "btnSettings" },
    };

    /// <summary>
    /// The control a tutorial points at: the one set for it, the offer's own button, or the first shown
    /// control of its names; none when the screen has no such control (the hint then stands alone).
    /// </summary>
    public Transform? TargetOf(MenuTutorial t)
    {
        if (targets[(int)t] is { } set && set.Alive()) return set;
        var store = Menus2UI.Find<MenuStoreManager>();
        var offer = t switch
        {
            MenuTutorial.StarterKit => store?.starterKit,
            MenuTutorial.CashProm => store?.cashProm,
            MenuTutorial.GoldProm => store?.goldProm,
            MenuTutorial.BikeProm => store?.bikeProm,
            _ => null,
        };
        if (offer != null) return offer.button.Alive() ? offer.button : null;
        var root = GetComponentInParent<UIRoot>()?.transform ?? transform.root;
        foreach (var name in targetNames[(int)t])
            if (FindShown(root, name) is { } found) return found;
        return null;
    }

    private static Transform? FindShown(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (!child.gameObject.activeInHierarchy) continue;
            if (child.name == name) return child;
            if (FindShown(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    public void Show(MenuTutorial t)
    {
        var target = TargetOf(t);
        var scale = MaskScales[(int)t];
        // Without a control to point at, the hint stands in the middle over a hole of its own size.
        var p = target != null ? target.position : Vector3.Zero;
        OpenTutorialMask(p, target != null ? scale : new Vector3(HintWidth / HoleSize, HintHeight / HoleSize, 1));
        Flag(t) = true;
        var shower = showers[(int)t];
        if (shower != null)
        {
            shower.SetPosition(p.X, p.Y, p.Z);
            PlaceHint(shower, p, target != null ? HoleSize / 2f * scale.Y : 0f);
            shower.Show(0.2f, true, true);
        }
    }

    /// <summary>Puts the hint's card beside the hole, below a target in the upper half and above one in the lower, inside the screen.</summary>
    private static void PlaceHint(MenuItemShower shower, Vector3 p, float holeHalfHeight)
    {
        if (shower.transform.childCount == 0) return;
        var card = shower.transform.GetChild(0);
        float dy = holeHalfHeight <= 0 ? 0 : holeHalfHeight + HintHeight / 2f + 12f;
        if (p.Y > 0) dy = -dy;
        float halfW = Screen.VirtualWidth / 2f - HintWidth / 2f - 10f, halfH = Screen.VirtualHeight / 2f - HintHeight / 2f - 10f;
        float x = Math.Clamp(p.X, -halfW, halfW), y = Math.Clamp(p.Y + dy, -halfH, halfH);
        card.localPosition = new Vector3(x - p.X, y - p.Y, 0);
    }

    private const float HintWidth = 440f, HintHeight = 170f;

    private void OpenTutorialMask(Vector3 p, Vector3 scale)
    {
        MenuGlobals.BlockButtons();
        Menus2UI.SetShown(panelTutorialMask, true);
        if (imgTutorialMaskTrans == null) imgTutorialMaskTrans = imgTutorialMaskObj?.transform;
        if (imgTutorialMaskTrans == null) return;
        imgTutorialMaskTrans.position = tutorialMaskStartPos;
        imgTutorialMaskTrans.localScale = tutorialMaskStartScale;
        var go = imgTutorialMaskTrans.gameObject;
        // The dim fades in as the hole flies to its target.
        if (go.GetComponent<Widget>() is { } w) w.alpha = 0f;
        PanelMotion.Eased(TweenPosition.Begin(go, MenuGlobals.animationDuration, p, worldSpace: true), 0f, TweenMethod.EaseInOut);
        PanelMotion.Eased(TweenScale.Begin(go, MenuGlobals.animationDuration, scale), 0f, TweenMethod.EaseInOut);
        PanelMotion.Eased(TweenAlpha.Begin(go, MenuGlobals.animationDuration, 0.9f), 0f, TweenMethod.EaseInOut);
    }

    public void Close(MenuTutorial t)
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        StartCoroutine(CloseTutorialMaskInner());
        Flag(t) = false;
        showers[(int)t]?.Close(0, true);
    }

    public void CloseTutorialMask() => StartCoroutine(CloseTutorialMaskInner());

    private IEnumerator CloseTutorialMaskInner()
    {
        MenuGlobals.BlockButtons();
        if (imgTutorialMaskTrans != null)
        {
            var go = imgTutorialMaskTrans.gameObject;
            PanelMotion.Eased(TweenPosition.Begin(go, MenuGlobals.animationDuration, tutorialMaskStartPos, worldSpace: true), 0.2f, TweenMethod.EaseInOut);
            PanelMotion.Eased(TweenScale.Begin(go, MenuGlobals.animationDuration, tutorialMaskStartScale), 0.2f, TweenMethod.EaseInOut);
            // Faded out as the hole leaves, rather than left dark until the mask is hidden.
            PanelMotion.Eased(TweenAlpha.Begin(go, MenuGlobals.animationDuration, 0f), 0.2f, TweenMethod.EaseInOut);
        }
        yield return new WaitForSeconds(MenuGlobals.animationDuration);
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(0.2f + 0.1f);
        Menus2UI.SetShown(panelTutorialMask, false);
    }

    private void Inspect(MenuTutorial t)
    {
        if (!MenuGlobals.isButtonsReady) return;
        Close(t);
        StartCoroutine(Delayed(t));
    }

    private IEnumerator Delayed(MenuTutorial t)
    {
        yield return new WaitForSeconds(0.4f);
        MenuGlobals.UnblockButtons();
        applyActions[(int)t]?.Invoke();
    }

    /// <summary>Apply: the first tutorial that is up, in the fixed order, is closed and its action runs.</summary>
    public void ApplyTutorialClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        foreach (var t in ApplyOrder)
        {
            if (!Flag(t)) continue;
            Close(t);
            if (t == MenuTutorial.PowerUpgradeOnMission)
            {
                MenuGlobals.UnblockButtons();
                applyActions[(int)t]?.Invoke();
            }
            else if (t != MenuTutorial.ImpossibleMission) StartCoroutine(Delayed(t));
            return;
        }
    }

    public void ShowTutorialPowerUpgradeOnMission() => Show(MenuTutorial.PowerUpgradeOnMission);
    public void ShowTutorialImpossibleMission() => Show(MenuTutorial.ImpossibleMission);
    public void ShowTutorialStarterKit() => Show(MenuTutorial.StarterKit);
    public void ShowTutorialCashProm() => Show(MenuTutorial.CashProm);
    public void ShowTutorialGoldProm() => Show(MenuTutorial.GoldProm);
    public void ShowTutorialBikeProm() => Show(MenuTutorial.BikeProm);
    public void ShowTutorialProfile() => Show(MenuTutorial.Profile);
    public void ShowTutorialCloud() => Show(MenuTutorial.Cloud);

    public void CloseTutorialPowerUpgradeOnMission() => Close(MenuTutorial.PowerUpgradeOnMission);
    public void CloseTutorialImpossibleMission() => Close(MenuTutorial.ImpossibleMission);
    public void CloseTutorialCareer() => Close(MenuTutorial.Career);
    public void CloseTutorialStarterKit() => Close(MenuTutorial.StarterKit);
    public void CloseTutorialCashProm() => Close(MenuTutorial.CashProm);
    public void CloseTutorialGoldProm() => Close(MenuTutorial.GoldProm);
    public void CloseTutorialBikeProm() => Close(MenuTutorial.BikeProm);
    public void CloseTutorialProfile() => Close(MenuTutorial.Profile);
    public void CloseTutorialCloud() => Close(MenuTutorial.Cloud);

    public void InspectTutorialStarterKit() => Inspect(MenuTutorial.StarterKit);
    public void InspectTutorialCashProm() => Inspect(MenuTutorial.CashProm);
    public void InspectTutorialGoldProm() => Inspect(MenuTutorial.GoldProm);
    public void InspectTutorialBikeProm() => Inspect(MenuTutorial.BikeProm);

    /// <summary>Builds the mask and one hint panel per tutorial under the interface root.</summary>
    public static MenuTutorialManager Build(Transform root, IReadOnlyDictionary<MenuTutorial, Transform> targetsByTutorial)
    {
        var holder = new GameObject("MenuTutorialManager");
        holder.transform.SetParent(root, false);
        var m = holder.AddComponent<MenuTutorialManager>();
        // Over every screen and its dimmers.
        var mask = UIKit.Panel(root, "panelTutorialMask", Screen.VirtualWidth, Screen.VirtualHeight);
        mask.depth = 600;
        // The mask image is the hole: it draws nothing itself, the dim around it and the frame of the
        // hole are its children, so they fly and shrink with it and take its fade.
        var hole = UIKit.Sprite(mask.transform, "imgTutorialMask", "", Color.white.WithAlpha(0f), HoleSize, HoleSize);
        const float far = 5000f, h = HoleSize / 2f;
        Dim(hole.transform, "DimTop", HoleSize + 2 * far, far, 0, h + far / 2f);
        Dim(hole.transform, "DimBottom", HoleSize + 2 * far, far, 0, -h - far / 2f);
        Dim(hole.transform, "DimLeft", far, HoleSize, -h - far / 2f, 0);
        Dim(hole.transform, "DimRight", far, HoleSize, h + far / 2f, 0);
        var frame = UIKit.Sprite(hole.transform, "Frame", "panel_outline", UITheme.AccentLight, HoleSize, HoleSize);
        frame.type = SpriteType.Sliced;
        frame.raycastTarget = false;
        m.panelTutorialMask = mask.gameObject;
        m.imgTutorialMaskObj = hole.gameObject;
        foreach (MenuTutorial t in Enum.GetValues<MenuTutorial>())
        {
            var hint = UIKit.Panel(mask.transform, "panelTutorial" + t, HintWidth, HintHeight);
            var card = UIKit.Card(hint.transform, "cardTutorial" + t, HintWidth, HintHeight, UITheme.PanelDark);
            card.raycastTarget = true;
            var text = Menus2UI.Keyed(card.transform, "lblTutorial" + t, "Tutorial" + t, 22, -20, 32, Color.white);
            text.overflow = Overflow.ShrinkContent;
            text.width = HintWidth - 90;
            text.height = 70;
            var apply = UIKit.Button(card.transform, "btnTutorial" + t + "Apply", "", 200, 52, m.ApplyTutorialClicked).At(0, -45);
            Menus2UI.FitCaption(apply, 200, 52).key = "Apply";
            var tt = t;
            UIKit.IconButton(card.transform, "btnTutorial" + t + "Close", "cross", 44, UITheme.PanelLight, () => m.Close(tt)).At(HintWidth / 2f - 30, HintHeight / 2f - 30);
            var shower = hint.gameObject.AddComponent<MenuItemShower>();
            // Hidden now rather than at its first frame: that frame comes only once the mask is shown,
            // and would hide the hint the first show had just put up.
            hint.gameObject.SetActive(false);
            m.showers[(int)t] = shower;
            if (targetsByTutorial.TryGetValue(t, out var target)) m.targets[(int)t] = target;
        }
        return m;
    }

    private static void Dim(Transform hole, string name, float w, float h, float x, float y)
    {
        var d = UIKit.Sprite(hole, name, "white", new Color(0, 0, 0, 0.8f), w, h).At(x, y);
        // Taps around the spotlight reach nothing under it.
        d.raycastTarget = true;
    }
}
