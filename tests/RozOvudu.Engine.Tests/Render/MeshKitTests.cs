/*
 * Builds meshes with MeshBuilder and checks their geometry. Solids supplies a name, an inner point
 * and a build function for each shape, and one test walks every triangle comparing its winding and
 * corner normals with the direction away from that point. A second test checks that wheels of each
 * style fit the radius and width they were given.
 */
using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Render;

/// <summary>
/// The smooth surfaces face outwards (a face turned inwards is culled and leaves a hole) and their
/// corner normals agree with their faces, for every builder, round and boxy, squeezed or not.
/// </summary>
public sealed class MeshKitTests
{
    public static IEnumerable<object[]> Solids()
    {
        // Lies off the origin, and the shapes are laid out around it. The outward test only works
        // for convex solids that contain this point, so a new entry must meet both conditions.
        var c = new Vector3(0.3f, 1f, -0.5f);
        yield return new object[] { "lathe", c, (Func<MeshBuilder, MeshBuilder>)(b => b.Lathe(c - Vector3.UnitY * 0.5f, Vector3.UnitY,
            new Vector2[] { new(0.1f, 0f), new(0.4f, 0.2f), new(0.45f, 0.6f), new(0.2f, 1f) }, Color.white, 14, 0.7f, true)) };
        yield return new object[] { "ellipsoid", c, (Func<MeshBuilder, MeshBuilder>)(b => b.Ellipsoid(c, new Vector3(0.5f, 0.2f, 0.9f), Color.white, 12, 8,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f))) };
        yield return new object[] { "loft round", c, (Func<MeshBuilder, MeshBuilder>)(b => b.Loft(new LoftSection[]
            { new(c - Vector3.UnitZ, 0.2f, 0.1f), new(c, 0.4f, 0.3f), new(c + Vector3.UnitZ, 0.1f, 0.1f) }, Color.white, 16)) };
        yield return new object[] { "loft boxy", c, (Func<MeshBuilder, MeshBuilder>)(b => b.Loft(new LoftSection[]
            { new(c - Vector3.UnitZ * 2, 1f, 0.5f, 6f), new(c + Vector3.UnitZ * 2, 1f, 0.5f, 6f) }, Color.white, 12)) };
        yield return new object[] { "upright loft", c, (Func<MeshBuilder, MeshBuilder>)(b => b.Loft(new LoftSection[]
            { new(c - Vector3.UnitY * 0.4f, 0.2f, 0.15f), new(c + Vector3.UnitY * 0.4f, 0.25f, 0.1f) }, Color.white, 12)) };
        yield return new object[] { "rod", c, (Func<MeshBuilder, MeshBuilder>)(b => b.Rod(c - new Vector3(0.3f, 0.4f, 0.2f), c + new Vector3(0.3f, 0.4f, 0.2f), 0.05f, Color.white)) };
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void FacesPointAwayFromTheSolidAndNormalsAgree(string what, Vector3 centre, Func<MeshBuilder, MeshBuilder> build)
    {
        var m = build(new MeshBuilder()).Build(what);
        var t = m.GetTriangles(0);
        // More than ten triangles are required, because an empty mesh would pass the loop below
        // without checking anything.
        Assert.True(t.Length > 30, what + " built almost nothing");
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]];
            var b = m.vertices[t[i + 1]];
            var c = m.vertices[t[i + 2]];
            // Left unnormalised, since only its sign matters at first. A triangle with no area
            // gives zero and fails the strict comparison, so degenerate faces are not tolerated
            // here.
            var face = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3f;
            // Convex solids: the front of every face looks away from the middle.
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{what}: face {i / 3} turned inwards");
            // Smooth normals may lean away from their face, but 0.05 limits the angle to about 87
            // degrees.
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(m.normals[k], Vector3.Normalize(face)) > 0.05f, $"{what}: normal at {k} against its face");
        }
    }

    [Theory]
    [InlineData(WheelStyle.Wire, 16)]
    [InlineData(WheelStyle.Cast, 5)]
    [InlineData(WheelStyle.Disc, 0)]
    public void WheelsStandOnTheirAxleWithinTheirSize(WheelStyle style, int spokes)
    {
        var m = new MeshBuilder().Wheel(new Vector3(0, 0.3f, 0), 0.3f, 0.12f, style, Color.black, Color.white, spokes).Build("wheel");
        m.RecalculateBounds();
        // An axle at height 0.3 with radius 0.3 puts the wheel between y 0 and 0.6. The axle runs
        // along x, so the 0.12 width shows up there, hubs and spokes included.
        Assert.Equal(0f, m.bounds.min.Y, 2);
        Assert.Equal(0.6f, m.bounds.max.Y, 2);
        Assert.InRange(m.bounds.size.X, 0.1f, 0.13f);
        Assert.True(m.normals.All(n => MathF.Abs(n.Length() - 1f) < 1e-3f));
    }
}
