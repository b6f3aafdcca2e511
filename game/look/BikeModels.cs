/*
 * Builds the meshes of the catalogue bikes and their riders from a table of measurements, and
 * joins them into scene objects. Create is the usual way in: it asks Bike and Rider for the cached
 * meshes of a model name, and on a first request these run For to get a BikeSpec and hand it to
 * BuildBike or BuildRider. Both builders read the same spec in the same bike space, so hands meet
 * grips and boots meet pegs without later placement. DecalSpots and HeadCentre work from the spec
 * alone, so they agree with the mesh only while their offsets match those in the builders.
 */
using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>The family a bike's silhouette comes from.</summary>
public enum BikeKind
{
    /// <summary>
    /// The first member is the zero value, so a BikeSpec that leaves kind unset counts as a
    /// scooter. The kind selects which parts BuildBike makes, while the spec's numbers place and
    /// size most of them.
    /// </summary>
    Scooter,
    Naked,
    Sport,
    Super,
    Dirt,
    Cruiser,
    Tourer,
}

/// <summary>
/// The shape of one catalogue bike, in metres, facing +z with its wheels on y = 0: wheels, frame
/// geometry, bodywork and where the rider's hips, hands and feet go.
/// </summary>
public sealed record BikeSpec
{
    /// <summary>
    /// Has no initialiser and so starts as Scooter; each case in For sets it explicitly, and a new
    /// case must do the same.
    /// </summary>
    public BikeKind kind;
    /// <summary>
    /// An axle's height equals its wheel's radius, which is what keeps both wheels on y = 0 when
    /// the two differ, as with the 0.37 front and 0.34 rear of Dunas.
    /// </summary>
    public float frontRadius = 0.31f, rearRadius = 0.31f, frontTyre = 0.12f, rearTyre = 0.18f;
    public WheelStyle wheels = WheelStyle.Cast;
    public int spokes = 5;
    /// <summary>
    /// Split evenly about the origin: 1.42 puts the axles at z = 0.71 and -0.71. The muffler's end
    /// is also measured from it, so a longer bike gets a longer exhaust.
    /// </summary>
    public float wheelbase = 1.42f;
    /// <summary>Steering head (top of the forks), its height and how far forward of the centre.</summary>
    public float headY = 0.95f, headZ = 0.52f;
    /// <summary>
    /// tankLength is the full length, but tankWidth and tankHeight are half extents, measured out
    /// from the tank's centre line. With the defaults the tank runs from z = 0.455 back to -0.095,
    /// which tucks its end under the seat's front edge at -0.03.
    /// </summary>
    public float tankLength = 0.55f, tankWidth = 0.17f, tankHeight = 0.14f, tankY = 0.86f, tankZ = 0.18f;
    /// <summary>
    /// seatZ is the middle of the seat, so the defaults span z = -0.03 to -0.53. The rider's hip,
    /// the tail unit, the tail lamp and the number plate are all placed from these values and move
    /// with them.
    /// </summary>
    public float seatY = 0.82f, seatZ = -0.28f, seatLength = 0.5f;
    /// <summary>How high the tail rises behind the seat.</summary>
    public float tailRise = 0.12f;
    /// <summary>
    /// On kinds other than the scooter, either fairing flag gives the nose and side panels, and
    /// only the full fairing adds the belly pan and widens the frame rails. A full fairing also
    /// rules out the round lamp, whatever roundHeadlight says; a half fairing does not, which is
    /// why Atlas switches it off itself.
    /// </summary>
    public bool fairing, halfFairing, panniers;
    /// <summary>
    /// Zero means no screen is built. The screen also leans back by 0.8 of this height, so a taller
    /// one reaches closer to the rider.
    /// </summary>
    public float screenHeight;
    /// <summary>
    /// barHalfWidth must stay above zero, because the sign of each bar end's x decides which way
    /// its grip, lever and mirror point.
    /// </summary>
    public float barY = 0.98f, barZ = 0.4f, barHalfWidth = 0.34f;
    /// <summary>
    /// The ankles are placed 5 cm above this height and 2 cm behind this z, so moving the pegs also
    /// bends the rider's legs differently.
    /// </summary>
    public float pegY = 0.36f, pegZ = -0.22f;
    /// <summary>Lean of the rider's back from upright, degrees.</summary>
    public float riderLean = 35f;
    /// <summary>
    /// highExhaust lifts the muffler's end to just under seat height. twinExhaust adds a second
    /// pipe on the same +x side, not one on the other side.
    /// </summary>
    public bool highExhaust, twinExhaust;
    public bool roundHeadlight = true;
    public Color frame = new(0.12f, 0.12f, 0.13f);
    public Color forks = new(0.72f, 0.74f, 0.78f);
    public Color accent = new(0.85f, 0.85f, 0.85f);

    /// <summary>Front and rear axle positions.</summary>
    public Vector3 FrontAxle => new(0, frontRadius, wheelbase * 0.5f);
    public Vector3 RearAxle => new(0, rearRadius, -wheelbase * 0.5f);
}

/// <summary>Where a bike's decal slots sit in bike space: a point on the surface, its size, and whether it shows on both sides.</summary>
public readonly record struct DecalSpot(Vector3 At, float Size, bool Sides);

/// <summary>
/// The bikes of the catalogue built from smooth procedural parts, and their rider. A bike mesh has
/// three sub-meshes: paint (tank, bodywork, fenders; tinted by the paint material), lights (lamps,
/// glowing) and trim (tyres, rims, frame, engine, seat; vertex-coloured). The rider has suit (vertex
/// colours), gloves and helmet (painted like the bike). Meshes are made once per catalogue model.
/// </summary>
public static class BikeModels
{
    /// <summary>
    /// These indices must keep the order in which Create lists the materials: paint, lights, trim
    /// for the bike.
    /// </summary>
    public const int PaintSub = 0, LightsSub = 1, TrimSub = 2;
    /// <summary>
    /// Create pairs these with trim, glove and paint in that order, so the suit is drawn with the
    /// bike's trim material and the helmet with its paint.
    /// </summary>
    public const int SuitSub = 0, GloveSub = 1, HelmetSub = 2;

    /// <summary>
    /// Keyed by model name and also used as its own lock. Entries stay for the life of the program
    /// and the same mesh is handed to each caller, so changing a returned mesh changes all bikes of
    /// that model.
    /// </summary>
    private static readonly Dictionary<string, Mesh> bikes = new();
    private static readonly Dictionary<string, Mesh> riders = new();

    /// <summary>
    /// These are vertex colours for the trim and suit sub-meshes. They show as written because the
    /// trim material itself is white.
    /// </summary>
    private static readonly Color Black = new(0.05f, 0.05f, 0.055f);
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Chrome = new(0.6f, 0.62f, 0.66f);
    private static readonly Color Steel = new(0.46f, 0.47f, 0.5f);
    private static readonly Color EngineGrey = new(0.28f, 0.29f, 0.31f);
    private static readonly Color Seat = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Suit = new(0.13f, 0.14f, 0.17f);
    private static readonly Color SuitPanel = new(0.3f, 0.31f, 0.35f);
    private static readonly Color Boot = new(0.06f, 0.06f, 0.07f);
    private static readonly Color Visor = new(0.08f, 0.1f, 0.14f);

