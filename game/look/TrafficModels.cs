/*
 * Builds and caches the meshes of the traffic's vehicles from a kind, a variant and a size. For is
 * the way in: under a lock it looks for a matching body, and on a miss it runs Build twice, at
 * full detail and then at 0.4 of it, keeping just the body mesh of the second run as the far copy.
 * Build picks a builder, which adds its shapes to one MeshBuilder and returns a Body. The two runs
 * differ only through the per-thread detail, read by S, so it must be set before a build starts.
 * The builders also share the MeshBuilder's current sub-mesh: Footprint and Lamps change it, while
 * Bumpers adds to whichever is selected.
 */
using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// The traffic's bodies in world units, facing +z with the wheels on y = 0, sized to the vehicle's
/// half width and front length: hatchbacks, saloons, SUVs and pickups, vans, buses and coaches,
/// box lorries and tankers. A body has three sub-meshes: paint, lamps (glowing in their own colours:
/// white heads, red tails, amber corners) and trim (glass, bumpers, grille, chassis). Wheels are
/// separate small meshes so they can turn, and every piece stays small enough to be drawn in one
/// batch with the rest of the traffic.
/// </summary>
public static class TrafficModels
{
    /// <summary>
    /// Handed to MeshBuilder.SubMesh. The choice holds for the shapes added after it, so a builder
    /// has to switch again before it adds a part of another group.
    /// </summary>
    public const int PaintSub = 0, LampsSub = 1, TrimSub = 2;

    /// <summary>
    /// Read and written only inside the lock in For. Entries are not removed, so a body lives on
    /// after the vehicles that used it.
    /// </summary>
    private static readonly Dictionary<string, Body> cache = new();

    /// <summary>How finely round surfaces are divided while a body is built (the far copy uses fewer corners).</summary>
    [ThreadStatic] private static float detail;

    /// <summary>
    /// Scales a corner count by the current detail, but never below 4, so a round part keeps some
    /// volume. At 0.4, S(14) gives 5.6, so 6, while S(8) gives 3.2, so 3, which is raised to 4. A
    /// thread that has not set the detail reads 0, which counts as full detail. Counts written
    /// without S, and plain boxes, are the same in both copies.
    /// </summary>
    private static int S(int segments) => Math.Max(4, (int)MathF.Round(segments * (detail <= 0f ? 1f : detail)));

    /// <summary>Beyond this distance from the camera a vehicle shows its far copy, without turning wheels.</summary>
    public const float FarDistance = 55f;

    /// <summary>
    /// These colours are given to the shapes themselves, so parts as different as glass, bumpers
    /// and number plates can share the trim sub-mesh.
    /// </summary>
    private static readonly Color Glass = new(0.1f, 0.13f, 0.18f);
    private static readonly Color Rubber = new(0.06f, 0.06f, 0.065f);
    private static readonly Color Bumper = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Chassis = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Plate = new(0.9f, 0.9f, 0.85f);
    private static readonly Color Rim = new(0.62f, 0.64f, 0.68f);
    private static readonly Color HeadLamp = new(1f, 0.96f, 0.85f);
    private static readonly Color TailLamp = new(0.85f, 0.05f, 0.04f);
    private static readonly Color Amber = new(1f, 0.55f, 0.08f);

    /// <summary>A built body: its mesh, its wheels' places and radius, and how high its lamps sit.</summary>
    public sealed class Body
    {
        /// <summary>
        /// Filled in by the builder, whereas the far mesh stays null until For has finished its
        /// second run.
        /// </summary>
        public Mesh mesh = null!;
        /// <summary>The same body with few corners, for far away.</summary>
        public Mesh far = null!;
        /// <summary>
        /// One mesh for all the wheels of the body, centred on its own axle along x, so it can be
        /// placed at each entry of the wheel places and turned there.
        /// </summary>
        public Mesh wheel = null!;
        /// <summary>
        /// Wheel centres in the body's space, front pair first and negative x first in each pair.
        /// Their height equals the wheel radius, which rests the tyres on y = 0. A lorry has six,
        /// so go by the array's length and not by four.
        /// </summary>
        public Vector3[] wheels = Array.Empty<Vector3>();
        public float wheelRadius;
        /// <summary>
        /// The same heights the builder passes to Lamps. Change both together, or whatever is
        /// placed by these values will miss the lamps in the mesh.
        /// </summary>
        public float headLampY, tailLampY;
        public string name = "";
    }

