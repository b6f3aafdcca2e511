/*
 * Moves, scales and fades menu panels in two styles. The tween helpers start a position, scale or
 * alpha tween on each call and leave follow-up work, such as deactivating the object, to a
 * callback or coroutine. The movers instead run a small state machine in Update: a caller such as
 * the message box just flips isInside, and the object slides until state agrees with it. Resting
 * positions are recorded once, at start or first use, and off-screen positions are usually derived
 * from them through PanelMotion.OutOffset, so the layout must be in place before that moment.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.Tweening;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>The side through which a panel leaves the screen.</summary>
public enum ScreenOrientation
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>
/// Where a mover's object really is, as opposed to isInside, which says where it should be. Moving
/// covers both directions; isInside tells which one.
/// </summary>
public enum MenuItemMoveState
{
    Inside = 0,
    Outside = 1,
    Moving = 2,
}

/// <summary>
/// What a scaler does with alpha while it scales: None starts no alpha tween at all, the others
/// fade to 0 or to 1.
/// </summary>
public enum AlphaTweenType
{
    None = 0,
    ToZero = 1,
    ToOne = 2,
}

/// <summary>Shared pieces of the panel helpers.</summary>
public static class PanelMotion
{
    /// <summary>
    /// Interface units in one world unit of a mover's speed: the interface root is two world units
    /// high, so a speed of 5 crosses a 500-unit offset in under a third of a second, like the tweens.
    /// </summary>
    public const float UnitsPerWorldUnit = Screen.VirtualHeight / 2f;

    /// <summary>
    /// Returns the offset from the resting position to the off-screen one. With up = (0, 900, 0),
    /// Top gives (0, 900, 0) and Bottom gives (0, -900, 0). MenuItemMover.Update and Passed map
    /// sides to axes in the same way, so a new side has to be added in all three.
    /// </summary>
    public static Vector3 OutOffset(ScreenOrientation side, Vector3 right, Vector3 up) => side switch
    {
        ScreenOrientation.Left => -right,
        ScreenOrientation.Right => right,
        ScreenOrientation.Top => up,
        _ => -up,
    };

    internal static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    /// <summary>
    /// Sets the timing on a tween that has already begun and hands the same object back, so callers
    /// can still chain SetOnFinished on it.
    /// </summary>
    internal static T Eased<T>(T tween, float delay, TweenMethod method) where T : UITweener
    {
        tween.delay = delay;
        tween.method = method;
        return tween;
    }
}

/// <summary>Slides its object between an in and an out position with a position tween.</summary>
public sealed class MenuItemTweener : MonoBehaviour
{
    public bool startDeactive;
    public bool startOutside;
    public ScreenOrientation screenOrientation = ScreenOrientation.Left;
    public Vector3 moveUpVec = new(0, 1700, 0);
    public Vector3 moveRightVec = new(1700, 0, 0);
    /// <summary>
    /// When set, inPos and outPos are used as given; otherwise the scene position is the resting
    /// place and the out position is computed from the orientation.
    /// </summary>
    public bool useGenericPositions;
    public Vector3 inPos, outPos;
    public Transform? trans;
    public Vector3 inPosition, outPosition;
    public bool deactivateLater;

    /// <summary>
    /// Guards the one-time capture. Taking positions again during or after a slide would record a
    /// displaced position as the resting one.
    /// </summary>
    private bool positionsTaken;

    protected override void Start() => TakePositions(true);

    /// <summary>
    /// Runs from Start or from the first MoveIn or MoveOut, whichever comes first; later calls
    /// return at once.
    /// </summary>
    private void TakePositions(bool fromStart)
    {
        if (positionsTaken) return;
        positionsTaken = true;
        trans = transform;
        if (useGenericPositions)
        {
            inPosition = inPos;
            outPosition = outPos;
            trans.localPosition = startOutside ? outPosition : inPosition;
        }
        else
        {
            inPosition = trans.localPosition;
            outPosition = inPosition + PanelMotion.OutOffset(screenOrientation, moveRightVec, moveUpVec);
            if (startOutside) trans.localPosition = outPosition;
        }
        // Skipped when a move captured the positions first, so a panel already asked to move is
        // not switched off by its own Start.
        if (fromStart && startDeactive) gameObject.SetActive(false);
    }

    /// <summary>
    /// The tween starts from wherever the object is now. Activation comes first so that the object
    /// is live when the tween is attached.
    /// </summary>
    public void MoveIn(float delay, bool activateFirst, bool blockButtons)
    {
        if (activateFirst) gameObject.SetActive(true);
        if (blockButtons) MenuGlobals.BlockButtons();
        // A move asked before the first frame takes the scene positions first instead of flying to the origin.
        TakePositions(false);
        Debug.LogWarning("MoveIn:: " + gameObject.name + " this.inPosition : " + PanelMotion.Format(inPosition));
        PanelMotion.Eased(TweenPosition.Begin(gameObject, MenuGlobals.animationDuration, inPosition), delay, TweenMethod.EaseInOut);
    }

    public void MoveOut(float delay, bool deactivateLater)
    {
        TakePositions(false);
        Debug.Log("MoveOut:: " + gameObject.name);
        this.deactivateLater = deactivateLater;
        var tw = PanelMotion.Eased(TweenPosition.Begin(gameObject, MenuGlobals.animationDuration, outPosition), delay, TweenMethod.EaseInOut);
        tw.SetOnFinished(() =>
        {
            // Reads the field when the slide ends, not the argument of this call, so the value
            // stored by the latest MoveOut decides.
            if (this.deactivateLater) gameObject.SetActive(false);
        });
    }

    public void MoveInImmediately(bool activateFirst)
    {
        if (activateFirst) gameObject.SetActive(true);
        Debug.Log("MoveInImmediately:: " + gameObject.name);
        // Before the capture inPosition is still the zero vector, so the object is left where it
        // is rather than thrown to the origin; TakePositions places it later.
        if (positionsTaken) transform.localPosition = inPosition;
    }

    public void MoveOutImmediately()
    {
        Debug.Log("MoveOutImmediately:: " + gameObject.name);
        if (positionsTaken) transform.localPosition = outPosition;
    }
}

/// <summary>
/// Slides its object in or out each frame while <see cref="isInside"/> asks for it, on the clock that
/// keeps running while the game is paused. The optimized variant moves another object and hides it
/// while it is outside.
/// </summary>
public class MenuItemMover : MonoBehaviour
{
    public bool isAffectedByNotch;
    public bool startOutside;
    public ScreenOrientation screenOrientation = ScreenOrientation.Left;
    /// <summary>
    /// Replaces the X of moveRightVec and the Y of moveUpVec in Start. The side in use reads just
    /// one of the two vectors.
    /// </summary>
    public bool hasCustomMovement;
    public float customMoveHorizontal = 500f;
    public float customMoveVertical = 200f;
    /// <summary>
    /// The request: callers set this, and Update brings state into line over the following frames.
    /// It changes at once, while state lags behind until the slide is over.
    /// </summary>
    public bool isInside = true;
    public Vector3 moveUpVec = new(0, 200, 0);
    public Vector3 moveRightVec = new(500, 0, 0);
    public float moveSpeed = 5f;
    public Transform? trans;
    public bool isInitialied;
    public Vector3 startPosition;
    public MenuItemMoveState state = MenuItemMoveState.Inside;
    public Vector3 upVec = Vector3.UnitY, rightVec = Vector3.UnitX;

    /// <summary>The object that moves and, for the optimized mover, is hidden while outside.</summary>
    protected virtual GameObject Moved => gameObject;

    /// <summary>
    /// Whether the moved object is deactivated at the out position and activated again before it
    /// slides in.
    /// </summary>
    protected virtual bool HidesWhileOutside => false;

    protected override void Start()
    {
        trans = Moved.transform;
        // Update reads startPosition from localPosition on its first run, so a shift made before
        // then becomes part of the resting place. Optimized movers are excluded, so the flag has
        // no effect on them.
        if (isAffectedByNotch && Globals.hasNotch && this is not MenuItemMoverOptimized)
            trans.localPosition += new Vector3(Globals.notchShiftValue, 0, 0);
        if (hasCustomMovement)
        {
            moveRightVec.X = customMoveHorizontal;
            moveUpVec.Y = customMoveVertical;
        }
    }

    /// <summary>
    /// Recomputed on each read, so a changed side or vector takes effect at once. It is meaningful
    /// only after the first Update has stored startPosition.
    /// </summary>
    public Vector3 OutPosition => startPosition + PanelMotion.OutOffset(screenOrientation, moveRightVec, moveUpVec);

    protected override void Update()
    {
        var t = trans ??= Moved.transform;
        // First frame: the layout position becomes the resting place before the object is parked
        // outside. If isInside is already true, the code below starts the slide in within this
        // same call.
        if (!isInitialied)
        {
            startPosition = t.localPosition;
            if (startOutside)
            {
                t.localPosition = OutPosition;
                state = MenuItemMoveState.Outside;
                if (HidesWhileOutside) Moved.SetActive(false);
            }
            isInitialied = true;
        }

        // Returns when request and state agree. The Moving test is needed because a panel sliding
        // out has isInside false and state not Inside, which compare as equal; without it the
        // panel would stop halfway.
        if (isInside == (state == MenuItemMoveState.Inside) && state != MenuItemMoveState.Moving) return;

        float step = moveSpeed * MainManager.SmartRealTime * PanelMotion.UnitsPerWorldUnit;
        // Points opposite to OutOffset. The offset vectors must be positive along the axis used,
        // or Passed would be true on the first step and the panel would jump.
        var inward = screenOrientation switch
        {
            ScreenOrientation.Left => rightVec,
            ScreenOrientation.Right => -rightVec,
            ScreenOrientation.Top => -upVec,
            _ => upVec,
        };
        var outPos = OutPosition;
        // Each step is relative to the current position, so flipping isInside in mid-slide turns
        // the panel round from where it is.
        if (isInside && state != MenuItemMoveState.Inside)
        {
            if (state == MenuItemMoveState.Outside && HidesWhileOutside) Moved.SetActive(true);
            state = MenuItemMoveState.Moving;
            t.Translate(inward * step);
            var p = t.localPosition;
            if (Passed(p, startPosition, inwards: true))
            {
                // Removes the overshoot of the last step: with a target Y of 0, a panel from the
                // top that lands on -12 is put back to 0.
                t.localPosition = startPosition;
                state = MenuItemMoveState.Inside;
            }
        }
        else if (!isInside && state != MenuItemMoveState.Outside)
        {
            state = MenuItemMoveState.Moving;
            t.Translate(-inward * step);
            if (Passed(t.localPosition, outPos, inwards: false))
            {
                t.localPosition = outPos;
                state = MenuItemMoveState.Outside;
                if (HidesWhileOutside) Moved.SetActive(false);
            }
        }
    }

    /// <summary>Whether the moving coordinate has reached or passed the target in the direction of travel.</summary>
    private bool Passed(Vector3 p, Vector3 target, bool inwards) => (screenOrientation, inwards) switch
    {
        (ScreenOrientation.Left, true) => p.X >= target.X,
        (ScreenOrientation.Left, false) => p.X <= target.X,
        (ScreenOrientation.Right, true) => p.X <= target.X,
        (ScreenOrientation.Right, false) => p.X >= target.X,
        (ScreenOrientation.Top, true) => p.Y <= target.Y,
        (ScreenOrientation.Top, false) => p.Y >= target.Y,
        (_, true) => p.Y >= target.Y,
        (_, false) => p.Y <= target.Y,
    };
}

/// <summary>A mover of another object that is hidden while outside, so a closed panel costs nothing to draw.</summary>
public sealed class MenuItemMoverOptimized : MenuItemMover
{
    public GameObject? targetObj;

    /// <summary>
    /// Without a target it behaves like the plain mover, on its own object.
    /// </summary>
    protected override GameObject Moved => targetObj ?? gameObject;

    /// <summary>
    /// Hiding needs a targetObj, so that the object switched off can be a different one from the
    /// holder whose Update has to bring it back.
    /// </summary>
    protected override bool HidesWhileOutside => targetObj != null;
}

/// <summary>Grows or shrinks its object, optionally fading it, and can park it off screen.</summary>
public sealed class MenuItemScaler : MonoBehaviour
{
    public bool startOutside;
    public float scaleBig = 3f;
    public float scaleSmall = 1f;
    public bool startBig;
    public Transform? trans;
    public Vector3 orjPos;
    public Vector3 outPos = new(5000, 5000, 0);
    public bool blockButtons;
    public float delay;
    public bool goOutWhenFinished;
    public AlphaTweenType att;

    protected override void Start()
    {
        trans = transform;
        // Recorded before the object is parked at outPos, because StartStep uses it to bring the
        // object back.
        orjPos = trans.localPosition;
        if (startBig) trans.localScale = new Vector3(scaleBig);
        if (startOutside) trans.localPosition = outPos;
    }

    public void ScaleToBig(float delay, bool blockButtons, bool goOutWhenFinished, AlphaTweenType att) =>
        ScaleTo(scaleBig, delay, blockButtons, goOutWhenFinished, att);

    public void ScaleToSmall(float delay, bool blockButtons, bool goOutWhenFinished, AlphaTweenType att) =>
        ScaleTo(scaleSmall, delay, blockButtons, goOutWhenFinished, att);

    /// <summary>
    /// Stores the arguments in fields shared by both coroutines. They read the flags after their
    /// wait, so a second call made meanwhile changes what the waiting ones do.
    /// </summary>
    private void ScaleTo(float scale, float delay, bool blockButtons, bool goOutWhenFinished, AlphaTweenType att)
    {
        this.blockButtons = blockButtons;
        this.delay = delay;
        this.goOutWhenFinished = goOutWhenFinished;
        this.att = att;
        StartCoroutine(StartStep());
        StartCoroutine(FinishStep());
        PanelMotion.Eased(TweenScale.Begin(gameObject, MenuGlobals.animationDuration, new Vector3(scale)), delay, TweenMethod.EaseIn);
        if (att != AlphaTweenType.None)
            PanelMotion.Eased(TweenAlpha.Begin(gameObject, MenuGlobals.animationDuration, att == AlphaTweenType.ToOne ? 1f : 0f), delay, TweenMethod.EaseIn);
    }

    private IEnumerator StartStep()
    {
        // Delays of 0.1 s or less are not waited for here, although the tween still honours them:
        // with 0.05 the buttons are blocked and the object placed slightly before the scaling
        // begins.
        if (delay > 0.1f) yield return new WaitForSeconds(delay);
        if (blockButtons) MenuGlobals.BlockButtons();
        // Only objects with startOutside are returned to their resting place; others scale
        // wherever they stand.
        if (startOutside) transform.localPosition = orjPos;
    }

    private IEnumerator FinishStep()
    {
        // Covers the tween's own delay plus its duration, so the object is parked once the scaling
        // should be over.
        yield return new WaitForSeconds(delay + MenuGlobals.animationDuration);
        if (goOutWhenFinished) transform.localPosition = outPos;
    }
}

/// <summary>Pops its object in and out by scale and alpha.</summary>
public sealed class MenuItemShower : MonoBehaviour
{
    public bool startDeactive;
    public float inAlpha = 1f;
    public float outAlpha = 0.1f;
    public Vector3 inScale = Vector3.One;
    public Vector3 outScale = new(0.01f, 0.01f, 1f);
    public Transform? trans;
    public bool deactivateLater;

    protected override void Start()
    {
        trans = transform;
        if (startDeactive) gameObject.SetActive(false);
    }

    public void Show(float delay, bool activateFirst, bool blockButtons)
    {
        if (activateFirst) gameObject.SetActive(true);
        if (blockButtons) MenuGlobals.BlockButtons();
        // Resets the scale so that the object grows from outScale even if an earlier animation
        // left it at another size. Alpha is not reset.
        transform.localScale = outScale;
        PanelMotion.Eased(TweenScale.Begin(gameObject, MenuGlobals.animationDuration, inScale), delay, TweenMethod.EaseInOut);
        PanelMotion.Eased(TweenAlpha.Begin(gameObject, MenuGlobals.animationDuration, inAlpha), delay, TweenMethod.EaseInOut);
    }

    public void Close(float delay, bool deactivateLater)
    {
        this.deactivateLater = deactivateLater;
        PanelMotion.Eased(TweenScale.Begin(gameObject, MenuGlobals.animationDuration, outScale), delay, TweenMethod.EaseInOut);
        var alpha = PanelMotion.Eased(TweenAlpha.Begin(gameObject, MenuGlobals.animationDuration, outAlpha), delay, TweenMethod.EaseInOut);
        // Scale and alpha have the same delay and duration, so one callback on the alpha tween
        // marks the end of both.
        alpha.SetOnFinished(() =>
        {
            // The object may have been switched off by other code before the tween ended; the
            // coroutine is then neither needed nor started.
            if (this.deactivateLater && gameObject.activeInHierarchy) StartCoroutine(DeactivateSoon());
        });
    }

    private IEnumerator DeactivateSoon()
    {
        float waited = 0f;
        // Adds up frame times until at least 0.1 s has passed: with frames of 0.04 s that takes
        // three (0.04, 0.08, 0.12). SmartRealTime is the same clock the movers use.
        while (waited < 0.1f)
        {
            yield return null;
            waited += MainManager.SmartRealTime;
        }
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Sets the world position, while the other helpers here work with the local one.
    /// </summary>
    public void SetPosition(float x, float y, float z) => transform.position = new Vector3(x, y, z);
}

/// <summary>Fades its object in and out.</summary>
public sealed class MenuItemAlpha : MonoBehaviour
{
    public bool startInvisible;

    protected override void Start()
    {
        if (!startInvisible) return;
        // Fades to 0 over 0.01 s and deactivates in the callback, so the object is still active
        // for a moment after Start.
        var tw = PanelMotion.Eased(TweenAlpha.Begin(gameObject, 0.01f, 0f), 0f, TweenMethod.EaseInOut);
        tw.SetOnFinished(() => gameObject.SetActive(false));
    }

    public void Show(float delay, bool blockButtons)
    {
        // Needed because Hide and startInvisible both end by deactivating the object.
        gameObject.SetActive(true);
        if (blockButtons) MenuGlobals.BlockButtons();
        PanelMotion.Eased(TweenAlpha.Begin(gameObject, MenuGlobals.animationDuration, 1f), delay, TweenMethod.EaseInOut);
    }

    public void ShowImmediately()
    {
        gameObject.SetActive(true);
        TweenAlpha.Begin(gameObject, 0.01f, 1f);
    }

    public void Hide(float delay)
    {
        var tw = PanelMotion.Eased(TweenAlpha.Begin(gameObject, MenuGlobals.animationDuration, 0f), delay, TweenMethod.EaseInOut);
        tw.SetOnFinished(() => gameObject.SetActive(false));
    }
}
