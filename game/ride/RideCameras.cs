using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// The ride camera rig on the bike: follows the head anchor with a smoothed drift, lifts with the
/// wheelie, pushes forward on braking, widens with speed, looks left and right, and on a crash hands
/// the view to a thrown "Head" body until the reset.
/// </summary>
public sealed class CameraMover : MonoBehaviour
{
    public float strafeDamping = 3.5f;
    public float currentFollowDistance = -1f;
    public MotorMover? motorMover;
    public float oldStrafeX;
    public float oldStrafeZ;
    public float forwardDistance;
    public Transform? cameraTrans;
    public Transform? parentTrans;
    public GameObject? headObj;
    public Transform? headTrans;
    public Rigidbody? headRigid;
    public float wheelieHeightCoeff, wheelieStrafeCoeff;
    public float wheelieHeightTarget;
    public float maxLookAngle = 45f;
    public float currentLookAngle, targetLookAngle;
    public Transform? audioManagerTrans;
    /// <summary>The main camera's field of view as this rig sets it.</summary>
    public float fieldOfView = 60f;

    private InputController input = null!;
    private float previousLookAngle;

    protected override void Start()
    {
        cameraTrans ??= RideCameraLink.MainCameraTransform();
        audioManagerTrans = AudioManager.Instance.transform;
        motorMover = GetComponent<MotorMover>();
        if (motorMover != null)
        {
            wheelieHeightCoeff = motorMover.wheelieCamHeightCoeff;
            wheelieStrafeCoeff = motorMover.wheelieCamStrafeCoeff;
        }
        headObj = GameObject.FindWithTag("Head");
        headTrans = headObj?.transform;
        headRigid = headObj?.GetComponent<Rigidbody>();
        input = InputController.Instance;
    }

    public void LookLeft() => targetLookAngle = -maxLookAngle;
    public void LookRight() => targetLookAngle = maxLookAngle;
    public void LookForward() => targetLookAngle = 0f;

    /// <summary>Field of view for a speed in internal units: 60 at rest, wider with speed, never past 70.</summary>
    public static float FovForSpeed(float curSpeed) => Math.Clamp(curSpeed * 0.0333f + 60f, 60f, 70f);

    protected override void LateUpdate() => Follow(Time.deltaTime);

    internal void Follow(float dt)
    {
        var bike = motorMover;
        if (bike == null || cameraTrans == null || parentTrans == null) return;
        if (bike.IsFrozenAfterFinish)
        {
            fieldOfView = Mathf.Lerp(fieldOfView, 60f, Mathf.Clamp01(10f * dt));
            RideCameraLink.Apply(fieldOfView, bike.cameraFarDistance);
            return;
        }
        if (bike.isCrashed) return;

        float kmh = bike.GetSpeedKmh();
        if (bike.wheelieState == WheelieState.Preparing)
            forwardDistance = Mathf.Lerp(forwardDistance, 0.06f, Mathf.Clamp01(3f * dt));
        else if (input.brakePressed)
            forwardDistance = Mathf.Lerp(forwardDistance, Math.Min(GameStateManager.braking * kmh * 0.00001f, 0.15f), Mathf.Clamp01(4.5f * dt));
        else
            forwardDistance = Mathf.Lerp(forwardDistance, 0f, Mathf.Clamp01(0.5f * dt));

        fieldOfView = FovForSpeed(bike.curSpeed);

        float c = Math.Clamp(bike.curStrafe, -0.18f, 0.18f);
        if (bike.wheelieState == WheelieState.Wheeling)
            c = bike.isWheelingRight ? Math.Max(c, bike.curWheelieValue * wheelieStrafeCoeff) : Math.Min(c, -wheelieStrafeCoeff * bike.curWheelieValue);

        switch (bike.wheelieState)
        {
            case WheelieState.Wheeling:
                wheelieHeightTarget = Mathf.Lerp(wheelieHeightTarget, bike.curWheelieValue * wheelieHeightCoeff, Mathf.Clamp01(6f * dt));
                break;
            case WheelieState.Preparing:
                wheelieHeightTarget = Mathf.Lerp(wheelieHeightTarget, -0.1f, Mathf.Clamp01(3f * dt));
                break;
            default:
                wheelieHeightTarget = Mathf.Lerp(wheelieHeightTarget, bike.curWheelieValue * wheelieHeightCoeff, Mathf.Clamp01(2f * dt));
                break;
        }

        var q = Quaternion.Slerp(cameraTrans.rotation, parentTrans.rotation, Math.Clamp(strafeDamping * dt, 0f, 1f));
        var e = MathUtil.ToEuler(q);
        currentLookAngle = Mathf.Lerp(currentLookAngle, targetLookAngle, Mathf.Clamp01(4f * dt));
        cameraTrans.eulerAngles = new Vector3(e.X, currentLookAngle, e.Z);

        oldStrafeX = Mathf.Lerp(oldStrafeX, c + 0.004f * previousLookAngle, Mathf.Clamp01(strafeDamping * dt));
        previousLookAngle = currentLookAngle;
        var a = parentTrans.position;
        cameraTrans.position = new Vector3(a.X + oldStrafeX, a.Y + wheelieHeightTarget, a.Z + forwardDistance + (fieldOfView - 60f) / 120f + oldStrafeZ);

        if (GameStateManager.gameState == GameState.Running && audioManagerTrans != null) audioManagerTrans.localPosition = cameraTrans.localPosition;
        RideCameraLink.Apply(fieldOfView, bike.cameraFarDistance);
    }