    /// <summary>The body of a pool vehicle: its kind, a variant (the pool's colour index picks it), and its size.</summary>
    public static Body For(string kind, int variant, float halfWidth, float frontLength)
    {
        // The sizes are rounded to two decimals, so half widths of 0.951 and 0.954 share one body,
        // built at the exact size of whichever came first. An odd negative variant gives -1, which
        // has its own key but builds the same shape as 0.
        string key = $"{kind}/{variant % 2}/{halfWidth:F2}/{frontLength:F2}";
        lock (cache)
        {
            // Callers with the same key get the same Body object, so a change to its meshes or
            // arrays would show on all of their vehicles.
            if (cache.TryGetValue(key, out var b)) return b;
            detail = 1f;
            b = Build(kind, variant % 2, halfWidth, frontLength);
            // The far copy: the same shape with few corners, for the many vehicles far down the road.
            detail = 0.4f;
            // The second run builds a whole Body, wheel included, but only its mesh is kept. The
            // wheel that vehicles use therefore comes from the full-detail run.
            b.far = Build(kind, variant % 2, halfWidth, frontLength).mesh;
            // Put back to full so that a later build on this thread does not start with the far
            // copy's coarse setting.
            detail = 1f;
            cache[key] = b;
            return b;
        }
    }

    /// <summary>
    /// Kinds are matched exactly, and a kind not listed here becomes a saloon or an estate. A van
    /// ignores its variant, and an "suv" of variant 1 is a pickup, with a builder of its own.
    /// </summary>
    private static Body Build(string kind, int variant, float hw, float fl) => kind switch
    {
        "bus" => Bus(variant == 1, hw, fl),
        "truck" => Lorry(variant == 1, hw, fl),
        "van" => Van(hw, fl),
        "suv" => variant == 1 ? Pickup(hw, fl) : Car(CarStyle.Suv, hw, fl),
        "hatch" => Car(variant == 1 ? CarStyle.Hatch : CarStyle.SmallHatch, hw, fl),
        _ => Car(variant == 1 ? CarStyle.Estate : CarStyle.Saloon, hw, fl),
    };

    /// <summary>
    /// Picks the proportions in Car. An estate shares the saloon's belt, roof and bonnet, and
    /// differs in its short boot (0.2 against 1.3) and steep rear screen (0.25 against 1.1). The
    /// names also go into the names of the body and its mesh.
    /// </summary>
    private enum CarStyle { SmallHatch, Hatch, Saloon, Estate, Suv }

    /// <summary>A wheel turning about x: a rounded tyre closing in to a rim on each side, few corners (there are dozens on the road).</summary>
    private static Mesh Wheel(float r, float w)
    {
        var b = new MeshBuilder();
        // Each profile point is a distance from the axle and a place along it. The tread is the
        // flat part at the full radius r, and the shoulders drop to 0.88 r at the tyre's sides.
        b.Lathe(Vector3.Zero, Vector3.UnitX, new Vector2[]
        {
            new(r * 0.6f, -w * 0.5f), new(r * 0.88f, -w * 0.5f), new(r, -w * 0.28f), new(r, w * 0.28f), new(r * 0.88f, w * 0.5f), new(r * 0.6f, w * 0.5f),
        }, Rubber, S(10));
        // Turning the axis with the side makes both rims bulge outwards. The rim starts at 0.62 r
        // and 0.01 inside the tyre's face, so it overlaps the tyre's opening at 0.6 r and leaves
        // no gap to see through.
        foreach (float side in new[] { -1f, 1f })
            b.Lathe(new Vector3(side * w * 0.5f, 0, 0), Vector3.UnitX * side, new Vector2[] { new(r * 0.62f, -0.01f), new(r * 0.45f, 0.02f), new(r * 0.12f, 0.04f) }, Rim, 8, 1f, true);
        return b.Build("TrafficWheel");
    }

