using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.Tweening;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>A drag of the pointer: position and movement since the previous event in pixels (y up), and which button (1 primary, 2 secondary, 0 other).</summary>
public readonly record struct DragGesture(float x, float y, float dx, float dy, int type);

/// <summary>Turns drags of the mouse (or a touch) into drag events, the way a touch-gesture component does.</summary>
public sealed class DragGestureSource : MonoBehaviour
{
    public static event Action<DragGesture>? Dragged;

    private Vector3 last;
    private bool down;

    protected override void Update()
    {
        int button = Input.GetMouseButton(0) ? 1 : Input.GetMouseButton(1) ? 2 : 0;
        var p = Input.mousePosition;
        if (button == 0)
        {
            down = false;
            return;
        }
        if (!down)
        {
            down = true;
            last = p;
            return;
        }
        var d = p - last;
        last = p;
        if (d.X != 0 || d.Y != 0) Raise(new DragGesture(p.X, p.Y, d.X, d.Y, button));
    }

    /// <summary>Delivers a drag event to every subscriber (the pointer above, scripted tests).</summary>
    public static void Raise(DragGesture g) => Dragged?.Invoke(g);
}

/// <summary>The garage's orbit camera: drags set the turning speeds of the pivot, a flick coasts to a stop.</summary>
public sealed class RTSCam : MonoBehaviour
{
    public bool isRotate;
    public bool dragged;
    public float orbitSpeedX;
    public float orbitSpeedY = 4f;
    public float rotXSpeedModifier = 5.4f;
    public float rotYSpeedModifier = 5.4f;
    public float minRotX = -20f;
    public float maxRotX = 70f;
    public float panSpeedModifier = 1f;
    public bool dfDragFlag;

    /// <summary>The object the camera hangs from; the component turns it.</summary>
    public Transform? pivot;

    protected override void OnEnable() => DragGestureSource.Dragged += OnDragging;

    protected override void OnDisable() => DragGestureSource.Dragged -= OnDragging;

    public void OnDragging(DragGesture g)
    {
        float w = Screen.width, h = Screen.height;
        float right = MenuGlobals.isGarageActive ? 0.6f : 0.85f;
        if (g.x < 0.15f * w || g.x > right * w || g.y < 0.2f * h || g.y > 0.8f * h || MenuGlobals.isOnStartingScreen) return;
        dragged = true;
        if (g.type == 2 || dfDragFlag) return;
        orbitSpeedX = -g.dy * rotXSpeedModifier;
        orbitSpeedY = g.dx * rotYSpeedModifier;
    }

    /// <summary>Orbit speeds (degrees a second) at or below which the garage is only drifting.</summary>
    public const float DriftSpeed = 5f;

    /// <summary>
    /// How often the drifting garage is drawn: at most half a degree a step, and every drawing of its
    /// 3D costs a software GL more than all the interface frames in between.
    /// </summary>
    public const float DriftFrameRate = 10f;

    private Camera? view;
    private Vector3 lastLocal;

    protected override void Update()
    {
        // The idle drift turns a fraction of a degree a frame: the 3D behind the menu need not be
        // drawn every frame for it. A drag, a flick or a glide between positions is drawn in full.
        view ??= GetComponent<Camera>();
        var local = transform.localPosition;
        bool drifting = (!isRotate || Math.Abs(orbitSpeedX) + Math.Abs(orbitSpeedY) <= DriftSpeed) && local == lastLocal;
        lastLocal = local;
        if (view != null) view.maxFrameRate = drifting ? DriftFrameRate : 0f;
        if (!isRotate) return;
        var p = pivot ?? transform.parent;
        if (p == null) return;
        float dt = Time.deltaTime;
        var e = transform.eulerAngles;
        float pitch = Mathf.Repeat(e.X, 360f);
        if (pitch > 180f) pitch -= 360f;
        float yaw = Mathf.Repeat(e.Y, 360f);
        p.eulerAngles = new Vector3(Math.Clamp(pitch + orbitSpeedX * dt, minRotX, maxRotX), yaw + orbitSpeedY * dt, 0f);
        if (!dragged) return;
        float k = 1f - 1.8f * dt;
        orbitSpeedX *= k;
        orbitSpeedY *= k;
    }
}

/// <summary>The menu camera's glide between its close, normal and far positions.</summary>
public sealed class CameraTweener : MonoBehaviour
{
    public Vector3 closePosition, normalPosition, farPosition;
    public Transform? trans;
    public bool isInitialied;
    public bool toBeMovedToClose, toBeMovedToNormal, toBeMovedToFar;
    public float _toBeDelay;
    public bool _toBeBlockButtons;

    protected override void Awake() => trans = transform;