    /// <summary>A crash throws the view: the camera rides the head body, pushed forward and up with a spin.</summary>
    public void Push()
    {
        if (cameraTrans == null || headTrans == null) return;
        headTrans.SetPositionAndRotation(cameraTrans.position, cameraTrans.rotation);
        cameraTrans.SetParent(headTrans, true);
        if (headRigid == null) return;
        headRigid.velocity = Vector3.Zero;
        headRigid.angularVelocity = Vector3.Zero;
        headRigid.WakeUp();
        float kmh = motorMover?.GetSpeedKmh() ?? 0f;
        float tilt = input != null ? input.tilt : 0f;
        var dir = Vector3.Normalize(new Vector3(0.2f * tilt, 0.8f, 1f));
        var r = Random.insideUnitSphere;
        var cp = cameraTrans.position;
        var at = new Vector3(cp.X + tilt - 0.5f * r.X, cp.Y - 0.5f - 0.5f * r.Y, cp.Z - 2f - 0.5f * r.Z);
        headRigid.AddForceAtPosition(dir * PushForce(kmh), at);
    }

    /// <summary>The crash throw's force: speed x 200, within [10000, 25000].</summary>
    public static float PushForce(float kmh) => Math.Clamp(kmh * 200f, 10000f, 25000f);

    /// <summary>Takes the view back from the head body and parks the body, its motion cleared.</summary>
    public void Reset()
    {
        if (cameraTrans != null)
        {
            cameraTrans.SetParent(null, true);
            if (parentTrans != null) cameraTrans.SetPositionAndRotation(parentTrans.position, parentTrans.rotation);
        }
        if (headTrans != null) headTrans.SetPositionAndRotation(new Vector3(0, 5, -1000), Quaternion.Identity);
        if (headRigid != null)
        {
            // A parked body that kept its velocities would fly off (or spin) on its own between crashes.
            headRigid.velocity = Vector3.Zero;
            headRigid.angularVelocity = Vector3.Zero;
            headRigid.Sleep();
        }
    }
}

/// <summary>
/// The shake on the main camera: a continuous speed-dependent wobble plus short kicks on impacts and
/// wheelie landings, applied through the camera's view matrix; it keeps the sky camera aligned.
/// </summary>
public sealed class CameraShaker : MonoBehaviour
{
    public float targetShakeAmount = 0.1f, targetRotationAmount = 0.1f, targetSpeed = 10f;
    public float curShakeAmount, curRotationAmount, curSpeed;
    public float damping = 8f;
    public float mod1, mod2, mod3;
    public float timer;
    public Vector3 seed;
    public Vector3 shakePosition;
    public Quaternion shakeRotation = Quaternion.Identity;
    /// <summary>The view matrix this frame (the shake on top of the camera's own pose).</summary>
    public Matrix4x4 viewMatrix = Matrix4x4.Identity;

    public void ShakeWithSpeed(float speed)
    {
        targetRotationAmount = 0.02f;
        targetShakeAmount = speed * 0.000005f;
        targetSpeed = speed + 20f;
    }

    public void CrashWithSpeed(float speed)
    {
        curRotationAmount = 0.2f;
        curShakeAmount = speed * 0.0005f;
        curSpeed = speed + 20f;
    }

    public void FallShake(float fallStrength)
    {
        curRotationAmount = 0.1f;
        curShakeAmount = fallStrength * 0.0005f;
        curSpeed = fallStrength * 0.001f;
    }

    protected override void LateUpdate() => Shake(Time.deltaTime);

    internal void Shake(float dt)
    {
        if (GameStateManager.gameState == GameState.Finished) targetShakeAmount = targetRotationAmount = 0f;
        float k = Mathf.Clamp01(damping * dt);
        curShakeAmount = Mathf.Lerp(curShakeAmount, targetShakeAmount, k);
        curRotationAmount = Mathf.Lerp(curRotationAmount, targetRotationAmount, k);
        curSpeed = Mathf.Lerp(curSpeed, targetSpeed, k);
        timer += dt * curSpeed;
        float s = MathF.Sin(timer), c = MathF.Cos(timer);
        shakePosition = curShakeAmount * new Vector3(mod1 * s, mod2 * c, mod3 * s);
        shakeRotation = Quaternion.Normalize(MathUtil.FromEuler(curRotationAmount * new Vector3(mod1 * c, mod2 * s, mod3 * c)));
        // View = (shake, with the z flip of a camera looking along +z) x world-to-camera of the pose.
        var shake = Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(shakeRotation) * Matrix4x4.CreateTranslation(-shakePosition);
        viewMatrix = transform.worldToLocalMatrix * shake;
        RideCameraLink.ApplyView(viewMatrix);
        if (timer > MathF.PI * 2f)
        {
            timer = 0f;
            seed = Random.insideUnitSphere;
            mod1 = seed.X <= 0.5f ? -1f : 1f;
            mod2 = seed.Y <= 0.5f ? -1f : 1f;
            mod3 = seed.Z <= 0.5f ? -1f : 1f;
        }
    }
}