    /// <summary>The silhouette a catalogue model name stands for (unknown names get a naked bike).</summary>
    public static BikeSpec For(string modelName)
    {
        // Matching is exact and case-sensitive. Each call returns a new spec, so a caller may
        // alter its copy without touching the table, but that does not rebuild a mesh already
        // cached under the name. Values not listed in a case come from the BikeSpec initialisers.
        switch (modelName)
        {
            // The pegs sit forward at z = 0.12 and y = 0.3 so that the feet rest over the
            // floorboard, which BuildBike lays at y = 0.3 from z = 0.4 to -0.05.
            case "Pello":
                return new BikeSpec
                {
                    kind = BikeKind.Scooter, frontRadius = 0.23f, rearRadius = 0.23f, frontTyre = 0.11f, rearTyre = 0.12f,
                    wheels = WheelStyle.Disc, wheelbase = 1.3f, headY = 0.98f, headZ = 0.5f, seatY = 0.78f, seatZ = -0.25f, seatLength = 0.6f,
                    barY = 1.05f, barZ = 0.45f, barHalfWidth = 0.3f, pegY = 0.3f, pegZ = 0.12f, riderLean = 5f, tailRise = 0.05f,
                };
            case "Brisa":
                return new BikeSpec { kind = BikeKind.Naked, frontRadius = 0.3f, rearRadius = 0.3f, rearTyre = 0.14f, wheels = WheelStyle.Cast, spokes = 6, riderLean = 18f, barY = 1.0f };
            case "Kestrel":
                return new BikeSpec { kind = BikeKind.Sport, fairing = true, screenHeight = 0.16f, riderLean = 38f, barY = 0.9f, roundHeadlight = false, spokes = 5 };
            case "Dunas":
                return new BikeSpec
                {
                    kind = BikeKind.Dirt, frontRadius = 0.37f, rearRadius = 0.34f, frontTyre = 0.1f, rearTyre = 0.13f, wheels = WheelStyle.Wire, spokes = 32,
                    wheelbase = 1.45f, headY = 1.12f, headZ = 0.55f, tankLength = 0.4f, tankWidth = 0.14f, tankY = 0.98f, tankZ = 0.2f,
                    seatY = 0.95f, seatZ = -0.15f, seatLength = 0.75f, tailRise = 0.06f, barY = 1.17f, barZ = 0.45f, barHalfWidth = 0.42f,
                    pegY = 0.42f, pegZ = -0.12f, riderLean = 12f, highExhaust = true, frame = new Color(0.7f, 0.7f, 0.72f), forks = new Color(0.85f, 0.65f, 0.2f),
                };
            // The negative lean sets the rider back: at -6 degrees the shoulders end about 5 cm
            // behind the hips. With pegs at z = 0.5 the legs stretch out in front.
            case "Ironhide":
                return new BikeSpec
                {
                    kind = BikeKind.Cruiser, frontRadius = 0.33f, rearRadius = 0.31f, frontTyre = 0.12f, rearTyre = 0.22f, wheels = WheelStyle.Wire, spokes = 40,
                    wheelbase = 1.62f, headY = 0.98f, headZ = 0.6f, tankLength = 0.5f, tankWidth = 0.16f, tankHeight = 0.12f, tankY = 0.86f, tankZ = 0.25f,
                    seatY = 0.68f, seatZ = -0.3f, seatLength = 0.45f, tailRise = 0.02f, barY = 1.08f, barZ = 0.3f, barHalfWidth = 0.42f,
                    pegY = 0.34f, pegZ = 0.5f, riderLean = -6f, twinExhaust = true, frame = Black, forks = Chrome,
                };
            case "Atlas":
                return new BikeSpec
                {
                    kind = BikeKind.Tourer, frontRadius = 0.35f, rearRadius = 0.33f, frontTyre = 0.12f, rearTyre = 0.17f, wheels = WheelStyle.Wire, spokes = 36,
                    wheelbase = 1.52f, headY = 1.08f, headZ = 0.56f, tankLength = 0.6f, tankWidth = 0.22f, tankHeight = 0.16f, tankY = 0.96f,
                    seatY = 0.9f, seatZ = -0.25f, seatLength = 0.6f, halfFairing = true, screenHeight = 0.34f, panniers = true,
                    barY = 1.15f, barZ = 0.38f, barHalfWidth = 0.4f, pegY = 0.42f, riderLean = 8f, roundHeadlight = false,
                };
            case "Falco":
                return new BikeSpec { kind = BikeKind.Naked, riderLean = 20f, spokes = 3, accent = new Color(0.9f, 0.55f, 0.1f) };
            case "Bavar":
                return new BikeSpec { kind = BikeKind.Sport, fairing = true, screenHeight = 0.26f, riderLean = 25f, barY = 0.98f, tankWidth = 0.2f, roundHeadlight = false, panniers = true };
            case "Verdant":
                return new BikeSpec { kind = BikeKind.Sport, fairing = true, screenHeight = 0.15f, riderLean = 40f, barY = 0.9f, roundHeadlight = false, spokes = 6 };
            case "Rosso":
                return new BikeSpec { kind = BikeKind.Naked, riderLean = 28f, rearTyre = 0.2f, tankWidth = 0.2f, tankHeight = 0.16f, spokes = 3, highExhaust = true, frame = new Color(0.7f, 0.1f, 0.08f) };
            case "Tempesta":
                return new BikeSpec { kind = BikeKind.Super, fairing = true, screenHeight = 0.13f, riderLean = 46f, barY = 0.86f, roundHeadlight = false, tailRise = 0.2f };
            case "Nova":
                return new BikeSpec { kind = BikeKind.Super, fairing = true, screenHeight = 0.12f, riderLean = 48f, barY = 0.85f, roundHeadlight = false, tailRise = 0.22f, highExhaust = true, spokes = 10 };
            case "Spectre":
                return new BikeSpec { kind = BikeKind.Super, fairing = true, screenHeight = 0.1f, riderLean = 46f, barY = 0.86f, roundHeadlight = false, tailRise = 0.18f, frame = new Color(0.55f, 0.56f, 0.6f), spokes = 7 };
            case "Hyperion":
                return new BikeSpec { kind = BikeKind.Super, fairing = true, screenHeight = 0.12f, riderLean = 50f, barY = 0.84f, roundHeadlight = false, tailRise = 0.24f, wheelbase = 1.48f, rearTyre = 0.2f, frame = new Color(0.2f, 0.55f, 0.3f), spokes = 6 };
            default:
                return new BikeSpec { kind = BikeKind.Naked };
        }
    }

    public static Mesh Bike(string modelName)
    {
        // The lock is held while the mesh is built, so two threads asking for the same new model
        // get one mesh and the second waits. The name must not be null, since a dictionary rejects
        // a null key even though For would accept it. Unknown names each get their own entry,
        // although the shape is the same.
        lock (bikes)
        {
            if (!bikes.TryGetValue(modelName, out var m)) bikes[modelName] = m = BuildBike(For(modelName), modelName);
            return m;
        }
    }

