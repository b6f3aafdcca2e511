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

    public void Show(MenuTutorial t)
    {
        var target = targets[(int)t];
        var p = target != null ? target.position : Vector3.Zero;
        OpenTutorialMask(p, MaskScales[(int)t]);
        Flag(t) = true;
        var shower = showers[(int)t];
        if (shower != null)
        {
            shower.SetPosition(p.X, p.Y, p.Z);
            shower.Show(0.2f, true, true);
        }
    }

    private void OpenTutorialMask(Vector3 p, Vector3 scale)
    {
        MenuGlobals.BlockButtons();
        Menus2UI.SetShown(panelTutorialMask, true);
        if (imgTutorialMaskTrans == null) imgTutorialMaskTrans = imgTutorialMaskObj?.transform;
        if (imgTutorialMaskTrans == null) return;
        imgTutorialMaskTrans.position = tutorialMaskStartPos;
        imgTutorialMaskTrans.localScale = tutorialMaskStartScale;
        var go = imgTutorialMaskTrans.gameObject;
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
            PanelMotion.Eased(TweenAlpha.Begin(go, MenuGlobals.animationDuration, 0.9f), 0.2f, TweenMethod.EaseInOut);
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
        var mask = new GameObject("panelTutorialMask");
        mask.transform.SetParent(root, false);
        var dim = UIKit.Sprite(mask.transform, "imgTutorialMask", "ring", new Color(0, 0, 0, 0.9f), 400, 400);
        dim.depth = 600;
        dim.raycastTarget = true;
        m.panelTutorialMask = mask;
        m.imgTutorialMaskObj = dim.gameObject;
        foreach (MenuTutorial t in Enum.GetValues<MenuTutorial>())
        {
            var card = UIKit.Card(mask.transform, "panelTutorial" + t, 420, 170, UITheme.PanelDark);
            card.depth = 610;
            Menus2UI.Keyed(card.transform, "lblTutorial" + t, "Tutorial" + t, 22, 0, 35, Color.white);
            var apply = UIKit.Button(card.transform, "btnTutorial" + t + "Apply", "", 170, 50, m.ApplyTutorialClicked).At(-90, -45);
            apply.GetComponentInChildren<Label>(true)!.key = "Apply";
            var tt = t;
            UIKit.IconButton(card.transform, "btnTutorial" + t + "Close", "cross", 44, UITheme.PanelLight, () => m.Close(tt)).At(190, 65);
            var shower = card.gameObject.AddComponent<MenuItemShower>();
            shower.startDeactive = true;
            m.showers[(int)t] = shower;
            if (targetsByTutorial.TryGetValue(t, out var target)) m.targets[(int)t] = target;
        }
        return m;
    }
}
