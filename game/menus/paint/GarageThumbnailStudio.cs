using RozOvudu.Engine;

namespace RozOvudu.Menus;

/// <summary>
/// Draws each catalogue bike, as it stands in the garage (its model, its paint and decals), into a
/// small picture for the thumbnail strip. The pictures are made once when the garage is built and a
/// bike's picture again when its look changes. A copy of the bike is posed in a corner of the world
/// no garage camera looks at, and one picture is drawn a frame, so the strip costs nothing afterwards.
/// </summary>
public sealed class GarageThumbnailStudio : MonoBehaviour
{
    /// <summary>Where the copies stand: far below the garage floor, beyond every other camera's reach.</summary>
    public static readonly Vector3 StudioSpot = new(0, -500f, 0);

    public const int PictureWidth = 288, PictureHeight = 128;

    /// <summary>The bike stands in catalogue order; the studio copies the bike off each.</summary>
    public readonly List<GameObject> stands = new();

    /// <summary>One picture per catalogue bike, in catalogue order.</summary>
    public readonly List<RenderTexture> pictures = new();

    /// <summary>How many times each bike's picture has been posed for drawing (tests read it).</summary>
    public readonly List<int> drawCount = new();

    private readonly List<int> due = new();
    private Camera? cam;
    private GameObject? sitter;

    /// <summary>Sets up the camera, its lights and one picture per stand, and asks for every picture.</summary>
    public void Prepare(IEnumerable<GameObject> bikeStands)
    {
        stands.AddRange(bikeStands);
        var camGo = new GameObject("ThumbnailStudioCamera");
        camGo.transform.SetParent(transform, false);
        camGo.transform.position = StudioSpot + new Vector3(3.4f, 1.45f, 1.7f);
        camGo.transform.LookAt(StudioSpot + new Vector3(0, 0.95f, 0.02f));
        cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.depth = -3;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.12f, 0.14f, 0.2f, 0f);
        cam.enabled = false;
        Lamp("ThumbnailKeyLight", new Vector3(2.6f, 2.8f, 1.6f), new Color(1f, 0.95f, 0.88f), 3.2f);
        Lamp("ThumbnailFillLight", new Vector3(1.5f, 0.9f, -1.8f), new Color(0.75f, 0.82f, 1f), 1.4f);
        Lamp("ThumbnailRimLight", new Vector3(-2.2f, 2.2f, -2.6f), new Color(1f, 0.55f, 0.2f), 1.8f);
        foreach (var _ in stands)
        {
            pictures.Add(new RenderTexture(PictureWidth, PictureHeight));
            drawCount.Add(0);
        }
        RefreshAll();
    }

    private void Lamp(string name, Vector3 offset, Color c, float intensity)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.transform.position = StudioSpot + offset;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = c;
        l.intensity = intensity;
        l.range = 7f;
    }

    /// <summary>The picture of a bike, or none for an index outside the catalogue.</summary>
    public RenderTexture? PictureOf(int index) => index >= 0 && index < pictures.Count ? pictures[index] : null;

    /// <summary>Asks for a bike's picture to be drawn again (its paint or decals changed).</summary>
    public void Refresh(int index)
    {
        if (index < 0 || index >= stands.Count || due.Contains(index)) return;
        due.Add(index);
    }

    public void RefreshAll()
    {
        for (int i = 0; i < stands.Count; i++) Refresh(i);
    }

    /// <summary>Pictures still waiting to be drawn.</summary>
    public int Pending => due.Count;

    protected override void LateUpdate()
    {
        // The copy posed last frame has been drawn; it must not stand in the next picture.
        if (sitter.Alive())
        {
            sitter!.SetActive(false);
            Destroy(sitter);
        }
        sitter = null;
        if (cam == null) return;
        if (due.Count == 0)
        {
            cam.enabled = false;
            return;
        }
        int index = due[0];
        due.RemoveAt(0);
        var bike = BikeOn(stands[index]);
        if (bike == null)
        {
            cam.enabled = false;
            return;
        }
        sitter = Instantiate(bike);
        sitter.name = "ThumbnailSitter";
        sitter.SetActive(true);
        sitter.transform.position = StudioSpot + new Vector3(0, 0.12f, 0);
        sitter.transform.rotation = Quaternion.Identity;
        sitter.transform.localScale = Vector3.One * 1.15f;
        cam.targetTexture = pictures[index];
        cam.enabled = true;
        drawCount[index]++;
    }

    /// <summary>The bike model on a stand: the child that carries the paint, not the turntable.</summary>
    private static GameObject? BikeOn(GameObject stand)
    {
        if (!stand.Alive()) return null;
        for (int i = 0; i < stand.transform.childCount; i++)
        {
            var c = stand.transform.GetChild(i).gameObject;
            if (c.name.StartsWith("Bike", StringComparison.Ordinal)) return c;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        foreach (var p in pictures) p.Release();
    }
}
