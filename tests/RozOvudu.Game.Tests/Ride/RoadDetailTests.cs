using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Look;
using RozOvudu.Ride;
using Xunit.Abstractions;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>The coarse copies the lower qualities draw further down the road.</summary>
public sealed class RoadDetailTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Location.Highway)]
    [InlineData(Location.Desert)]
    [InlineData(Location.City)]
    [InlineData(Location.Winter)]
    public void FarPiecesKeepEveryThingInItsPlaceWithFewerCorners(Location loc)
    {
        var seg = RideScene.Layouts().Find(s => s.segmentName == RideSetup.SegmentName(loc, true))!;
        int nearTotal = 0, farTotal = 0;
        foreach (var kind in new[] { "start", "plain", "scenic", "end" })
            for (int variant = 0; variant < 4; variant++)
            {
                bool train = variant == 2 && loc != Location.City;
                var near = RoadLook.Piece(loc, seg, kind, variant, 90f, train);
                var far = RoadLook.Piece(loc, seg, kind, variant, 90f, train, far: true);
                // The same trees, buildings and lamps in the same places: the same extent and the same fronts.
                Assert.True(Vector3.Distance(near.bounds.min, far.bounds.min) < 0.05f && Vector3.Distance(near.bounds.max, far.bounds.max) < 0.05f,
                    $"{loc} {kind} {variant}: {near.bounds.min}..{near.bounds.max} against {far.bounds.min}..{far.bounds.max}");
                Assert.Equal(near.GetTriangles(RoadLook.FacadeSub).Length, far.GetTriangles(RoadLook.FacadeSub).Length);
                Assert.Equal(near.GetTriangles(RoadLook.GlowSub).Length > 0, far.GetTriangles(RoadLook.GlowSub).Length > 0);
                int n = Triangles(near), f = Triangles(far);
                Assert.True(f <= n, $"{loc} {kind} {variant}: far copy has {f} triangles, the piece {n}");
                nearTotal += n;
                farTotal += f;
            }
        output.WriteLine($"{loc}: {nearTotal} triangles near, {farTotal} far");
        // The city's pieces are mostly flat building fronts, which keep every tile.
        Assert.True(farTotal < nearTotal * (loc == Location.City ? 0.9f : 0.85f), $"{loc}: {farTotal} far against {nearTotal} near");
    }

    private static int Triangles(Mesh m)
    {
        int t = 0;
        for (int s = 0; s < m.subMeshCount; s++) t += m.GetTriangles(s).Length / 3;
        return t;
    }

    [Theory]
    [InlineData(0f, 0.75f, false)]   // on the piece
    [InlineData(200f, 1f, false)]    // High never switches
    [InlineData(85f, 0.75f, false)]  // 40 m past its end at Medium: still in full
    [InlineData(95f, 0.75f, true)]
    [InlineData(-95f, 0.75f, true)]  // behind or ahead alike
    [InlineData(85f, 0.55f, true)]   // Low switches sooner
    public void PiecesSwitchOnlyWellAwayFromTheCamera(float along, float scale, bool far) =>
        Assert.Equal(far, RoadPieceDetail.WantsFar(along, 45f, scale));
}