    public static Mesh Rider(string modelName)
    {
        // Uses a different lock from the bikes, so a bike and a rider can be built at the same
        // time. The mesh depends on the model because bars, pegs, seat and lean set the pose.
        lock (riders)
        {
            if (!riders.TryGetValue(modelName, out var m)) riders[modelName] = m = BuildRider(For(modelName), modelName);
            return m;
        }
    }

    /// <summary>The four decal slots: the tail's side, the tank's side, the helmet's side, the tail's back.</summary>
    public static DecalSpot[] DecalSpots(BikeSpec s)
    {
        // Taken from the same function that places the helmet in BuildRider, so the helmet decal
        // follows a change of seat height or lean.
        var head = HeadCentre(s);
        // This is the seat's rear edge itself; the variable of the same name in BuildBike lies
        // 0.12 further back.
        float tailZ = s.seatZ - s.seatLength * 0.5f;
        // The position in the array is the slot number, so the order must not change. The side
        // spots stand 12 mm off the surface so that the decal is not buried in it: 0.147 for the
        // helmet is its half width of 0.135 plus 0.012. The last spot is on the centre line and
        // therefore has no mirrored twin.
        return new[]
        {
            new DecalSpot(new Vector3(TailHalfWidth(s) + 0.012f, s.seatY - 0.06f, s.seatZ - s.seatLength * 0.3f), 0.2f, true),
            new DecalSpot(new Vector3(s.tankWidth * 0.92f + 0.012f, s.tankY, s.tankZ), 0.2f, true),
            new DecalSpot(new Vector3(0.147f, head.Y + 0.02f, head.Z - 0.02f), 0.13f, true),
            new DecalSpot(new Vector3(0, s.seatY + s.tailRise * 0.6f, tailZ - 0.1f), 0.14f, false),
        };
    }

    /// <summary>
    /// The tail unit in BuildBike uses only the 0.11, as scooters have no tail unit. The 0.2 serves
    /// the decals and follows the scooter body's widest section of 0.21, so change those two
    /// together.
    /// </summary>
    private static float TailHalfWidth(BikeSpec s) => s.kind == BikeKind.Scooter ? 0.2f : 0.11f;

    // ------------------------------------------------------------------ bike