    /// <summary>
    /// Adds head, amber and tail lamps on both sides, and leaves the lamps sub-mesh selected on
    /// return. Trim or paint added afterwards needs its own SubMesh call first.
    /// </summary>
    private static void Lamps(MeshBuilder b, float w, float front, float rear, float headY, float tailY, float lampW, bool wideTail = false)
    {
        b.SubMesh(LampsSub);
        foreach (float x in new[] { -1f, 1f })
        {
            b.Ellipsoid(new Vector3(x * (w - lampW * 0.9f), headY, front - 0.04f), new Vector3(lampW * 0.7f, 0.14f, 0.12f), HeadLamp, S(8), 3);
            b.Ellipsoid(new Vector3(x * (w - 0.12f), headY, front - 0.2f), new Vector3(0.06f, 0.08f, 0.12f), Amber, S(6), 2);
            // A wide tail lamp moves inwards by the same 0.4 lamp widths that its size gains, so
            // it grows towards the middle of the vehicle and not out past its side.
            b.Ellipsoid(new Vector3(x * (w - lampW * (wideTail ? 1.2f : 0.8f)), tailY, rear + 0.04f), new Vector3(lampW * (wideTail ? 1f : 0.6f), 0.13f, 0.1f), TailLamp, S(8), 3);
        }
    }

    /// <summary>
    /// z0 is the rear axle and z1 the front one, yet the front pair comes first in the result.
    /// </summary>
    private static Vector3[] FourWheels(float w, float z0, float z1, float r) => new[]
    {
        new Vector3(-w, r, z1), new Vector3(w, r, z1), new Vector3(-w, r, z0), new Vector3(w, r, z0),
    };