    protected override void Update()
    {
        if (isInitialied) return;
        (trans ??= transform).localPosition = farPosition;
        isInitialied = true;
        if (toBeMovedToClose) MoveToClose(_toBeDelay, _toBeBlockButtons);
        else if (toBeMovedToNormal) MoveToNormal(_toBeDelay, _toBeBlockButtons);
        else if (toBeMovedToFar) MoveToFar(_toBeDelay, _toBeBlockButtons);
        toBeMovedToClose = toBeMovedToNormal = toBeMovedToFar = false;
    }

    public void MoveToClose(float delay, bool blockButtons) => Move(closePosition, delay, blockButtons, ref toBeMovedToClose);

    public void MoveToNormal(float delay, bool blockButtons) => Move(normalPosition, delay, blockButtons, ref toBeMovedToNormal);

    public void MoveToFar(float delay, bool blockButtons) => Move(farPosition, delay, blockButtons, ref toBeMovedToFar);

    private void Move(Vector3 target, float delay, bool blockButtons, ref bool request)
    {
        if (!isInitialied)
        {
            request = true;
            _toBeDelay = delay;
            _toBeBlockButtons = blockButtons;
            return;
        }
        if (blockButtons) MenuGlobals.BlockButtons();
        var tw = TweenPosition.Begin(gameObject, MenuGlobals.animationDuration, target);
        tw.method = TweenMethod.EaseInOut;
        tw.delay = delay;
        tw.ignoreTimeScale = Time.timeScale <= UITweener.RealTimeBelowScale;
    }
}

/// <summary>The right-hand info panel: the chosen bike and one badge per choice of the ride set-up.</summary>
public sealed class MenuRightInfoPanelManager : SingleBehaviour<MenuRightInfoPanelManager>
{
    public Sprite? imgInfoBikeThumbnail;
    public Label? lblInfoBikeName, LblInfoBikeNameTmp;
    public MenuItemMover? panelRightInfoGameModeCareerMover, panelRightInfoGameModeEndlessMover, panelRightInfoGameModeTimeTrialMover, panelRightInfoGameModeRelaxMover;
    public MenuItemMover? panelRightInfoDifficultyOneWayMover, panelRightInfoDifficultyTwoWayMover;
    public MenuItemMover? panelRightInfoLocationHighwayMover, panelRightInfoLocationDesertMover, panelRightInfoLocationCityMover, panelRightInfoLocationWinterMover;
    public MenuItemMover? panelRightInfoTimeOfDayNoonMover, panelRightInfoTimeOfDayEveningMover, panelRightInfoTimeOfDayNightMover;

    private MenuItemMover?[] Modes => new[] { panelRightInfoGameModeCareerMover, panelRightInfoGameModeEndlessMover, panelRightInfoGameModeTimeTrialMover, panelRightInfoGameModeRelaxMover };
    private MenuItemMover?[] Ways => new[] { panelRightInfoDifficultyOneWayMover, panelRightInfoDifficultyTwoWayMover };
    private MenuItemMover?[] Roads => new[] { panelRightInfoLocationHighwayMover, panelRightInfoLocationDesertMover, panelRightInfoLocationCityMover, panelRightInfoLocationWinterMover };
    private MenuItemMover?[] Times => new[] { panelRightInfoTimeOfDayNoonMover, panelRightInfoTimeOfDayEveningMover, panelRightInfoTimeOfDayNightMover };

    protected override void Start()
    {
        foreach (var group in new[] { Modes, Ways, Roads, Times }) Group(group, -1);
    }

    /// <summary>The badge at index slides in and the others of its group out; -1 slides the whole group out.</summary>
    private static void Group(MenuItemMover?[] group, int index)
    {
        for (int i = 0; i < group.Length; i++)
            if (group[i].Alive()) group[i]!.isInside = i == index;
    }

    private static int ModeIndex(GameMode m) => m switch
    {
        GameMode.Career => 0,
        GameMode.Endless => 1,
        GameMode.TimeTrial => 2,
        GameMode.Relax => 3,
        _ => -1,
    };

    protected override void FixedUpdate()
    {
        var mode = GameStateManager.gameMode;
        switch (MenuGlobals.menuMode)
        {
            case MenuMode.Garage:
                foreach (var group in new[] { Modes, Ways, Roads, Times }) Group(group, -1);
                break;
            case MenuMode.GameMode:
                Group(Modes, ModeIndex(mode));
                Group(Ways, mode != GameMode.Career && MenuGlobals.isDifficultyModeAvailable ? (int)GameStateManager.difficultyMode : -1);
                Group(Roads, -1);
                Group(Times, -1);
                break;
            default:
                // The set-up never rests in the mode state, so the mode and way badges are drawn here too.
                Group(Modes, ModeIndex(mode));
                Group(Ways, mode == GameMode.Career || MenuGlobals.isDifficultyModeAvailable ? (int)GameStateManager.difficultyMode : -1);
                Group(Roads, (int)GameStateManager.location);
                Group(Times, mode == GameMode.Career || MenuGlobals.isTimeOfDayAvailable ? (int)GameStateManager.timeOfDay : -1);
                break;
        }
    }