    private static Mesh BuildBike(BikeSpec s, string name)
    {
        // Parts are added to whichever sub-mesh was selected last, so a part moved across a
        // SubMesh call changes material as well as place.
        var b = new MeshBuilder();
        var fa = s.FrontAxle;
        var ra = s.RearAxle;
        var head = new Vector3(0, s.headY, s.headZ);

        // Trim: wheels, forks, frame, engine, exhaust, seat, bars.
        b.SubMesh(TrimSub);
        var rimColour = s.kind is BikeKind.Cruiser or BikeKind.Tourer or BikeKind.Dirt ? Chrome : s.kind == BikeKind.Scooter ? Steel : Black;
        b.Wheel(fa, s.frontRadius, s.frontTyre, s.wheels, Rubber, rimColour, s.spokes);
        b.Wheel(ra, s.rearRadius, s.rearTyre, s.wheels, Rubber, rimColour, s.spokes);
        // Brake discs beside the hubs.
        if (s.kind != BikeKind.Scooter)
        {
            // Only the front wheel gets discs, one 7 cm to each side of the hub. With a radius of
            // 0.31 they come out at about 0.17.
            b.Cylinder(fa + new Vector3(0.07f, 0, 0), s.frontRadius * 0.55f, 0.008f, Steel, 20, Vector3.UnitX);
            b.Cylinder(fa - new Vector3(0.07f, 0, 0), s.frontRadius * 0.55f, 0.008f, Steel, 20, Vector3.UnitX);
        }
        // Forks from the triple clamp to the axle, one each side of the wheel.
        foreach (float x in new[] { -1f, 1f })
        {
            var top = head + new Vector3(x * 0.085f, 0.04f, 0);
            var bottom = fa + new Vector3(x * 0.085f, 0, 0);
            // The upper tube runs to 45% of the way down and the lower one starts at 42%, so the
            // two overlap and no gap shows at the joint.
            b.Rod(top, Vector3.Lerp(top, bottom, 0.45f), 0.028f, s.forks, 10);
            b.Rod(Vector3.Lerp(top, bottom, 0.42f), bottom, 0.034f, s.kind == BikeKind.Cruiser ? Chrome : Black, 10);
        }
        b.Box(head + new Vector3(0, 0.03f, 0), new Vector3(0.24f, 0.04f, 0.08f), Black);
        // Swing arm from the pivot behind the engine to the rear axle.
        var pivot = new Vector3(0, s.kind == BikeKind.Scooter ? 0.3f : 0.42f, -0.12f);
        foreach (float x in new[] { -1f, 1f })
            b.Rod(pivot + new Vector3(x * 0.1f, 0, 0), ra + new Vector3(x * 0.1f, 0, 0), 0.03f, s.kind == BikeKind.Scooter ? EngineGrey : s.frame, 8);
        // Cruisers get a pair of outer shocks from the axle to the seat, other kinds a single
        // central one, and scooters none.
        if (s.kind == BikeKind.Cruiser)
            foreach (float x in new[] { -1f, 1f })
                b.Rod(ra + new Vector3(x * 0.11f, 0.02f, 0), new Vector3(x * 0.11f, s.seatY - 0.04f, s.seatZ - 0.05f), 0.028f, Chrome, 8);
        else if (s.kind != BikeKind.Scooter)
            b.Rod(new Vector3(0, pivot.Y + 0.05f, pivot.Z - 0.05f), new Vector3(0, s.seatY - 0.1f, s.seatZ - 0.1f), 0.04f, Steel, 8);

        // Frame rails from the head down to the pivot (a trellis on nakeds, twin spars on sport bikes).
        if (s.kind != BikeKind.Scooter)
            foreach (float x in new[] { -1f, 1f })
            {
                var p0 = head + new Vector3(x * 0.06f, -0.04f, -0.02f);
                // The middle of the rail is halfway between tank and pivot, then shifted 5 cm up
                // and back. With the defaults that is y = (0.86 + 0.42) / 2 + 0.05 = 0.69 and z =
                // (0.52 - 0.12) / 2 - 0.05 = 0.15. Faired bikes push it outwards to 0.13.
                var p1 = new Vector3(x * (s.fairing ? 0.13f : 0.1f), (s.tankY + pivot.Y) * 0.5f + 0.05f, (s.headZ + pivot.Z) * 0.5f - 0.05f);
                var p2 = pivot + new Vector3(x * 0.1f, 0.06f, 0.02f);
                b.Tube(new Vector3[] { p0, p1, p2 }, new float[] { 0.03f, s.fairing ? 0.045f : 0.025f, 0.035f }, s.frame, 8, true);
                if (s.kind == BikeKind.Naked || s.kind == BikeKind.Dirt)
                    b.Rod(p1, new Vector3(x * 0.09f, s.seatY - 0.08f, s.seatZ + 0.1f), 0.018f, s.frame, 6);
            }

        // Engine: a block with cylinders (a V for the cruisers), cooling fins and side covers.
        if (s.kind == BikeKind.Scooter)
        {
            // The scooter's engine sits 6 cm off centre, beside the wheel, and reaches back to z =
            // -0.6, near the rear axle at -0.65.
            b.Loft(new LoftSection[]
            {
                new(new Vector3(0.06f, 0.3f, -0.05f), 0.08f, 0.08f, 3f),
                new(new Vector3(0.06f, 0.32f, -0.35f), 0.1f, 0.11f, 3f),
                new(new Vector3(0.06f, 0.33f, -0.6f), 0.08f, 0.09f, 3f),
            }, EngineGrey, 12);
        }
        else
        {
            // The engine's place is fixed and does not follow the spec, so a change of tank height
            // or frame geometry has to leave room around this point.
            var ec = new Vector3(0, 0.45f, 0.08f);
            b.Loft(new LoftSection[]
            {
                new(ec + new Vector3(0, 0, -0.2f), 0.13f, 0.14f, 4f),
                new(ec + new Vector3(0, 0.02f, 0.0f), 0.15f, 0.17f, 4f),
                new(ec + new Vector3(0, 0.0f, 0.18f), 0.13f, 0.13f, 4f),
            }, EngineGrey, 14);
            if (s.kind == BikeKind.Cruiser)
            {
                // The sign of dz makes the V: each cylinder's top moves a further 0.9 of dz away
                // from the middle. The rear one runs from z = -0.04 to -0.148 and the front one
                // from 0.22 to 0.346.
                foreach (float dz in new[] { -0.12f, 0.14f })
                {
                    var c0 = ec + new Vector3(0, 0.12f, dz);
                    var c1 = c0 + new Vector3(0, 0.26f, dz * 0.9f);
                    b.Rod(c0, c1, 0.075f, Chrome, 12);
                    // Fins sit at 20, 40, 60 and 80% of the cylinder, square to its axis. The
                    // divisor must stay a float, since integer division would put all four at the
                    // base.
                    for (int f = 1; f < 5; f++) b.Cylinder(Vector3.Lerp(c0, c1, f / 5f), 0.09f, 0.012f, Steel, 12, c1 - c0);
                }
            }
            else
            {
                var c0 = ec + new Vector3(0, 0.14f, 0.1f);
                var c1 = c0 + new Vector3(0, 0.18f, 0.08f);
                b.Loft(new LoftSection[] { new(c0, 0.12f, 0.08f, 4f), new(c1, 0.11f, 0.07f, 4f) }, EngineGrey, 12);
                if (s.kind is BikeKind.Naked or BikeKind.Dirt)
                    for (int f = 1; f < 5; f++) b.Box(Vector3.Lerp(c0, c1, f / 5f), new Vector3(0.26f, 0.012f, 0.17f), Steel);
            }
            // Side covers catch the light.
            b.Cylinder(ec + new Vector3(0.155f, -0.02f, -0.04f), 0.085f, 0.02f, s.kind == BikeKind.Cruiser ? Chrome : Steel, 16, Vector3.UnitX);
            b.Cylinder(ec + new Vector3(-0.155f, -0.02f, 0.06f), 0.07f, 0.02f, s.kind == BikeKind.Cruiser ? Chrome : Steel, 16, Vector3.UnitX);
        }

        // Exhaust: header from the cylinder, round the engine and back to a muffler.
        var exhaustColour = s.kind is BikeKind.Cruiser or BikeKind.Tourer ? Chrome : s.kind == BikeKind.Dirt ? Steel : new Color(0.5f, 0.5f, 0.55f);
        foreach (float x in s.twinExhaust ? new[] { 0.16f, 0.2f } : new[] { 0.16f })
        {
            // A low second pipe ends higher than the first so that the two stay apart: x = 0.16
            // gives 0.3, and x = 0.2 gives 0.3 + 0.04 * 2 = 0.38.
            float endY = s.highExhaust ? s.seatY - 0.02f : 0.3f + (x - 0.16f) * 2f;
            var header = new[]
            {
                new Vector3(x * 0.4f, 0.58f, 0.25f), new Vector3(x * 0.8f, 0.36f, 0.3f), new Vector3(x, 0.26f, 0.05f),
                new Vector3(x, 0.26f, -0.2f), new Vector3(x + 0.02f, (endY + 0.26f) * 0.5f, -0.45f),
            };
            if (s.kind == BikeKind.Scooter)
            {
                // Replaces the header that loops round the engine with a short straight one. endY
                // has to be changed here as well, before the muffler's end point is worked out
                // from it.
                header = new[] { new Vector3(0.1f, 0.22f, -0.1f), new Vector3(0.16f, 0.22f, -0.35f) };
                endY = 0.26f;
            }
            b.Tube(header, new float[] { 0.025f }, exhaustColour, 8, false);
            // The muffler starts exactly where the header stops, so whichever header was chosen
            // the pipe is continuous.
            var m0 = header[^1];
            var m1 = new Vector3(x + 0.03f, endY, -s.wheelbase * 0.5f - 0.12f);
            float mr = s.kind == BikeKind.Super ? 0.06f : s.kind == BikeKind.Dirt ? 0.055f : 0.065f;
            // The pipe swells from 3 cm to the full muffler radius over the first fifth of its
            // length, holds that to nine tenths, then narrows to 0.8 of it.
            b.Tube(new Vector3[] { m0, Vector3.Lerp(m0, m1, 0.2f), Vector3.Lerp(m0, m1, 0.9f), m1 }, new float[] { 0.03f, mr, mr, mr * 0.8f }, exhaustColour, 12, true);
            // A dark disc 5 mm beyond the end reads as the opening of the pipe. The direction is
            // well defined because the muffler always ends behind its start in z for the
            // catalogue's wheelbases.
            b.Cylinder(m1 + Vector3.Normalize(m1 - m0) * 0.005f, mr * 0.55f, 0.012f, Black, 10, m1 - m0);
        }

        // Seat: a padded loft over the tail.
        float seatFront = s.seatZ + s.seatLength * 0.5f, seatBack = s.seatZ - s.seatLength * 0.5f;
        // Half the seat's width, like the widths of the sections built from it.
        float sw = s.kind == BikeKind.Cruiser ? 0.19f : s.kind == BikeKind.Scooter ? 0.17f : 0.14f;
        // The sections run from front to back, narrow at the tank and widest under the rider. The
        // last one rises by half of tailRise, so the seat climbs towards the tail.
        b.Loft(new LoftSection[]
        {
            new(new Vector3(0, s.seatY - 0.02f, seatFront), sw * 0.55f, 0.04f, 3f),
            new(new Vector3(0, s.seatY, s.seatZ + s.seatLength * 0.25f), sw, 0.05f, 3f),
            new(new Vector3(0, s.seatY + 0.01f, s.seatZ - s.seatLength * 0.2f), sw, 0.055f, 3f),
            new(new Vector3(0, s.seatY + s.tailRise * 0.5f, seatBack), sw * 0.75f, 0.045f, 3f),
        }, Seat, 14);

        // Handlebar with grips and levers; mirrors on nakeds, tourers and scooters.
        var barL = new Vector3(-s.barHalfWidth, s.barY, s.barZ);
        var barR = new Vector3(s.barHalfWidth, s.barY, s.barZ);
        var clamp = head + new Vector3(0, 0.06f, -0.02f);
        if (s.kind is BikeKind.Sport or BikeKind.Super)
        {
            // Clip-ons: short bars under the top clamp.
            foreach (float x in new[] { -1f, 1f })
                b.Rod(new Vector3(x * 0.09f, s.barY + 0.02f, s.barZ + 0.06f), new Vector3(x * s.barHalfWidth, s.barY, s.barZ), 0.014f, Black, 6);
        }
        else
        {
            // One bar from grip to grip, passing over the steering head at headY + 0.11. Its ends
            // are the same points the grips are built on, so bar and grips cannot drift apart.
            b.Tube(new Vector3[] { barL, new Vector3(-0.12f, clamp.Y + 0.05f, clamp.Z + 0.01f), new Vector3(0.12f, clamp.Y + 0.05f, clamp.Z + 0.01f), barR },
                new float[] { 0.013f }, s.kind == BikeKind.Cruiser ? Chrome : Black, 6, true);
        }
        foreach (var g in new[] { barL, barR })
        {
            float side = MathF.Sign(g.X);
            // Each grip reaches 4 cm inwards and 8 cm outwards from the bar's end. Its middle is
            // therefore 2 cm further out, and that is where BuildRider puts the hand.
            b.Rod(g - new Vector3(side * 0.04f, 0, 0), g + new Vector3(side * 0.08f, 0, 0), 0.019f, Black, 8);
            b.Rod(g + new Vector3(-side * 0.06f, 0, 0.02f), g + new Vector3(side * 0.05f, -0.01f, 0.09f), 0.006f, Steel, 4);
            // Cruisers carry mirrors too; sport, super and dirt bikes do not.
            if (s.kind is BikeKind.Naked or BikeKind.Tourer or BikeKind.Scooter or BikeKind.Cruiser)
            {
                var stem = g + new Vector3(-side * 0.05f, 0.01f, 0);
                var glass = stem + new Vector3(side * 0.06f, 0.2f, 0.02f);
                b.Rod(stem, glass, 0.006f, Black, 4);
                b.Ellipsoid(glass, new Vector3(0.055f, 0.035f, 0.012f), Black, 10, 4);
            }
        }
        // Foot pegs.
        foreach (float x in new[] { -1f, 1f })
            b.Rod(new Vector3(x * 0.1f, s.pegY, s.pegZ), new Vector3(x * 0.2f, s.pegY, s.pegZ), 0.014f, Steel, 6);

        // Lamp housings, number plate and indicators' stalks.
        var lampAt = s.fairing || s.halfFairing ? new Vector3(0, s.headY - 0.08f, s.headZ + 0.2f) : new Vector3(0, s.headY - 0.02f, s.headZ + 0.14f);
        // These two overrides must follow the general choice of lampAt, as they replace it. A
        // scooter's lamp goes with the bars instead of the steering head.
        if (s.kind == BikeKind.Scooter) lampAt = new Vector3(0, s.barY + 0.02f, s.barZ + 0.08f);
        if (s.kind == BikeKind.Dirt) lampAt = new Vector3(0, s.headY - 0.05f, s.headZ + 0.16f);
        // The same test decides on the round lens in the lights section below. Keep both alike, or
        // a lamp appears without its housing. The housing starts 10 cm behind lampAt and opens out
        // to end level with it.
        if (s.roundHeadlight && !s.fairing)
        {
            b.Lathe(lampAt - new Vector3(0, 0, 0.1f), Vector3.UnitZ, new Vector2[] { new(0.02f, 0f), new(0.07f, 0.03f), new(0.085f, 0.08f), new(0.09f, 0.1f) }, Black, 16);
            b.Torus(lampAt, Vector3.UnitZ, 0.085f, 0.01f, Chrome, 16, 5);
        }
        float tailZ = seatBack - 0.12f;
        // The stalk hangs from the tail down to the plate, whose height is taken from the rear
        // wheel's radius so that it clears the tyre.
        b.Rod(new Vector3(0, s.seatY - 0.05f, tailZ + 0.05f), new Vector3(0, s.rearRadius + 0.2f, tailZ - 0.05f), 0.012f, Black, 4);
        b.Box(new Vector3(0, s.rearRadius + 0.18f, tailZ - 0.06f), new Vector3(0.2f, 0.12f, 0.01f), new Color(0.85f, 0.85f, 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        if (s.panniers)
            foreach (float x in new[] { -1f, 1f })
                b.Loft(new LoftSection[]
                {
                    new(new Vector3(x * 0.26f, s.seatY - 0.2f, seatBack + 0.08f), 0.07f, 0.16f, 5f),
                    new(new Vector3(x * 0.27f, s.seatY - 0.2f, seatBack - 0.15f), 0.08f, 0.17f, 5f),
                    new(new Vector3(x * 0.26f, s.seatY - 0.2f, seatBack - 0.4f), 0.07f, 0.15f, 5f),
                }, new Color(0.16f, 0.16f, 0.18f), 12);

        // Paint: tank, bodywork, tail and fenders.
        b.SubMesh(PaintSub);
        // Vertex colours here are multiplied by the paint, so white gives the plain paint colour,
        // and the grey below gives a shade of it at about 78% for lower panels.
        var white = Color.white;
        var lower = new Color(0.78f, 0.78f, 0.8f);
        if (s.kind == BikeKind.Scooter)
        {
            // Front apron, floorboard and the rounded body under the seat.
            b.Loft(new LoftSection[]
            {
                new(new Vector3(0, 0.42f, 0.55f), 0.16f, 0.05f, 3f),
                new(new Vector3(0, 0.62f, 0.5f), 0.2f, 0.07f, 3f),
                new(new Vector3(0, 0.85f, 0.46f), 0.19f, 0.08f, 3f),
                new(new Vector3(0, s.barY - 0.05f, s.barZ + 0.05f), 0.13f, 0.07f, 3f),
            }, white, 16);
            b.Loft(new LoftSection[] { new(new Vector3(0, 0.3f, 0.4f), 0.17f, 0.03f, 5f), new(new Vector3(0, 0.3f, -0.05f), 0.18f, 0.03f, 5f) }, lower, 12);
            // The body's position is written in fixed numbers and does not follow seatY or seatZ,
            // so a scooter with another seat height needs these sections changed too.
            b.Loft(new LoftSection[]
            {
                new(new Vector3(0, 0.42f, 0.0f), 0.17f, 0.12f, 3f),
                new(new Vector3(0, 0.56f, -0.25f), 0.21f, 0.2f, 3f),
                new(new Vector3(0, 0.6f, -0.55f), 0.19f, 0.18f, 3f),
                new(new Vector3(0, 0.62f, -0.75f), 0.1f, 0.1f, 3f),
            }, white, 16);
            // Front mudguard over the small wheel.
            Fender(b, fa, s.frontRadius + 0.04f, 0.09f, -0.4f, 1.8f, white);
        }
        else
        {
            // Tank: fuller at the front, tapering to the seat, lofted through rounded sections.
            float L = s.tankLength, W = s.tankWidth, H = s.tankHeight;
            var tc = new Vector3(0, s.tankY, s.tankZ);
            float squash = s.kind == BikeKind.Cruiser ? 2.2f : 2.8f;
            // Five sections from front to back. The widest is in the middle, and the front
            // shoulder at 0.9 of the width stays fuller than the rear one at 0.82, which leaves
            // room for the rider's knees.
            b.Loft(new LoftSection[]
            {
                new(tc + new Vector3(0, -0.02f, L * 0.5f), W * 0.45f, H * 0.6f, squash),
                new(tc + new Vector3(0, 0.02f, L * 0.32f), W * 0.9f, H * 0.95f, squash),
                new(tc + new Vector3(0, 0.03f, 0f), W, H, squash),
                new(tc + new Vector3(0, 0.0f, -L * 0.32f), W * 0.82f, H * 0.85f, squash),
                new(tc + new Vector3(0, -0.05f, -L * 0.5f), W * 0.55f, H * 0.55f, squash),
            }, white, 18);
            // Tail unit under and behind the seat.
            float tw = TailHalfWidth(s);
            // The tail ends 14 cm behind the seat and rises with tailRise. The tail lamp sits 2 cm
            // beyond that end and the rear decal close by, each with its own offsets, so reshaping
            // the tail means moving them as well.
            b.Loft(new LoftSection[]
            {
                new(new Vector3(0, s.seatY - 0.08f, seatFront - 0.05f), tw * 0.9f, 0.07f, 3f),
                new(new Vector3(0, s.seatY - 0.05f, s.seatZ - s.seatLength * 0.2f), tw, 0.07f, 3f),
                new(new Vector3(0, s.seatY - 0.03f + s.tailRise * 0.6f, seatBack - 0.02f), tw * 0.75f, 0.06f, 3f),
                new(new Vector3(0, s.seatY + s.tailRise * 0.7f, seatBack - 0.14f), tw * 0.35f, 0.035f, 3f),
            }, white, 14);
            if (s.fairing || s.halfFairing)
            {
                // Nose and side panels wrapping the front of the engine; the belly pan under it on full fairings.
                float nz = s.headZ + 0.28f, ny = s.headY - 0.08f;
                // The last section is where the two fairings differ: the full one drops to y =
                // 0.55 and is 0.24 in half height, the half one stops at 0.7 with 0.14 and leaves
                // the engine in view.
                b.Loft(new LoftSection[]
                {
                    new(new Vector3(0, ny, nz), 0.08f, 0.06f, 2.4f),
                    new(new Vector3(0, ny - 0.02f, nz - 0.1f), 0.19f, 0.13f, 2.4f),
                    new(new Vector3(0, ny - 0.1f, nz - 0.26f), 0.23f, 0.2f, 3f),
                    new(new Vector3(0, s.fairing ? 0.55f : 0.7f, s.fairing ? 0.12f : 0.22f), 0.2f, s.fairing ? 0.24f : 0.14f, 3.4f),
                }, white, 18);
                if (s.fairing)
                    b.Loft(new LoftSection[]
                    {
                        new(new Vector3(0, 0.36f, 0.3f), 0.14f, 0.06f, 3f),
                        new(new Vector3(0, 0.3f, 0.05f), 0.17f, 0.08f, 3f),
                        new(new Vector3(0, 0.33f, -0.18f), 0.12f, 0.06f, 3f),
                    }, lower, 14);
            }
            else if (s.kind != BikeKind.Cruiser)
            {
                // Radiator shrouds beside the tank.
                foreach (float x in new[] { -1f, 1f })
                    b.Loft(new LoftSection[]
                    {
                        new(new Vector3(x * (W + 0.02f), s.tankY - 0.02f, s.tankZ + L * 0.45f), 0.015f, 0.06f, 3f),
                        new(new Vector3(x * (W + 0.03f), s.tankY - 0.1f, s.tankZ + L * 0.25f), 0.02f, 0.1f, 3f),
                        new(new Vector3(x * (W + 0.01f), s.tankY - 0.16f, s.tankZ + 0.02f), 0.015f, 0.07f, 3f),
                    }, s.kind == BikeKind.Dirt ? white : lower, 8);
            }
            // Fenders: a high beak on dirt bikes, a hugging one elsewhere, a deep valanced one on cruisers.
            if (s.kind == BikeKind.Dirt)
            {
                // This mudguard hangs from the steering head and not from the axle, so it follows
                // headY and headZ and keeps a wide gap above the tyre.
                b.Loft(new LoftSection[]
                {
                    new(new Vector3(0, s.headY - 0.16f, s.headZ + 0.5f), 0.05f, 0.008f, 2f),
                    new(new Vector3(0, s.headY - 0.12f, s.headZ + 0.25f), 0.08f, 0.012f, 2f),
                    new(new Vector3(0, s.headY - 0.12f, s.headZ - 0.02f), 0.07f, 0.012f, 2f),
                }, white, 10);
                b.Loft(new LoftSection[]
                {
                    new(new Vector3(0, s.seatY - 0.02f, seatBack), 0.09f, 0.01f, 2f),
                    new(new Vector3(0, s.seatY + 0.06f, seatBack - 0.35f), 0.06f, 0.008f, 2f),
                }, white, 10);
                b.Box(new Vector3(0, s.headY + 0.02f, s.headZ + 0.12f), new Vector3(0.2f, 0.18f, 0.02f), lower, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
            }
            else
            {
                // The default arc goes from -0.55 to 0.65 radians, about 32 degrees behind the top
                // to 37 in front. Cruisers start at -1.2 and end at 0.7, which covers far more of
                // the rear of the wheel. The radius adds 3 cm to keep clear of the tyre.
                Fender(b, fa, s.frontRadius + 0.03f, s.frontTyre * 0.7f, s.kind == BikeKind.Cruiser ? -1.2f : -0.55f, s.kind == BikeKind.Cruiser ? 1.9f : 1.2f, white);
                if (s.kind == BikeKind.Cruiser) Fender(b, ra, s.rearRadius + 0.04f, s.rearTyre * 0.65f, -0.4f, 2.2f, white);
            }
        }

        // Lights.
        b.SubMesh(LightsSub);
        var headLamp = new Color(1f, 0.97f, 0.86f);
        var tailLamp = new Color(0.95f, 0.08f, 0.06f);
        var amber = new Color(1f, 0.6f, 0.1f);
        // Without the round lamp there are two narrow ones, tilted by opposite angles so that they
        // mirror each other.
        if (s.roundHeadlight && !s.fairing) b.Cylinder(lampAt + new Vector3(0, 0, 0.004f), 0.078f, 0.01f, headLamp, 16, Vector3.UnitZ);
        else
            foreach (float x in new[] { -1f, 1f })
                b.Ellipsoid(lampAt + new Vector3(x * 0.065f, 0.0f, 0.01f), new Vector3(0.055f, 0.025f, 0.03f), headLamp, 10, 4,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.25f));
        b.Ellipsoid(new Vector3(0, s.seatY + s.tailRise * 0.6f - 0.02f, seatBack - 0.16f), new Vector3(0.05f, 0.022f, 0.02f), tailLamp, 10, 4);
        foreach (float x in new[] { -1f, 1f })
        {
            // The rear indicators flank the number plate and so follow the rear wheel's radius,
            // while the front pair below is placed from lampAt and follows the headlight.
            b.Ellipsoid(new Vector3(x * 0.12f, s.rearRadius + 0.24f, tailZ - 0.02f), new Vector3(0.02f, 0.015f, 0.025f), amber, 6, 3);
            b.Ellipsoid(lampAt + new Vector3(x * 0.17f, -0.02f, -0.06f), new Vector3(0.02f, 0.015f, 0.025f), amber, 6, 3);
        }

        // Screen in trim: dark tinted, above the nose.
        if (s.screenHeight > 0f)
        {
            // Returns to trim because the screen's tint is a vertex colour; in the paint sub-mesh
            // it would be coloured by the bike's paint.
            b.SubMesh(TrimSub);
            float nz = s.headZ + 0.17f, ny = s.headY + 0.02f;
            b.Loft(new LoftSection[]
            {
                new(new Vector3(0, ny, nz), 0.16f, 0.012f, 2f),
                new(new Vector3(0, ny + s.screenHeight * 0.6f, nz - s.screenHeight * 0.45f), 0.13f, 0.01f, 2f),
                new(new Vector3(0, ny + s.screenHeight, nz - s.screenHeight * 0.8f), 0.09f, 0.008f, 2f),
            }, new Color(0.2f, 0.26f, 0.32f), 12);
        }
        var mesh = b.Build("Bike_" + name);
        return mesh;
    }

    /// <summary>A mudguard arcing over a wheel from angle <paramref name="from"/> through <paramref name="span"/> radians (0 = straight up, positive towards the front).</summary>
    private static void Fender(MeshBuilder b, Vector3 axle, float radius, float halfWidth, float from, float span, Color c)
    {
        const int n = 7;
        // Memory on the stack can hold only types without references, so LoftSection has to remain
        // a plain value type for this to compile.
        Span<LoftSection> s = stackalloc LoftSection[n];
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 puts a section on both ends of the arc. For a span of 1.2 the
            // seven sections are 0.2 radians apart.
            float a = from + span * i / (n - 1);
            s[i] = new LoftSection(axle + new Vector3(0, MathF.Cos(a) * radius, MathF.Sin(a) * radius), halfWidth, 0.012f, 3f);
        }
        b.Loft(s, c, 10);
    }

    // ------------------------------------------------------------------ rider

    /// <summary>Where the rider's head sits: above the shoulders, leaning with the back.</summary>
    public static Vector3 HeadCentre(BikeSpec s)
    {
        var (_, shoulder) = Spine(s);
        float lean = s.riderLean * MathF.PI / 180f;
        // The head follows only 0.6 of the back's lean, so a crouched rider holds it up. For the
        // default spec the shoulder is at about (1.33, 0.03) in y and z, the neck angle is 21
        // degrees, and the head comes to about (1.52, 0.12).
        return shoulder + new Vector3(0, 0.2f * MathF.Cos(lean * 0.6f), 0.2f * MathF.Sin(lean * 0.6f) + 0.02f);
    }

    /// <summary>
    /// Gives the two ends of the rider's back. BuildRider and HeadCentre both start here, which
    /// keeps body, helmet and helmet decal in one pose.
    /// </summary>
    private static (Vector3 hip, Vector3 shoulder) Spine(BikeSpec s)
    {
        var hip = new Vector3(0, s.seatY + 0.1f, s.seatZ + (s.kind == BikeKind.Cruiser ? -0.05f : 0.02f));
        float lean = s.riderLean * MathF.PI / 180f;
        // The back is always 0.5 long and turns about the hip, with a positive lean bringing the
        // shoulder forward. At 35 degrees it rises 0.41 and moves 0.29 ahead.
        var shoulder = hip + new Vector3(0, 0.5f * MathF.Cos(lean), 0.5f * MathF.Sin(lean));
        return (hip, shoulder);
    }

    /// <summary>The middle joint of a two-part limb from <paramref name="a"/> to <paramref name="c"/>, bent towards <paramref name="bend"/>.</summary>
    private static Vector3 Joint(Vector3 a, Vector3 c, float l1, float l2, Vector3 bend)
    {
        // Solves the triangle made by both limb parts and the line from a to c. x is how far along
        // that line the joint lies and h how far it stands off it. For two parts of 0.29 and ends
        // 0.5 apart, x = 0.25 and h = sqrt(0.0841 - 0.0625), about 0.147.
        var d = c - a;
        float len = d.Length();
        var dir = len > 1e-5f ? d / len : Vector3.UnitY;
        // Keeps the distance within what the two parts can span, so the triangle exists and the
        // division below never meets zero. When the ends are too far apart, the joint is placed as
        // if c were just within reach.
        len = Math.Clamp(len, Math.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-3f);
        float x = (l1 * l1 - l2 * l2 + len * len) / (2f * len);
        float h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - x * x));
        // Removes the part of bend that runs along the limb, leaving only the sideways direction.
        // If nothing is left because the two are parallel, the joint bends upwards.
        var side = bend - dir * Vector3.Dot(bend, dir);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitY;
        return a + dir * x + side * h;
    }

    private static Mesh BuildRider(BikeSpec s, string name)
    {
        var b = new MeshBuilder();
        var (hip, shoulder) = Spine(s);
        float lean = s.riderLean * MathF.PI / 180f;
        // back points up the spine and chest straight out from it; they are perpendicular unit
        // vectors at any lean. Torso sections built on them turn with the rider.
        var back = new Vector3(0, MathF.Cos(lean), MathF.Sin(lean));
        var chest = new Vector3(0, -MathF.Sin(lean), MathF.Cos(lean));

        b.SubMesh(SuitSub);
        // Torso: hips to shoulders, fuller at the chest.
        b.Loft(new LoftSection[]
        {
            new(hip - back * 0.04f, 0.15f, 0.12f, 2.6f),
            new(hip + back * 0.12f + chest * 0.01f, 0.16f, 0.13f, 2.6f),
            new(hip + back * 0.32f + chest * 0.02f, 0.19f, 0.14f, 2.6f),
            new(shoulder - back * 0.02f, 0.2f, 0.12f, 2.6f),
            new(shoulder + back * 0.06f, 0.1f, 0.06f, 2.2f),
        }, Suit, 14);
        // Neck.
        var head = HeadCentre(s);
        // Stops 8 cm below the helmet's centre, which is inside its 14 cm half height, so the end
        // of the neck is hidden.
        b.Rod(shoulder, head - new Vector3(0, 0.08f, 0), 0.05f, Suit, 8);

        foreach (float x in new[] { -1f, 1f })
        {
            // Arm: shoulder to the grip, the elbow bending out and down.
            var sh = shoulder + new Vector3(x * 0.19f, -0.03f, 0);
            // The glove section repeats this expression; both must change together, or the hands
            // come off the arms.
            var grip = new Vector3(x * (s.barHalfWidth + 0.02f), s.barY + 0.02f, s.barZ);
            float reach = Vector3.Distance(sh, grip);
            // Each half of the arm is 0.29, or more if the grip is far away: a reach of 0.7 gives
            // 0.364. The spare 4% keeps the elbow slightly bent and the grip within Joint's
            // limits, so the arm always arrives at it.
            float arm = Math.Max(0.58f, reach * 1.04f) * 0.5f;
            var elbow = Joint(sh, grip, arm, arm, new Vector3(x * 0.8f, -0.6f, -0.2f));
            // The sleeve ends 5 cm before the grip along the forearm, and the glove covers that
            // end.
            b.Tube(new Vector3[] { sh, Vector3.Lerp(sh, elbow, 0.5f), elbow, Vector3.Lerp(elbow, grip, 0.5f), grip - Vector3.Normalize(grip - elbow) * 0.05f },
                new float[] { 0.065f, 0.062f, 0.055f, 0.05f, 0.045f }, Suit, 10, true);
            b.Ellipsoid(sh, new Vector3(0.07f, 0.065f, 0.07f), SuitPanel, 10, 5);

            // Leg: hip to the peg, the knee forward, up and hugging the tank.
            var hp = hip + new Vector3(x * 0.1f, -0.02f, 0);
            var ankle = new Vector3(x * 0.17f, s.pegY + 0.05f, s.pegZ - 0.02f);
            // The same rule as for the arm, with 0.42 as the least length for thigh and shin. Long
            // distances stretch the leg instead of leaving the foot short of the peg.
            float legLen = Math.Max(0.84f, Vector3.Distance(hp, ankle) * 1.04f) * 0.5f;
            var knee = Joint(hp, ankle, legLen, legLen, new Vector3(x * 0.25f, 0.5f, 1f));
            b.Tube(new Vector3[] { hp, Vector3.Lerp(hp, knee, 0.5f), knee, Vector3.Lerp(knee, ankle, 0.5f), ankle },
                new float[] { 0.085f, 0.075f, 0.06f, 0.055f, 0.045f }, Suit, 10, true);
            b.Ellipsoid(knee, new Vector3(0.06f, 0.06f, 0.065f), SuitPanel, 10, 5);
            // Boot on the peg.
            b.Loft(new LoftSection[]
            {
                new(ankle + new Vector3(0, 0.05f, -0.03f), 0.05f, 0.055f, 2.5f),
                new(ankle + new Vector3(0, -0.04f, 0.02f), 0.05f, 0.05f, 3f),
                new(ankle + new Vector3(0, -0.06f, 0.16f), 0.04f, 0.035f, 3f),
            }, Boot, 10);
        }

        // Gloves on the grips.
        b.SubMesh(GloveSub);
        foreach (float x in new[] { -1f, 1f })
        {
            var grip = new Vector3(x * (s.barHalfWidth + 0.02f), s.barY + 0.02f, s.barZ);
            b.Ellipsoid(grip, new Vector3(0.05f, 0.045f, 0.06f), Color.white, 10, 5);
            // The wrist part is a darker shade of the glove colour and sits 7 cm behind the hand,
            // where the sleeve comes in.
            b.Ellipsoid(grip + new Vector3(0, 0.02f, -0.07f), new Vector3(0.048f, 0.045f, 0.04f), new Color(0.7f, 0.7f, 0.7f), 8, 4);
        }

        // Helmet in the bike's paint, with a dark visor and a chin bar.
        b.SubMesh(HelmetSub);
        // The negative angle turns the face upwards against the lean, so the rider looks ahead: 35
        // degrees of lean lifts it by 10.5.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -lean * 0.3f);
        b.Ellipsoid(head, new Vector3(0.135f, 0.14f, 0.155f), Color.white, 16, 10, tilt);
        b.Loft(new LoftSection[]
        {
            new(head + new Vector3(0, -0.05f, -0.16f), 0.01f, 0.01f, 2f),
            new(head + new Vector3(0, -0.02f, -0.22f), 0.02f, 0.015f, 2f),
        }, new Color(0.8f, 0.8f, 0.8f), 8);
        // The visor goes back into the suit sub-mesh to keep its own dark colour, as the helmet's
        // sub-mesh is tinted by the paint.
        b.SubMesh(SuitSub);
        // The offset is turned by the same tilt as the helmet, so the visor stays on its face. Its
        // front reaches 0.17 from the head's centre against the helmet's 0.155, which lets it show
        // through the shell.
        b.Ellipsoid(head + Vector3.Transform(new Vector3(0, 0.005f, 0.085f), tilt), new Vector3(0.118f, 0.06f, 0.085f), Visor, 14, 6, tilt);
        b.Ellipsoid(head + Vector3.Transform(new Vector3(0, -0.08f, 0.07f), tilt), new Vector3(0.1f, 0.05f, 0.08f), Black, 12, 5, tilt);
        return b.Build("Rider_" + name);
    }

    // ------------------------------------------------------------------ objects

    /// <summary>Materials a bike object is drawn with; the paint is named "BikePaint" so the garage's painter finds it.</summary>
    public sealed class BikeMaterials
    {
        /// <summary>
        /// One set can serve both the bike and its rider. Repainting paint recolours bodywork and
        /// helmet together.
        /// </summary>
        public readonly Material paint, lights, trim, glove;

        public BikeMaterials(Color paintColour, Color gloveColour, float lightGlow = 1f)
        {
            // The paint's own colour does the tinting, whereas lights and trim are white so that
            // the vertex colours come through unchanged.
            paint = Material.Colored("BikePaint", paintColour);
            paint.SetFloat("_Glossiness", 0.75f);
            // lightGlow scales the third colour, a warm white; zero turns it black, and the lamps
            // keep only their vertex colours.
            lights = Material.Colored("BikeLights", Color.white, new Color(0.9f * lightGlow, 0.85f * lightGlow, 0.75f * lightGlow));
            trim = Material.Colored("BikeTrim", Color.white);
            trim.SetFloat("_Glossiness", 0.45f);
            glove = Material.Colored("Glove", gloveColour);
            glove.SetFloat("_Glossiness", 0.15f);
        }
    }

    /// <summary>
    /// A bike with its rider as one object: the bike mesh on it and the rider as a child named
    /// "Rider" (so a wreck can throw them apart).
    /// </summary>
    public static GameObject Create(string modelName, BikeMaterials mats, string objectName, bool withRider = true)
    {
        // The materials are listed in the order of PaintSub, LightsSub and TrimSub.
        var go = Shapes.CreateMeshObject(objectName, Bike(modelName), mats.paint, mats.lights, mats.trim);
        // The stored spec is a new one with the same values the mesh was built from. Changing it
        // moves whatever is later placed from it, but not the mesh.
        go.AddComponent<BikeBuild>().spec = For(modelName);
        if (withRider)
        {
            // The order here is that of SuitSub, GloveSub and HelmetSub, which differs from the
            // bike's order above.
            var rider = Shapes.CreateMeshObject("Rider", Rider(modelName), mats.trim, mats.glove, mats.paint);
            // The rider's mesh is already modelled in bike space, so the child needs no offset of
            // its own to sit on the seat.
            rider.transform.SetParent(go.transform, false);
        }
        return go;
    }
}

/// <summary>Marks a built bike with the shape it was made from (where its decals go, where the rider sits).</summary>
public sealed class BikeBuild : MonoBehaviour
{
    /// <summary>
    /// Until Create replaces it, this holds a default spec, whose kind is Scooter but whose
    /// measurements are the general defaults.
    /// </summary>
    public BikeSpec spec = new();
}
