using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// Switches a road piece between its full mesh while the camera is on it or near its ends and its
/// far copy (fewer corners in the round things, no rumble bars) further down the road. Only the
/// lower qualities build a far copy; without one the piece keeps its full mesh. Allocates nothing.
/// </summary>
public sealed class RoadPieceDetail : MonoBehaviour
{
    /// <summary>Beyond this gap between the camera and the piece's nearer end it shows its far copy (scaled by the quality).</summary>
    public const float FarGap = 60f;

    public Mesh? near, far;
    /// <summary>Half the piece's length along its own z.</summary>
    public float halfLength;
    private MeshFilter? filter;
    private bool isFar;

    /// <summary>Shows the far copy now (tests read it).</summary>
    public bool IsFar => isFar;

    /// <summary>Whether a camera this far along the piece's axis from its centre sees the far copy.</summary>
    public static bool WantsFar(float alongFromCentre, float halfLength, float distanceScale) =>
        distanceScale < 1f && MathF.Abs(alongFromCentre) - halfLength > FarGap * distanceScale;

    protected override void LateUpdate()
    {
        filter ??= GetComponent<MeshFilter>();
        var cam = Camera.main;
        if (filter == null || near == null || far == null || cam == null) return;
        var local = transform.InverseTransformPoint(cam.transform.position);
        bool wantFar = WantsFar(local.Z, halfLength, RenderSettings.detailDistanceScale);
        if (wantFar == isFar) return;
        isFar = wantFar;
        filter.sharedMesh = wantFar ? far : near;
    }
}
