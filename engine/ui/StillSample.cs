using System.Numerics;

namespace RozOvudu.Engine.UI;

/// <summary>
/// A window that mostly sits still, to show which of its frames the window host really draws: a cube
/// drawn at 10 pictures a second behind a label and a small picture. <see cref="StillProbe"/> changes
/// one thing at a time and logs how many frames were drawn
/// ("Still: idle D/N; text after F; picture after F; idle pulse D/N; touched pulse D/N; moving 3D D/N").
/// Run it with <c>--scene uiStill</c>; an input script holding a key over frames 240 to 300 stands for
/// a player touching the window.
/// </summary>
public static class StillSample
{
    public const string SceneName = "uiStill";

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        cam.maxFrameRate = 10f;
        camGo.transform.position = new Vector3(0, 1.5f, -5f);
        camGo.transform.LookAt(Vector3.Zero);
        var cube = Shapes.CreatePrimitive(PrimitiveType.Cube, new Material("StillCube") { color = new Color(0.8f, 0.4f, 0.2f) }, "Cube");
        new GameObject("Sun").AddComponent<Light>().type = LightType.Directional;

        var root = UIRoot.Create("Still UI");
        var label = UIKit.Label(root.transform, "StillLabel", "Still", 40).At(0, 200);
        var picture = new Texture2D(8, 8) { name = "still-picture" };
        picture.Fill(Color.white);
        var sprite = UIKit.Sprite(root.transform, "StillPicture", "", Color.white, 64, 64).At(0, -200);
        sprite.texture = picture;
        var probe = camGo.AddComponent<StillProbe>();
        (probe.cam, probe.cube, probe.label, probe.picture) = (cam, cube.transform, label, picture);
    }
}

/// <summary>Changes one thing at a time in <see cref="StillSample"/> and counts the frames the host drew.</summary>
public sealed class StillProbe : MonoBehaviour
{
    internal Camera? cam;
    internal Transform? cube;
    internal Label? label;
    internal Texture2D? picture;
    private int frame;
    private long drawnAt;
    private int textChanged = -1, pictureChanged = -1, textShown = -1, pictureShown = -1;
    private readonly List<string> parts = new();

    protected override void Update()
    {
        frame++;
        long drawn = ShownFrame.Drawn;
        switch (frame)
        {
            case 60 or 170 or 240 or 310:
                drawnAt = drawn;
                break;
            case 120:
                parts.Add($"idle {drawn - drawnAt}/60");
                break;
            case 130:
                label!.text = "Changed";
                (textChanged, drawnAt) = (frame, drawn);
                break;
            case 150:
                picture!.Fill(new Color(0.2f, 0.9f, 0.3f));
                picture.Apply();
                (pictureChanged, drawnAt) = (frame, drawn);
                break;
            case 230:
                parts.Add($"idle pulse {drawn - drawnAt}/60");
                break;
            case 300:
                parts.Add($"touched pulse {drawn - drawnAt}/60");
                cam!.maxFrameRate = 0f;
                break;
            case 370:
                parts.Add($"moving 3D {drawn - drawnAt}/60");
                Debug.Log($"Still: {parts[0]}; text after {textShown}; picture after {pictureShown}; {string.Join("; ", parts.Skip(1))}");
                break;
        }
        if (textChanged > 0 && textShown < 0 && frame > textChanged && drawn > drawnAt) textShown = frame - textChanged - 1;
        if (pictureChanged > 0 && pictureShown < 0 && frame > pictureChanged && drawn > drawnAt && frame < 170) pictureShown = frame - pictureChanged - 1;
        // The label pulses from frame 170 to 300, first with nobody touching the window, then with a key held.
        if (frame >= 170 && frame < 300) label!.color = new Color(1, 1, 1, 0.5f + 0.5f * MathF.Sin(frame * 0.2f));
        // From frame 310 the 3D is drawn every frame, and the cube turns.
        if (frame >= 310) cube!.Rotate(0, 2f, 0);
    }
}