    private static Body Car(CarStyle style, float hw, float fl)
    {
        var b = new MeshBuilder();
        float W = hw * 0.92f, L = fl;
        Footprint(b, W, L);
        float wheelR = style == CarStyle.Suv ? 0.62f : 0.5f;
        // The underside hangs below the wheel's centre, and the paint has no arches cut out. The
        // wheels pass through the body and show where they stand proud of it or hang below.
        float bottom = wheelR * 0.55f;
        float belt = style switch { CarStyle.Suv => 1.75f, CarStyle.SmallHatch => 1.3f, _ => 1.35f };
        float roof = style switch { CarStyle.Suv => 2.75f, CarStyle.SmallHatch => 2.25f, CarStyle.Hatch => 2.2f, _ => 2.12f };
        float hood = style switch { CarStyle.Suv => 1.7f, CarStyle.SmallHatch => 1.3f, _ => 1.75f };
        float boot = style switch { CarStyle.Saloon => 1.3f, CarStyle.Suv => 0.15f, CarStyle.Estate => 0.2f, _ => 0.25f };
        float rearSlope = style switch { CarStyle.Saloon => 1.1f, CarStyle.Hatch => 0.7f, CarStyle.SmallHatch => 0.45f, _ => 0.25f };
        float frontSlope = style == CarStyle.Suv ? 0.9f : 1.3f;

        b.SubMesh(PaintSub);
        float mid = (bottom + belt) * 0.5f, half = (belt - bottom) * 0.5f;
        // Sections run from tail to nose, each with its centre, half width, half height and a
        // corner exponent. For a saloon the belt is 1.35 and the underside 0.275, so mid is 0.8125
        // and half 0.5375. The last section then tops out at about 0.94 with its underside near
        // 0.29: the bonnet falls while the floor stays almost level.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, mid - 0.05f, -L), W * 0.94f, half * 0.8f, 4f),
            new(new Vector3(0, mid, -L + 0.35f), W, half, 5f),
            new(new Vector3(0, mid, L - hood), W, half, 5f),
            new(new Vector3(0, mid - 0.1f, L - 0.35f), W * 0.98f, half * 0.85f, 5f),
            new(new Vector3(0, mid - 0.2f, L), W * 0.9f, half * 0.6f, 4f),
        }, Color.white, S(14));
        // Roof panel over the glasshouse.
        float cabinRear = -L + boot, cabinFront = L - hood;
        // The flat of the roof runs from rz0 to rz1, and both move with the length. Boot, bonnet
        // and slopes are fixed sizes adding up to 5.45 for a saloon, so its front length must
        // exceed 2.725 to keep rz0 behind rz1. At a length of 4 the flat runs from -1.6 to 0.95.
        float rz0 = cabinRear + rearSlope, rz1 = cabinFront - frontSlope;
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, roof - 0.02f, rz0 - 0.1f), W * 0.78f, 0.04f, 4f),
            new(new Vector3(0, roof + 0.02f, (rz0 + rz1) * 0.5f), W * 0.82f, 0.06f, 4f),
            new(new Vector3(0, roof - 0.02f, rz1 + 0.1f), W * 0.78f, 0.04f, 4f),
        }, Color.white, S(10), false);

        b.SubMesh(TrimSub);
        // The glasshouse: windscreen, side windows and rear screen as one dark surface.
        float gm = (belt + roof) * 0.5f, gh = (roof - belt) * 0.5f;
        // The glass starts and ends as a thin strip at the belt and rises to full height between
        // rz0 and rz1. The painted roof panel reaches 0.1 past both ends of that flat part, so it
        // caps the glass.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, belt + 0.04f, cabinRear), W * 0.9f, 0.05f, 4f),
            new(new Vector3(0, gm, cabinRear + rearSlope * 0.6f), W * 0.86f, gh * 0.9f, 4f),
            new(new Vector3(0, gm, rz0), W * 0.82f, gh, 4f),
            new(new Vector3(0, gm, rz1), W * 0.82f, gh, 4f),
            new(new Vector3(0, gm - 0.05f, cabinFront - frontSlope * 0.35f), W * 0.87f, gh * 0.75f, 4f),
            new(new Vector3(0, belt + 0.04f, cabinFront), W * 0.92f, 0.05f, 4f),
        }, Glass, S(12), false);
        Bumpers(b, W, L, bottom + 0.15f);
        b.Box(new Vector3(0, mid - 0.05f, L + 0.01f), new Vector3(W * 0.8f, 0.25f, 0.04f), Chassis);
        b.Box(new Vector3(0, bottom + 0.35f, -L - 0.02f), new Vector3(0.9f, 0.22f, 0.03f), Plate);
        // Wing mirrors.
        foreach (float x in new[] { -1f, 1f })
            b.Box(new Vector3(x * (W + 0.12f), belt + 0.12f, cabinFront - 0.2f), new Vector3(0.22f, 0.16f, 0.12f), Bumper);

        // The head lamps end up at mid - 0.05, level with the dark grille box added above.
        float headY = mid + 0.05f, tailY = mid + 0.15f;
        Lamps(b, W, L, -L, headY - 0.1f, tailY, 0.32f, style == CarStyle.Saloon);
        float wz = L - 1.05f;
        // A wheel 0.42 wide, centred at W - 0.2, has its outer tyre face at W + 0.01, just clear
        // of the paint. Keep the two numbers in step, or the wheels sink into the body.
        return new Body
        {
            name = "Car" + style, mesh = b.Build("Traffic" + style), wheel = Wheel(wheelR, 0.42f), wheelRadius = wheelR,
            wheels = FourWheels(W - 0.2f, -wz, wz, wheelR), headLampY = headY - 0.1f, tailLampY = tailY,
        };
    }

    /// <summary>
    /// The contact shadow: a dark patch on the road right under the body, part of the body's own
    /// mesh so it costs nothing to draw (the sun's soft shadow beside it is the vehicle's own object).
    /// </summary>
    private static void Footprint(MeshBuilder b, float W, float L)
    {
        // Selects trim, so a builder must choose its paint sub-mesh after calling this. The small
        // height above y = 0 keeps the patch from flickering against the road surface.
        b.SubMesh(TrimSub);
        const float y = 0.03f;
        b.Quad(new Vector3(-W * 1.04f, y, -L * 1.0f), new Vector3(-W * 1.04f, y, L * 1.0f), new Vector3(W * 1.04f, y, L * 1.0f), new Vector3(W * 1.04f, y, -L * 1.0f),
            Vector3.UnitY, new Color(0.02f, 0.02f, 0.025f));
    }

    private static void Bumpers(MeshBuilder b, float W, float L, float y)
    {
        // Each bumper is lofted across the width and bows outwards: with L = 4 its ends lie at
        // 3.94 and its middle at 4.06. The sign makes the rear one bow backwards in the same way.
        foreach (float z in new[] { -L, L })
            b.Loft(new LoftSection[]
            {
                new(new Vector3(-W * 1.0f, y, z * 0.985f), 0.12f, 0.14f, 3f),
                new(new Vector3(0, y, z + MathF.Sign(z) * 0.06f), 0.12f, 0.15f, 3f),
                new(new Vector3(W * 1.0f, y, z * 0.985f), 0.12f, 0.14f, 3f),
            }, Bumper, S(8), false);
    }

    private static Body Pickup(float hw, float fl)
    {
        var b = new MeshBuilder();
        float W = hw * 0.92f, L = fl, wheelR = 0.62f, bottom = wheelR * 0.6f, belt = 1.8f, roof = 2.75f;
        Footprint(b, W, L);
        // The cab's back stays at this z whatever the length, while the windscreen's top follows
        // the nose at L - 2.5. The front length must therefore exceed about 2.35 for the roof's
        // sections to stay in order.
        float cabRear = -0.2f, hood = 1.6f;
        float mid = (bottom + belt) * 0.5f, half = (belt - bottom) * 0.5f;
        b.SubMesh(PaintSub);
        // Cab and bonnet.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, mid, cabRear), W, half, 5f),
            new(new Vector3(0, mid, L - hood), W, half, 5f),
            new(new Vector3(0, mid - 0.1f, L - 0.3f), W * 0.98f, half * 0.85f, 5f),
            new(new Vector3(0, mid - 0.2f, L), W * 0.92f, half * 0.6f, 4f),
        }, Color.white, S(14));
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, roof, cabRear + 0.05f), W * 0.84f, 0.05f, 4f),
            new(new Vector3(0, roof + 0.02f, L - hood - 0.9f), W * 0.84f, 0.06f, 4f),
        }, Color.white, S(10));
        // The load bed: floor, sides and tailgate.
        float bedTop = belt + 0.05f, bedBottom = bottom + 0.25f;
        foreach (float x in new[] { -1f, 1f })
            b.Box(new Vector3(x * (W - 0.06f), (bedTop + bedBottom) * 0.5f, (cabRear - L) * 0.5f), new Vector3(0.12f, bedTop - bedBottom, -L - cabRear), Color.white);
        b.Box(new Vector3(0, (bedTop + bedBottom) * 0.5f, -L + 0.06f), new Vector3(W * 2f, bedTop - bedBottom, 0.12f), Color.white);
        b.SubMesh(TrimSub);
        b.Box(new Vector3(0, bedBottom + 0.05f, (cabRear - L) * 0.5f), new Vector3(W * 2f - 0.2f, 0.1f, -L - cabRear - 0.1f), Chassis);
        float gm = (belt + roof) * 0.5f, gh = (roof - belt) * 0.5f;
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, gm, cabRear + 0.02f), W * 0.84f, gh, 4f),
            new(new Vector3(0, gm, L - hood - 0.9f), W * 0.84f, gh, 4f),
            new(new Vector3(0, gm - 0.05f, L - hood - 0.35f), W * 0.88f, gh * 0.7f, 4f),
            new(new Vector3(0, belt + 0.04f, L - hood), W * 0.92f, 0.05f, 4f),
        }, Glass, S(12), false);
        Bumpers(b, W, L, bottom + 0.15f);
        Lamps(b, W, L, -L, mid, bedTop - 0.3f, 0.3f);
        float wz = L - 1.2f;
        // The rear axle sits 0.3 nearer the middle than the front one: with L = 4 the axles are at
        // 2.8 and -2.5.
        return new Body
        {
            name = "Pickup", mesh = b.Build("TrafficPickup"), wheel = Wheel(wheelR, 0.48f), wheelRadius = wheelR,
            wheels = FourWheels(W - 0.2f, -wz + 0.3f, wz, wheelR), headLampY = mid, tailLampY = bedTop - 0.3f,
        };
    }

    private static Body Van(float hw, float fl)
    {
        var b = new MeshBuilder();
        float W = hw * 0.92f, L = fl, wheelR = 0.55f, bottom = wheelR * 0.6f, roof = 3.25f, belt = 1.85f;
        Footprint(b, W, L);
        float nose = 1.1f;
        b.SubMesh(PaintSub);
        // One hull serves for load space, cab and nose. The underside stays at 0.33 over the first
        // three sections, while the top drops from 3.25 to 2.05 within one unit of length, which
        // makes the windscreen's slope. The last section is the blunt nose, topping out near 1.65.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, (bottom + roof) * 0.5f, -L), W * 0.98f, (roof - bottom) * 0.5f, 6f),
            new(new Vector3(0, (bottom + roof) * 0.5f, L - nose - 0.8f), W, (roof - bottom) * 0.5f, 6f),
            new(new Vector3(0, (bottom + belt) * 0.5f + 0.1f, L - nose + 0.2f), W, (belt - bottom) * 0.5f + 0.1f, 5f),
            new(new Vector3(0, (bottom + belt) * 0.5f - 0.05f, L), W * 0.94f, (belt - bottom) * 0.4f, 4f),
        }, Color.white, S(14));
        b.SubMesh(TrimSub);
        // Windscreen and the cab's side windows; rear doors' windows.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, (belt + roof) * 0.5f - 0.05f, L - nose - 1.7f), W + 0.01f, (roof - belt) * 0.38f, 6f),
            new(new Vector3(0, (belt + roof) * 0.5f - 0.05f, L - nose - 0.75f), W + 0.01f, (roof - belt) * 0.38f, 6f),
            new(new Vector3(0, belt + 0.25f, L - nose + 0.1f), W * 0.96f, 0.2f, 5f),
        }, Glass, S(12), false);
        // Each window spans 0.1 W to 0.9 W, leaving a painted strip in the middle for the door
        // seam added next.
        foreach (float x in new[] { -0.5f, 0.5f })
            b.Box(new Vector3(x * W, (belt + roof) * 0.5f, -L - 0.02f), new Vector3(W * 0.8f, 0.6f, 0.04f), Glass);
        b.Box(new Vector3(0, (bottom + roof) * 0.5f, -L - 0.03f), new Vector3(0.05f, roof - bottom - 0.2f, 0.04f), Bumper);
        Bumpers(b, W, L, bottom + 0.15f);
        b.Box(new Vector3(0, (bottom + belt) * 0.5f, L + 0.01f), new Vector3(W * 1.1f, 0.3f, 0.04f), Chassis);
        b.Box(new Vector3(0, bottom + 0.35f, -L - 0.05f), new Vector3(0.9f, 0.22f, 0.03f), Plate);
        float headY = (bottom + belt) * 0.5f + 0.15f;
        Lamps(b, W, L, -L, headY, belt - 0.2f, 0.3f);
        float wz = L - 1.2f;
        return new Body
        {
            name = "Van", mesh = b.Build("TrafficVan"), wheel = Wheel(wheelR, 0.45f), wheelRadius = wheelR,
            wheels = FourWheels(W - 0.22f, -wz + 0.2f, wz, wheelR), headLampY = headY, tailLampY = belt - 0.2f,
        };
    }

    private static Body Bus(bool coach, float hw, float fl)
    {
        var b = new MeshBuilder();
        float W = hw * 0.94f, L = fl, wheelR = 0.62f, bottom = 0.45f, roof = 4.4f;
        Footprint(b, W, L);
        // A coach has its windows 0.4 higher than a bus, and both share the same upper edge at
        // 3.95.
        float winLow = coach ? 2.1f : 1.7f, winHigh = roof - 0.45f;
        b.SubMesh(PaintSub);
        // A coach starts to narrow 0.9 before its nose and drops its front section, so its roof
        // line ends near 4.10 where a bus ends near 4.34.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, (bottom + roof) * 0.5f, -L), W * 0.97f, (roof - bottom) * 0.5f * 0.97f, 7f),
            new(new Vector3(0, (bottom + roof) * 0.5f, -L + 0.3f), W, (roof - bottom) * 0.5f, 8f),
            new(new Vector3(0, (bottom + roof) * 0.5f, L - (coach ? 0.9f : 0.3f)), W, (roof - bottom) * 0.5f, 8f),
            new(new Vector3(0, (bottom + roof) * 0.5f - (coach ? 0.1f : 0f), L), W * 0.97f, (roof - bottom) * 0.5f * (coach ? 0.9f : 0.97f), 7f),
        }, Color.white, S(16));
        b.SubMesh(TrimSub);
        // A band of windows down each side, the windscreen and the rear window.
        foreach (float x in new[] { -1f, 1f })
        {
            // The band runs from -L + 1 to L - 1.4. The pillars stand 0.015 further out than this
            // glass, so they are not hidden in it.
            b.Box(new Vector3(x * (W + 0.01f), (winLow + winHigh) * 0.5f, -0.2f), new Vector3(0.04f, winHigh - winLow, L * 2f - 2.4f), Glass);
            // Pillars between the panes.
            for (float z = -L + 1.6f; z < L - 1.5f; z += 2.2f)
                b.Box(new Vector3(x * (W + 0.025f), (winLow + winHigh) * 0.5f, z), new Vector3(0.04f, winHigh - winLow, 0.16f), Bumper);
        }
        // The added height and the lowered centre cancel at the top, so the windscreen ends level
        // with the side windows but reaches 0.4 lower: 1.3 to 3.95 on a bus.
        b.Box(new Vector3(0, (winLow + winHigh) * 0.5f - 0.2f, L + 0.02f), new Vector3(W * 1.8f, winHigh - winLow + 0.4f, 0.04f), Glass);
        b.Box(new Vector3(0, winHigh - 0.3f, -L - 0.02f), new Vector3(W * 1.5f, 0.8f, 0.04f), Glass);
        // The glazed doors of a bus are on the positive x side alone, one pair near the nose and
        // one near the middle.
        if (!coach)
            foreach (float z in new[] { L - 1.3f, -0.5f })
                b.Box(new Vector3(W + 0.02f, (bottom + winHigh) * 0.5f, z), new Vector3(0.04f, winHigh - bottom - 0.2f, 1.2f), Glass);
        b.Box(new Vector3(0, bottom + 0.2f, L + 0.04f), new Vector3(W * 2f, 0.4f, 0.1f), Bumper);
        b.Box(new Vector3(0, bottom + 0.2f, -L - 0.04f), new Vector3(W * 2f, 0.4f, 0.1f), Bumper);
        b.Box(new Vector3(0, bottom + 0.1f, 0), new Vector3(W * 1.9f, 0.2f, L * 2f - 0.2f), Chassis);
        b.SubMesh(LampsSub);
        // The destination sign glows amber over the windscreen.
        b.Box(new Vector3(0, roof - 0.25f, L + 0.03f), new Vector3(W * 1.4f, 0.32f, 0.04f), Amber);
        Lamps(b, W, L, -L, bottom + 0.65f, bottom + 0.9f, 0.3f, true);
        float wz = L - 2.2f;
        return new Body
        {
            name = coach ? "Coach" : "Bus", mesh = b.Build(coach ? "TrafficCoach" : "TrafficBus"), wheel = Wheel(wheelR, 0.5f), wheelRadius = wheelR,
            wheels = FourWheels(W - 0.3f, -wz + 1f, wz - 0.3f, wheelR), headLampY = bottom + 0.65f, tailLampY = bottom + 0.9f,
        };
    }

    private static Body Lorry(bool tanker, float hw, float fl)
    {
        var b = new MeshBuilder();
        float W = hw * 0.94f, L = fl, wheelR = 0.66f, bottom = 0.55f;
        Footprint(b, W, L);
        float cabLen = 2.6f, cabRoof = 3.9f, cabRear = L - cabLen;
        b.SubMesh(PaintSub);
        // Cab: a tall rounded box with a sloping face.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, (bottom + cabRoof) * 0.5f, cabRear), W, (cabRoof - bottom) * 0.5f, 7f),
            new(new Vector3(0, (bottom + cabRoof) * 0.5f, L - 0.3f), W, (cabRoof - bottom) * 0.5f, 7f),
            new(new Vector3(0, (bottom + cabRoof) * 0.5f - 0.05f, L), W * 0.96f, (cabRoof - bottom) * 0.5f * 0.95f, 6f),
        }, Color.white, S(14));
        b.SubMesh(TrimSub);
        b.Box(new Vector3(0, cabRoof - 0.9f, L + 0.02f), new Vector3(W * 1.8f, 1.1f, 0.04f), Glass);
        foreach (float x in new[] { -1f, 1f })
            b.Box(new Vector3(x * (W + 0.01f), cabRoof - 0.9f, L - 0.7f), new Vector3(0.04f, 0.9f, 0.9f), Glass);
        b.Box(new Vector3(0, bottom + 0.9f, L + 0.03f), new Vector3(W * 1.4f, 0.7f, 0.04f), Chassis);
        b.Box(new Vector3(0, bottom + 0.25f, L + 0.05f), new Vector3(W * 2f, 0.4f, 0.1f), Bumper);
        // Chassis rails and the load.
        b.Box(new Vector3(0, bottom + 0.15f, -0.3f), new Vector3(W * 1.5f, 0.3f, L * 2f - 0.6f), Chassis);
        // The load takes what the fixed cab length leaves, less a gap of 0.25 behind the cab. With
        // L = 5 the cab starts at 2.4 and the load runs from -5 to 2.15.
        float loadRear = -L, loadFront = cabRear - 0.25f;
        // The trim sub-mesh is still selected here, so the tank or box keeps its own grey and
        // stays out of the paint.
        if (tanker)
        {
            var tank = new Color(0.78f, 0.8f, 0.84f);
            float r = W * 0.95f, cy = bottom + 0.5f + r;
            // The profile's second values are distances from the load's rear end. The load must be
            // longer than 0.8, or the two points at full radius would swap order.
            b.Lathe(new Vector3(0, cy, loadRear), Vector3.UnitZ, new Vector2[]
            {
                new(r * 0.5f, 0f), new(r * 0.92f, 0.12f), new(r, 0.4f), new(r, loadFront - loadRear - 0.4f), new(r * 0.92f, loadFront - loadRear - 0.12f), new(r * 0.5f, loadFront - loadRear),
            }, tank, 16, 0.85f, true);
            // The 0.85 matches the factor passed to the lathe above. Change them together to keep
            // the walkway on top of the tank.
            b.Box(new Vector3(0, cy + r * 0.85f + 0.05f, (loadRear + loadFront) * 0.5f), new Vector3(0.5f, 0.1f, loadFront - loadRear - 1f), Bumper);
        }
        else
        {
            float top = 4.5f;
            var box = new Color(0.86f, 0.87f, 0.89f);
            b.Loft(new LoftSection[]
            {
                new(new Vector3(0, (bottom + 0.3f + top) * 0.5f, loadRear), W, (top - bottom - 0.3f) * 0.5f, 10f),
                new(new Vector3(0, (bottom + 0.3f + top) * 0.5f, loadFront), W, (top - bottom - 0.3f) * 0.5f, 10f),
            }, box, S(12));
            // Ribs along the box and the rear doors' seam.
            for (float z = loadRear + 0.8f; z < loadFront - 0.5f; z += 1.6f)
                foreach (float x in new[] { -1f, 1f })
                    b.Box(new Vector3(x * (W + 0.015f), (bottom + 0.3f + top) * 0.5f, z), new Vector3(0.03f, top - bottom - 0.4f, 0.08f), new Color(0.7f, 0.71f, 0.73f));
            b.Box(new Vector3(0, (bottom + 0.3f + top) * 0.5f, loadRear - 0.02f), new Vector3(0.05f, top - bottom - 0.5f, 0.04f), Bumper);
        }
        b.Box(new Vector3(0, bottom + 0.25f, -L - 0.04f), new Vector3(W * 2f, 0.3f, 0.1f), Bumper);
        b.SubMesh(LampsSub);
        // The marker lamps below rely on the lamps sub-mesh that this call leaves selected.
        Lamps(b, W, L, -L, bottom + 0.75f, bottom + 0.6f, 0.28f, true);
        // Marker lamps along the cab's roof.
        for (int i = -2; i <= 2; i++) b.Box(new Vector3(i * 0.35f, cabRoof + 0.05f, L - 0.2f), new Vector3(0.16f, 0.08f, 0.08f), Amber);
        float wz = L - 1.3f;
        // The two rear axles are 1.5 apart, and wheels of radius 0.66 take up 1.32 of that, so a
        // larger radius soon makes them overlap.
        var wheels = new[]
        {
            new Vector3(-(W - 0.3f), wheelR, wz), new Vector3(W - 0.3f, wheelR, wz),
            new Vector3(-(W - 0.3f), wheelR, -L + 1.3f), new Vector3(W - 0.3f, wheelR, -L + 1.3f),
            new Vector3(-(W - 0.3f), wheelR, -L + 2.8f), new Vector3(W - 0.3f, wheelR, -L + 2.8f),
        };
        return new Body
        {
            name = tanker ? "Tanker" : "Lorry", mesh = b.Build(tanker ? "TrafficTanker" : "TrafficLorry"), wheel = Wheel(wheelR, 0.55f), wheelRadius = wheelR,
            wheels = wheels, headLampY = bottom + 0.75f, tailLampY = bottom + 0.6f,
        };
    }
}
