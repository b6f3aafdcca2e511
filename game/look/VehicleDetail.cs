using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// Switches a traffic vehicle between its detailed body with turning wheels near the camera and
/// its plain far copy further away, where the difference cannot be seen but every corner still
/// costs the renderer. Looks once a frame, allocates nothing.
/// </summary>
public sealed class VehicleDetail : MonoBehaviour
{
    public Mesh? near, far;
    private MeshFilter? body;
    private GameObject[] wheels = Array.Empty<GameObject>();
    private bool isFar;
    private bool ready;

    /// <summary>Shows the far copy now (tests read it).</summary>
    public bool IsFar => isFar;

    private void Find()
    {
        ready = true;
        body = transform.Find("Body")?.GetComponent<MeshFilter>();
        var list = new List<GameObject>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.name.StartsWith("Wheel", StringComparison.Ordinal)) list.Add(c.gameObject);
        }
        wheels = list.ToArray();
    }

    protected override void LateUpdate()
    {
        if (!ready) Find();
        var cam = Camera.main;
        if (body == null || near == null || far == null || cam == null) return;
        float d2 = Vector3.DistanceSquared(cam.transform.position, transform.position);
        float farAt = TrafficModels.FarDistance * RenderSettings.detailDistanceScale;
        bool wantFar = d2 > farAt * farAt;
        if (wantFar == isFar) return;
        isFar = wantFar;
        body.sharedMesh = wantFar ? far : near;
        for (int i = 0; i < wheels.Length; i++) wheels[i].SetActive(!wantFar);
    }
}
