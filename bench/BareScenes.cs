/*
 * Run opens a window, loads one shader, one texture and two meshes, then draws a scene for a
 * number of warm-up frames followed by the measured ones. DrawRide or DrawGarage fills the 3D part
 * from those two models, stretched and tinted for each object, and DrawPanels adds the flat
 * overlay. Scene time advances by a fixed step, so a frame's content depends on its number and not
 * on the machine's speed. Time, CPU and allocation counters are read at the end of the warm-up and
 * again after the loop, and their differences make the printed line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RozOvudu.Bench;

/// <summary>
/// Plain Raylib programs that draw what a player sees, the yardstick the game's frames are measured
/// against: "ride" is a lit, fogged road at night with 47 textured models, 400 rain streaks, 16 panels
/// and 20 strings; "menu" is a lit room with a bike on a stand, 60 props and a menu of 12 panels and
/// 16 strings. Run as `RozOvudu.Bench --bare ride|menu WARMUP FRAMES [fps] [triangles]` under Xvfb;
/// prints one "[measure]" line in the game's own format. With a triangle count, the ride's 47 models are
/// smooth shapes that together draw about that many triangles, so the game's detailed world can also
/// be set against bare drawing of the same geometry load.
/// </summary>
public static class BareScenes
{
    /// <summary>
    /// Raylib finds the attributes and matrices by these default names, so renaming one would leave
    /// it unset. Normals go through matNormal because the models are stretched unevenly, and the
    /// plain model matrix would tilt them.
    /// </summary>
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One sun, one spot light and linear fog per pixel: what a lit scene of this kind needs.
    private const string Fs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 spotPos;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 light = vec3(0.25) + vec3(0.7) * max(dot(n, -sunDir), 0.0);
            vec3 l = spotPos - fragPosition;
            float d2 = dot(l, l);
            if (d2 < 400.0) light += vec3(0.8, 0.75, 0.6) * (1.0 - d2 / 400.0) * max(dot(n, normalize(l)), 0.0);
            float f = clamp((120.0 - length(viewPos - fragPosition)) / 100.0, 0.0, 1.0);
            finalColor = vec4(mix(vec3(0.05, 0.06, 0.1), base.rgb * light, f), base.a);
        }
        """;

    /// <summary>
    /// Reading starts at args[1], after the --bare switch. Missing values fall back to ride, 120
    /// warm-up frames, 600 measured frames, no frame limit and cubes; text that is not a whole
    /// number throws. The exit code is 3 when no window could be opened, otherwise 0.
    /// </summary>
    public static int Run(string[] args)
    {
        string kind = args.Length > 1 ? args[1] : "ride";
        int warmup = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;
        int frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 600;
        int fps = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 0;
        int triangles = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare " + kind);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no display: run under xvfb-run");
            return 3;
        }
        // A target of 0 leaves the frame rate unlimited.
        Raylib.SetTargetFPS(fps);
        var shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        int locSun = Raylib.GetShaderLocation(shader, "sunDir"), locSpot = Raylib.GetShaderLocation(shader, "spotPos"), locView = Raylib.GetShaderLocation(shader, "viewPos");
        // The direction the sunlight travels, which the shader negates to light faces turned
        // towards the sun. It never changes, so it is set once.
        Raylib.SetShaderValue(shader, locSun, Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), ShaderUniformDataType.Vec3);
        var checker = Raylib.GenImageChecked(64, 64, 8, 8, Color.Gray, Color.DarkGray);
        var tex = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        var box = Raylib.LoadModelFromMesh(ModelMesh(triangles));
        var plane = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1, 1, 4, 4));
        // Materials and Maps are raw pointers, hence the unsafe block. Both models get the same
        // shader and texture in place of their defaults.
        unsafe
        {
            box.Materials[0].Shader = shader;
            box.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            plane.Materials[0].Shader = shader;
            plane.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        }
        // The fixed seed gives the same rain on each run, so runs can be compared. The streaks
        // fill a space 16 wide, 8 high and 40 deep.
        var rng = new Random(7);
        var rain = new Vector3[400];
        for (int i = 0; i < rain.Length; i++) rain[i] = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 8, rng.NextSingle() * 40);
        bool ride = kind == "ride";
        var cam = new Camera3D(new Vector3(0, 2.2f, -5), new Vector3(0, 1.2f, 8), Vector3.UnitY, ride ? 60 : 42, CameraProjection.Perspective);
        long start = 0, startAlloc = 0;
        TimeSpan startCpu = default;
        int startGen2 = 0;
        float t = 0;
        for (int frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            // Warm-up frames are drawn in full but not counted: with 120 and 600, frames 120 to
            // 719 are measured.
            if (frame == warmup)
            {
                start = Stopwatch.GetTimestamp();
                startCpu = Process.GetCurrentProcess().TotalProcessorTime;
                startAlloc = GC.GetAllocatedBytesForCurrentThread();
                startGen2 = GC.CollectionCount(2);
            }
            t += 1f / 60f;
            if (ride)
            {
                // The rider moves on: the road scrolls under a camera that stays put.
                cam.Position = new Vector3(MathF.Sin(t * 0.5f) * 0.5f, 2.2f, -5);
            }
            else cam.Position = new Vector3(MathF.Sin(t * 0.07f) * 8.5f, 1.4f, -MathF.Cos(t * 0.07f) * 8.5f);
            // The menu camera circles the stand at a radius of 8.5, inside the walls at 10, and
            // one turn takes about 90 seconds of scene time.
            if (!ride) cam.Target = new Vector3(0, 0.75f, 0);
            // The shader needs the camera's place for its fog, which starts 20 units away and
            // hides all colour at 120. The spot light below reaches 20 units, the root of the 400
            // in the shader.
            Raylib.SetShaderValue(shader, locView, cam.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locSpot, ride ? new Vector3(0, 1.5f, 3) : new Vector3(0, 4, 0), ShaderUniformDataType.Vec3);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(13, 15, 26, 255));
            // The kind "empty" just clears and presents the window, which shows the cost of a
            // frame without a scene. Any other kind that is not "ride" draws the garage.
            if (kind != "empty")
            {
                Raylib.BeginMode3D(cam);
                if (ride) DrawRide(box, plane, rain, t, rng);
                else DrawGarage(box, plane);
                Raylib.EndMode3D();
                // Drawn after the 3D mode has ended, so positions are in window pixels and the
                // panels lie over the scene.
                DrawPanels(ride ? 16 : 12, ride ? 20 : 16);
            }
            Raylib.EndDrawing();
        }
        double s = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // CPU time covers the whole process, while the allocation figure below covers this thread.
        // CPU time over elapsed time gives cores: 3000 ms in 2 s is 1.5 cores.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - startCpu).TotalMilliseconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - startAlloc;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "[measure] {0} frames in {1:F2} s: {2:F1} fps, CPU {3:F2} ms a frame ({4:F2} cores), main thread allocated {5:F0} bytes a frame, {6} full collections",
            frames, s, frames / s, cpu / frames, cpu / 1000.0 / s, alloc / (double)frames, GC.CollectionCount(2) - startGen2));
        // Graphics resources are released while the window's context still exists, so CloseWindow
        // comes last.
        Raylib.UnloadModel(box);
        Raylib.UnloadModel(plane);
        Raylib.UnloadTexture(tex);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A unit cube, or a sphere of about <paramref name="triangles"/>/47 triangles (2 x rings x slices).</summary>
    private static Mesh ModelMesh(int triangles)
    {
        if (triangles <= 0) return Raylib.GenMeshCube(1, 1, 1);
        // The 47 matches the number of models in DrawRide and has to change with it. Slices come
        // out at about twice the rings: 47000 triangles give 1000 each, so 15 rings and 33 slices,
        // which is 990 triangles. The radius of 0.5 gives the sphere the cube's extent, so the
        // same scaling fits both.
        int each = Math.Max(12, triangles / 47);
        int rings = Math.Max(2, (int)MathF.Sqrt(each / 4f));
        return Raylib.GenMeshSphere(0.5f, rings, Math.Max(3, each / (2 * rings)));
    }

    private static void DrawRide(Model box, Model plane, Vector3[] rain, float t, Random rng)
    {
        // The road moves 20 units a second and wraps after 10, the length of one piece, so the
        // jump back does not show.
        float scroll = t * 20f % 10f;
        // The road and its verges, in ten pieces ahead of the camera.
        for (int i = 0; i < 10; i++)
        {
            float z = i * 10f - scroll;
            Raylib.DrawModelEx(plane, new Vector3(0, 0, z + 5), Vector3.UnitY, 0, new Vector3(12, 1, 10), Color.White);
            Raylib.DrawModelEx(plane, new Vector3(-16, -0.05f, z + 5), Vector3.UnitY, 0, new Vector3(20, 1, 10), new Color(60, 90, 60, 255));
            Raylib.DrawModelEx(plane, new Vector3(16, -0.05f, z + 5), Vector3.UnitY, 0, new Vector3(20, 1, 10), new Color(60, 90, 60, 255));
        }
        // 47 models: traffic, the bike and the roadside.
        for (int i = 0; i < 47; i++)
        {
            // Four lanes, centred at -4.2, -1.4, 1.4 and 4.2.
            float lane = (i % 4 - 1.5f) * 2.8f;
            // Integer division puts four models in a row, with rows 9 apart. Even models approach
            // at 8 units a second and odd ones at 4, and both wrap after 9, where each takes the
            // place of the row behind it.
            float z = 6 + (i / 4) * 9f - (t * (i % 2 == 0 ? 8f : 4f) % 9f);
            var size = i % 5 == 0 ? new Vector3(2.4f, 2.8f, 8f) : new Vector3(1.8f, 1.4f, 4.2f);
            // The last seven models become tall roadside blocks, 9 units to the left or right,
            // moving with the road.
            if (i >= 40) (lane, z, size) = ((i % 2 == 0 ? -9f : 9f), 8 + (i - 40) * 12f - scroll, new Vector3(3, 6, 3));
            // The mesh is centred on its origin, so half the height stands it on the ground.
            Raylib.DrawModelEx(box, new Vector3(lane, size.Y / 2, z), Vector3.UnitY, 0, size, new Color(180 - i * 2, 60 + i * 3, 90, 255));
        }
        // 400 rain streaks.
        foreach (var r in rain)
        {
            // The remainder keeps the sign of a negative number, so it is lifted by 8 below: a
            // start height of 2 after one second gives -10, then -2, then 6.
            float y = (r.Y - t * 12f) % 8f;
            if (y < 0) y += 8f;
            Raylib.DrawLine3D(new Vector3(r.X, y, r.Z), new Vector3(r.X + 0.03f, y + 0.5f, r.Z - 0.1f), new Color(180, 190, 220, 140));
        }
    }

    /// <summary>
    /// The floor is the plane and the rest are boxes. There are walls on three sides and none at
    /// negative z, and their centres at height 4 stand them on the floor.
    /// </summary>
    private static void DrawGarage(Model box, Model plane)
    {
        Raylib.DrawModelEx(plane, Vector3.Zero, Vector3.UnitY, 0, new Vector3(30, 1, 30), Color.White);
        Raylib.DrawModelEx(box, new Vector3(0, 4, 10), Vector3.UnitY, 0, new Vector3(30, 8, 0.3f), new Color(80, 82, 92, 255));
        Raylib.DrawModelEx(box, new Vector3(-10, 4, 0), Vector3.UnitY, 0, new Vector3(0.3f, 8, 30), new Color(60, 62, 70, 255));
        Raylib.DrawModelEx(box, new Vector3(10, 4, 0), Vector3.UnitY, 0, new Vector3(0.3f, 8, 30), new Color(60, 62, 70, 255));
        // The stand and a bike of boxes on it.
        Raylib.DrawModelEx(box, new Vector3(0, 0.1f, 0), Vector3.UnitY, 0, new Vector3(3.2f, 0.2f, 3.2f), new Color(120, 120, 130, 255));
        // Four columns in three layers, at heights 0.5, 0.75 and 1, each box turned 7 degrees
        // further than the one before.
        for (int i = 0; i < 12; i++)
            Raylib.DrawModelEx(box, new Vector3((i % 4 - 1.5f) * 0.4f, 0.5f + i / 4 * 0.25f, 0), Vector3.UnitY, i * 7f, new Vector3(0.5f, 0.2f, 0.3f), new Color(200, 40, 30, 255));
        // Shelves, chests and tyres round the walls.
        for (int i = 0; i < 48; i++)
        {
            // The props stand in a ring, 7.5 degrees apart, at heights that cycle through 0.5, 1.3
            // and 2.1.
            float a = i / 48f * MathF.Tau;
            Raylib.DrawModelEx(box, new Vector3(MathF.Cos(a) * 8.5f, 0.5f + i % 3 * 0.8f, MathF.Sin(a) * 8.5f), Vector3.UnitY, i * 13f, new Vector3(0.8f, 0.6f, 0.6f), new Color(90 + i, 70, 60, 255));
        }
    }

    private static void DrawPanels(int panels, int strings)
    {
        for (int i = 0; i < panels; i++)
        {
            // Four to a row: the columns start at 20, 330, 640 and 950, so the last panel ends at
            // 1230 in the 1280 pixel window.
            int x = 20 + i % 4 * 310, y = 20 + i / 4 * 170;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, 280, 60), 0.3f, 6, new Color(20, 24, 34, 180));
        }
        // The rows of text are 140 pixels apart, closer than the panels, so 20 strings take five
        // rows and the last starts at 596, within the window's 720.
        for (int i = 0; i < strings; i++)
            Raylib.DrawText("Score 12345 km/h", 40 + i % 4 * 310, 36 + i / 4 * 140, 20, Color.RayWhite);
    }
}
