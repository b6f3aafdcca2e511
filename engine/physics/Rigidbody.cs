using System.Numerics;

namespace RozOvudu.Engine;

public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>Continuous acceleration, ignoring mass.</summary>
    Acceleration,
    /// <summary>Instant change of momentum.</summary>
    Impulse,
    /// <summary>Instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>
/// A single rigid body: mass, gravity, linear and angular drag, forces at points, and contact with
/// the ground plane of <see cref="Physics"/>. It moves its own transform after each physics step.
/// A kinematic body is moved by scripts only. Its shape against the ground is the box collider on
/// its object when there is one, else its centre of mass.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>Local offset of the centre of mass from the object's origin.</summary>
    public Vector3 centerOfMass;

    /// <summary>Angular speed limit in radians per second.</summary>
    public float maxAngularVelocity = 7f;

    /// <summary>Share of the normal speed kept when bouncing off the ground.</summary>
    public float bounciness = 0.15f;

    /// <summary>Ground friction coefficient.</summary>
    public float friction = 0.6f;

    private Vector3 linearVel;
    private Vector3 angularVel;

    /// <summary>World velocity; setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => linearVel;
        set
        {
            linearVel = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second; setting it wakes the body.</summary>
    public Vector3 angularVelocity
    {
        get => angularVel;
        set
        {
            angularVel = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    private Vector3 forceSum;
    private Vector3 torqueSum;
    private bool sleeping;
    private float restTime;

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        // A copy starts with nothing pending from its template.
        forceSum = torqueSum = Vector3.Zero;
        PhysicsWorld.Current.Add(this);
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    public bool IsSleeping() => sleeping;
    public void Sleep()
    {
        sleeping = true;
        linearVel = angularVel = Vector3.Zero;
    }

    public void WakeUp()
    {
        sleeping = false;
        restTime = 0f;
    }

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        WakeUp();
        float invMass = InverseMass;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: forceSum += force * SafeMass; break;
            case ForceMode.Impulse: velocity += force * invMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: torqueSum += ApplyInertia(torque); break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of the body at a world point (linear plus the turn).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    private float SafeMass => MathF.Max(mass, 1e-4f);
    private float InverseMass => 1f / SafeMass;

    /// <summary>Principal moments of inertia from the box collider's size (or a 0.25 m ball).</summary>
    private Vector3 LocalInertia()
    {
        var box = GetComponent<BoxCollider>();
        float m = SafeMass;
        if (box == null) return new Vector3(0.4f * m * 0.0625f);
        var s = Vector3.Abs(box.size * transform.lossyScale);
        s = Vector3.Max(s, new Vector3(0.01f));
        return new Vector3(
            m / 12f * (s.Y * s.Y + s.Z * s.Z),
            m / 12f * (s.X * s.X + s.Z * s.Z),
            m / 12f * (s.X * s.X + s.Y * s.Y));
    }

    private Vector3 ApplyInverseInertia(Vector3 worldVec)
    {
        var q = transform.rotation;
        var local = Vector3.Transform(worldVec, Quaternion.Inverse(q));
        local /= LocalInertia();
        return Vector3.Transform(local, q);
    }

    private Vector3 ApplyInertia(Vector3 worldVec)
    {
        var q = transform.rotation;
        var local = Vector3.Transform(worldVec, Quaternion.Inverse(q));
        local *= LocalInertia();
        return Vector3.Transform(local, q);
    }

    /// <summary>One physics step: forces, drag, motion, then ground contact.</summary>
    internal void Step(float dt)
    {
        if (isKinematic || dt <= 0f)
        {
            forceSum = torqueSum = Vector3.Zero;
            return;
        }
        if (sleeping)
        {
            forceSum = torqueSum = Vector3.Zero;
            return;
        }
        var t = transform;
        velocity += (forceSum * InverseMass + (useGravity ? Physics.gravity : Vector3.Zero)) * dt;
        angularVelocity += ApplyInverseInertia(torqueSum) * dt;
        forceSum = torqueSum = Vector3.Zero;

        velocity *= 1f / (1f + dt * MathF.Max(0f, drag));
        angularVelocity *= 1f / (1f + dt * MathF.Max(0f, angularDrag));
        float w = angularVelocity.Length();
        if (w > maxAngularVelocity) angularVelocity *= maxAngularVelocity / w;

        // Move about the centre of mass so an off-centre mass turns the body correctly.
        var com = worldCenterOfMass;
        var offset = t.position - com;
        var q = t.rotation;
        w = angularVelocity.Length();
        if (w > 1e-7f)
        {
            var dq = Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt);
            q = Quaternion.Normalize(dq * q);
            offset = Vector3.Transform(offset, dq);
        }
        com += velocity * dt;
        t.SetPositionAndRotation(com + offset, q);

        if (Physics.groundPlane) GroundContact(dt);
    }

    private void GroundContact(float dt)
    {
        var t = transform;
        Span<Vector3> points = stackalloc Vector3[8];
        int count;
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.WorldPose().Corners(points);
            count = 8;
        }
        else
        {
            points[0] = worldCenterOfMass;
            count = 1;
        }
        float ground = Physics.groundHeight;
        float deepest = 0f;
        for (int i = 0; i < count; i++) deepest = MathF.Max(deepest, ground - points[i].Y);
        if (deepest <= 0f)
        {
            restTime = 0f;
            return;
        }

        var n = Vector3.UnitY;
        float invMass = InverseMass;
        for (int iter = 0; iter < 4; iter++)
        {
            var com = worldCenterOfMass;
            for (int i = 0; i < count; i++)
            {
                if (points[i].Y > ground + 1e-4f) continue;
                var r = points[i] - com;
                var vel = velocity + Vector3.Cross(angularVelocity, r);
                float vn = Vector3.Dot(vel, n);
                if (vn >= 0f) continue;
                float e = vn < -1f ? bounciness : 0f;
                float denom = invMass + Vector3.Dot(n, Vector3.Cross(ApplyInverseInertia(Vector3.Cross(r, n)), r));
                float j = -(1f + e) * vn / denom;
                ApplyImpulse(n * j, r);

                vel = velocity + Vector3.Cross(angularVelocity, r);
                var vt = vel - n * Vector3.Dot(vel, n);
                float vtLen = vt.Length();
                if (vtLen < 1e-6f) continue;
                var tdir = vt / vtLen;
                float denomT = invMass + Vector3.Dot(tdir, Vector3.Cross(ApplyInverseInertia(Vector3.Cross(r, tdir)), r));
                float jt = MathF.Min(vtLen / denomT, friction * j);
                ApplyImpulse(-tdir * jt, r);
            }
        }
        t.position += n * deepest;

        if (velocity.LengthSquared() < 0.01f && angularVelocity.LengthSquared() < 0.01f)
        {
            restTime += dt;
            if (restTime > 0.5f) Sleep();
        }
        else restTime = 0f;
    }

    private void ApplyImpulse(Vector3 impulse, Vector3 r)
    {
        velocity += impulse * InverseMass;
        angularVelocity += ApplyInverseInertia(Vector3.Cross(r, impulse));
    }
}