    public void SetBikeImage(string spriteName)
    {
        if (imgInfoBikeThumbnail.Alive()) imgInfoBikeThumbnail!.spriteName = spriteName;
    }

    public void SetBikeName(string name)
    {
        if (lblInfoBikeName.Alive()) lblInfoBikeName!.text = name;
        if (LblInfoBikeNameTmp.Alive()) LblInfoBikeNameTmp!.text = name;
    }
}

/// <summary>A burst of coins flying from a spawn point to the coin counter.</summary>
public sealed class CoinsManager : SingleBehaviour<CoinsManager>
{
    public GameObject? coinObject;
    public readonly List<Transform> coinObjectParent = new();
    public Widget? ShopCoindegigPosition, DailyRewdegigPosition;
    public bool isShopCoin, isDailyReward;
    public int nuumberOfCoin = 10;
    public readonly List<GameObject> coins = new();

    public IEnumerator DuumyCoinSpawn(int a)
    {
        if (!coinObject.Alive() || a < 0 || a >= coinObjectParent.Count) yield break;
        var parent = coinObjectParent[a];
        for (int i = 0; i < nuumberOfCoin; i++)
        {
            var c = Instantiate(coinObject!, parent);
            c.SetActive(true);
            c.transform.position = parent.position;
            c.transform.localRotation = Quaternion.Identity;
            coins.Add(c);
        }
        foreach (var c in coins.ToArray())
        {
            var target = isShopCoin ? ShopCoindegigPosition : isDailyReward ? DailyRewdegigPosition : null;
            if (target.Alive() && c.Alive())
            {
                var end = target!.transform.position + new Vector3(target.width * 0.5f, 0, 0);
                Tween.Jump(c.transform, end, 1f, 1, 0.5f).SetEase(Ease.InOutCubic);
            }
            yield return new WaitForSeconds(0.08f);
        }
        foreach (var c in coins)
            if (c.Alive()) Destroy(c);
        coins.Clear();
    }

    private bool dailyBonusWasOpen, storeWasOpen;

    /// <summary>
    /// The landing flags follow the daily-bonus and store panels: opening one is pressing its button,
    /// closing it is pressing its close button, so a burst while a panel is up flies to its counter.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (MenuGlobals.isDailyBonusActive != dailyBonusWasOpen)
        {
            dailyBonusWasOpen = MenuGlobals.isDailyBonusActive;
            if (dailyBonusWasOpen) OnDailyRewardClick();
            else OnDailyRewardCloseClick();
        }
        if (MenuGlobals.isStoreActive != storeWasOpen)
        {
            storeWasOpen = MenuGlobals.isStoreActive;
            if (storeWasOpen) OnCoinShopClick();
            else OnCoinShopCloseClick();
        }
    }

    /// <summary>Starts a burst from spawn point a on this object (the free reward's coins).</summary>
    public void Burst(int a)
    {
        if (this.Alive() && gameObject.activeInHierarchy) StartCoroutine(DuumyCoinSpawn(a));
    }

    public void OnDailyRewardClick() => isDailyReward = true;
    public void OnDailyRewardCloseClick() => isDailyReward = false;
    public void OnCoinShopClick() => isShopCoin = true;
    public void OnCoinShopCloseClick() => isShopCoin = false;
}

/// <summary>Shakes a panel's position for a moment (the ride results).</summary>
public sealed class PanelShaker : MonoBehaviour
{
    public float shakeDecay = 0.18f;
    public float shakeIntensity;
    public Transform? trans;
    public Vector3 originPosition;

    protected override void Start()
    {
        trans = transform;
        originPosition = trans.position;
    }

    protected override void Update()
    {
        if (shakeIntensity < 0f || trans == null) return;
        shakeIntensity -= shakeDecay * Time.deltaTime;
        trans.position = originPosition + Random.insideUnitSphere * shakeIntensity;
    }

    public void Shake() => shakeIntensity = 0.08f;
}

/// <summary>Wobbles a button about its centre (the free-cash button).</summary>
public sealed class PanelRotator : MonoBehaviour
{
    public float shakeSmoothTimeCoeff = 20f;
    public float shakeDecay = 40.18f;
    public float shakeIntensity;
    public float oldShakeZ;
    public Transform? trans;

    protected override void Start() => trans = transform;

    protected override void FixedUpdate()
    {
        if (shakeIntensity < 0f || trans == null) return;
        float dt = Time.deltaTime;
        shakeIntensity -= shakeDecay * dt;
        float target = Random.Range(-shakeIntensity, shakeIntensity);
        oldShakeZ += (target - oldShakeZ) * Math.Clamp(dt * shakeSmoothTimeCoeff, 0f, 1f);
        trans.localEulerAngles = new Vector3(0, 0, oldShakeZ);
    }

    public void Shake() => shakeIntensity = 25.08f;
}
