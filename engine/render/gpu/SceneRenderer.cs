using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace RozOvudu.Engine;

/// <summary>
/// Draws the cameras of the live runtime through Raylib: meshes with the one lighting shader
/// (ambient, sun, a few spot and point lights, linear fog, emission), then blended surfaces back to
/// front, billboards, 3D text and particles. Only a window host's drawing phase calls it.
/// </summary>
internal static unsafe partial class SceneRenderer
{
    /// <summary>What both looks' vertex stages read: the mesh's buffers and the frame's values.</summary>
    internal const string VertexHead = """
        #version 330
        //DEFINES
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uTexST;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uViewPos;
        uniform vec3 uFog;
        uniform vec3 uFogColor;
        uniform vec4 uFogUp;
        uniform float uGloss;
        """;

    private const string VertexShader = $$"""
        {{VertexHead}}
        out vec3 fragSun;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragGlow;
        void main()
        {
            fragGlow = vertexTangent;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uTexST.xy + uTexST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Faces are flat, so the sun is worked out per corner: a software GL pays per pixel.
            fragSun = uAmbient + uSunColor * max(dot(fragNormal, -uSunDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The surface's own colour and glow before lighting, in the full lighting.</summary>
    internal const string SurfaceColour = """
            vec4 base = uColor * fragColor;
            // Batched parts carry their material's glow (rgb) and gloss (a) per vertex.
            vec3 emission = uEmission * fragColor.rgb + fragGlow.rgb;
            if (uUseTex > 0.5)
            {
                vec4 texel = texture(texture0, fragTexCoord);
                if (uTexGlow > 0.0)
                {
                    // The texture's alpha marks what shines by itself (lit windows): those texels glow.
                    base.rgb *= texel.rgb;
                    emission += texel.rgb * (1.0 - texel.a) * uTexGlow;
                }
                else base *= texel;
            }
        """;

    private const string FragmentShader = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragGlow;
        in vec3 fragSun;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uGloss;
        uniform float uUnlit;
        uniform float uUseTex;
        uniform float uTexGlow;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform int uLightCount;
        uniform vec4 uLightPos[4];
        uniform vec4 uLightDir[4];
        uniform vec4 uLightColor[4];
        uniform vec3 uViewPos;
        uniform vec3 uFogColor;
        uniform vec4 uFogUp;
        uniform vec3 uFog;
        out vec4 finalColor;
        void main()
        {
            // Sampling costs a software GL dearly; untextured surfaces skip it.
            {{SurfaceColour}}
            float gloss = max(uGloss, fragGlow.a);
            vec3 col;
            if (uUnlit > 0.5)
            {
                col = base.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 light = fragSun;
                if (gl_FrontFacing)
                {
                    // The back of a double-sided face.
                    n = -n;
                    light = uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0);
                }
                vec3 spec = vec3(0.0);
                if (gloss > 0.0)
                {
                    vec3 v = normalize(uViewPos - fragPosition);
                    vec3 h = normalize(-uSunDir + v);
                    spec += uSunColor * pow(max(dot(n, h), 0.0), 8.0 + gloss * 120.0) * gloss;
                }
                for (int i = 0; i < uLightCount; i++)
                {
                    vec3 l = uLightPos[i].xyz - fragPosition;
                    float d2 = dot(l, l);
                    float r = uLightDir[i].w;
                    // Out of reach: skip the rest (whole blocks of pixels skip together).
                    if (d2 >= r * r) continue;
                    float d = sqrt(d2);
                    l /= max(d, 1e-4);
                    float att = 1.0 - d2 / (r * r);
                    att *= att;
                    if (uLightPos[i].w > 0.5)
                    {
                        float cd = dot(-l, uLightDir[i].xyz);
                        if (cd <= uLightColor[i].w) continue;
                        att *= smoothstep(uLightColor[i].w, mix(uLightColor[i].w, 1.0, 0.35), cd);
                    }
                    light += uLightColor[i].rgb * att * max(dot(n, l), 0.0);
                }
                col = base.rgb * light + spec + emission;
            }
            if (uFog.z > 0.5)
            {
                vec3 toFrag = fragPosition - uViewPos;
                float dist = length(toFrag);
                float f = clamp((uFog.y - dist) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
                // Looking up, the fog takes the sky's colour higher up, so tall far things fade into the sky.
                vec3 fogCol = mix(uFogColor, uFogUp.rgb, clamp(toFrag.y / max(dist, 1e-3) * uFogUp.w, 0.0, 1.0));
                col = mix(fogCol, col, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    private const int CullFront = 0, CullBack = 1;

    private static bool ready;
    private static bool failed;
    private static Shader shader;
    private static RlMaterial material;
    private static int locUseTex, locTexGlow;
    private static int locColor, locEmission, locGloss, locUnlit, locTexST, locAmbient, locSunDir, locSunColor;
    private static int locLightCount, locLightPos, locLightDir, locLightColor, locLightK, locViewPos, locFogColor, locFog, locFogUp;
    private static Texture2D? dotTexture;
    private static Texture2D? whiteTexture;

    private struct DrawItem
    {
        public Renderer Renderer;
        public Raylib_cs.Mesh Part;
        public Mesh Source;
        public int SubMesh;
        public Material? Material;
        public Matrix4x4 Model;
        public float Distance;
        /// <summary>The picked local lights (bits) whose reach touches the item's bounds.</summary>
        public int Lights;
    }

    private static readonly List<DrawItem> opaque = new(512);
    private static readonly List<DrawItem> blended = new(64);
    private static readonly List<Camera> cameraOrder = new(4);
    private static readonly Vector4[] lightPos = new Vector4[Light.MaxLocal];
    private static readonly Vector4[] lightDir = new Vector4[Light.MaxLocal];
    private static readonly Vector4[] lightColor = new Vector4[Light.MaxLocal];
    private static readonly Vector4[] lightK = new Vector4[Light.MaxLocal];
    private static readonly List<(Light light, float d)> lightPick = new(16);

    /// <summary>Frames drawn with at least one camera (for tests of the window path).</summary>
    public static int FramesDrawn { get; private set; }

    /// <summary>Draw calls of meshes in the last frame.</summary>
    public static int LastDrawCalls { get; private set; }

    /// <summary>Triangles of those draws.</summary>
    public static int LastTriangles { get; private set; }

    private static bool EnsureReady()
    {
        if (ready) return true;
        if (failed) return false;
        var full = LitProgram.Load(VertexShader, FragmentShader, null);
        if (full == null)
        {
            failed = true;
            Debug.LogError("Drawing: the lighting shader did not compile; the scene will not be drawn");
            return false;
        }
        programs[FullProgram] = full;
        material = Raylib.LoadMaterialDefault();
        Use(full);
        // Raylib's own batch has one vertex buffer: every flush after the first in a frame would wait
        // for the software rasteriser to finish with it. Several buffers taken in turn do not.
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, 8192);
        Rlgl.SetRenderBatchActive(batch);
        whiteTexture = new Texture2D(1, 1) { name = "white" };
        whiteTexture.Fill(Color.white);
        dotTexture = MakeDot(32);
        ready = true;
        return true;
    }

    private const int BatchBuffers = 6;
    private static RenderBatch* batch;

    internal static void ReleaseShader()
    {
        if (ready)
        {
            UnloadPrograms();
            ready = false;
        }
        if (batch != null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batch);
            System.Runtime.InteropServices.NativeMemory.Free(batch);
            batch = null;
        }
        failed = false;
    }

    /// <summary>A soft round dot: the default look of a particle.</summary>
    private static Texture2D MakeDot(int size)
    {
        var t = new Texture2D(size, size) { name = "particle-dot", wrapMode = TextureWrapMode.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return t;
    }

    /// <summary>The scene pass the window host runs each frame after clearing.</summary>
    public static void Draw()
    {
        ScreenCapture.inDrawing = true;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCameras();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        AverageDrawMs = AverageDrawMs <= 0 ? ms : AverageDrawMs * 0.98 + ms * 0.02;
    }

    /// <summary>Main-thread time the scene pass takes (a running average, milliseconds).</summary>
    public static double AverageDrawMs { get; private set; }

    /// <summary>What a scene pass leaves on the screen: nothing, the kept picture, or cameras drawn straight onto it.</summary>
    internal enum OnScreen { Nothing, Picture, Direct }

    /// <summary>What this frame's scene pass left on the screen (the window host compares frames with it).</summary>
    internal static OnScreen LastOnScreen { get; private set; }

    /// <summary>
    /// What the scene pass would leave on the screen this frame if it would draw nothing new (no
    /// camera, or the kept picture again: the 3D is capped and not yet due, and no texture camera is
    /// due), found without drawing; null when it would draw.
    /// </summary>
    internal static OnScreen? WithoutRedrawing()
    {
        var world = RenderWorld.Existing;
        if (world == null || !GatherCameras(world)) return OnScreen.Nothing;
        float cap = SceneTarget.Cap(cameraOrder);
        if (!SceneTarget.InUse(cap) || !SceneTarget.CanReuse(cap)) return null;
        double now = Time.realtimeSinceStartupAsDouble;
        foreach (var cam in cameraOrder)
            if (cam.targetTexture != null && !KeepsTexture(cam, now)) return null;
        return OnScreen.Picture;
    }

    /// <summary>A capped picture in a texture (a slowly turning thumbnail) keeps its last drawing until due.</summary>
    private static bool KeepsTexture(Camera cam, double now)
    {
        double age = now - cam.textureDrawnAt;
        return cam.maxFrameRate > 0 && age >= 0 && age < 0.9 / cam.maxFrameRate;
    }

    /// <summary>
    /// Whether this frame's scene pass will cover the whole screen with the kept picture, so that
    /// clearing the screen first would be work thrown away (a software GL pays for it per pixel).
    /// </summary>
    internal static bool CoversScreen()
    {
        var world = RenderWorld.Existing;
        if (!ready || world == null || !GatherCameras(world)) return false;
        Camera? first = null;
        bool tie = false;
        foreach (var c in cameraOrder)
        {
            if (c.targetTexture != null) continue;
            if (first == null || c.depth < first.depth) (first, tie) = (c, false);
            else if (c.depth == first.depth) tie = true;
        }
        if (first == null) return false;
        if (SceneTarget.InUse(SceneTarget.Cap(cameraOrder))) return true;
        // Drawn straight onto the screen, the first camera's own clear covers it when it fills the window.
        var r = first.rect;
        return !tie && (first.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) &&
            r.x <= 0 && r.y <= 0 && r.x + r.width >= 1 && r.y + r.height >= 1;
    }

    /// <summary>The active cameras into <see cref="cameraOrder"/>; false when there are none.</summary>
    private static bool GatherCameras(RenderWorld world)
    {
        RenderWorld.Prune(world.Cameras);
        cameraOrder.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled && (c.targetTexture == null || !c.targetTexture.released)) cameraOrder.Add(c);
        return cameraOrder.Count > 0;
    }

    private static void DrawCameras()
    {
        LastOnScreen = OnScreen.Nothing;
        var world = RenderWorld.Existing;
        if (world == null) return;
        RenderWorld.Prune(world.Renderers);
        RenderWorld.Prune(world.Lights);
        if (!GatherCameras(world)) return;
        if (!EnsureReady()) return;
        GpuResources.UploadQueued();
        // Texture targets first (their pictures are used by the others), then by depth.
        cameraOrder.Sort(static (a, b) =>
        {
            int ta = a.targetTexture != null ? 0 : 1, tb = b.targetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.depth.CompareTo(b.depth);
        });
        float cap = SceneTarget.Cap(cameraOrder);
        bool offscreen = SceneTarget.InUse(cap);
        // The kept picture may stand for the screen cameras, but pictures drawn into textures (a
        // thumbnail asked for this frame) are still drawn.
        bool reuse = offscreen && SceneTarget.CanReuse(cap);
        if (reuse && cameraOrder[0].targetTexture == null)
        {
            SceneTarget.Show();
            LastOnScreen = OnScreen.Picture;
            return;
        }
        LastDrawCalls = 0;
        LastTriangles = 0;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        bool inTarget = false;
        double now = Time.realtimeSinceStartupAsDouble;
        foreach (var cam in cameraOrder)
        {
            if (reuse && cam.targetTexture == null) break;
            if (cam.targetTexture != null && cam.maxFrameRate > 0)
            {
                if (KeepsTexture(cam, now)) continue;
                cam.textureDrawnAt = now;
            }
            if (offscreen && !inTarget && cam.targetTexture == null)
            {
                SceneTarget.Begin(RenderPipeline.clearColor);
                inTarget = true;
            }
            try
            {
                DrawCamera(world, cam, inTarget);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (inTarget)
        {
            SceneTarget.End();
            SceneTarget.Show();
        }
        else if (reuse) SceneTarget.Show();
        LastOnScreen = inTarget || reuse ? OnScreen.Picture : OnScreen.Direct;
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        FramesDrawn++;
    }

    private static RlColor Rl(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    private static void DrawCamera(RenderWorld world, Camera cam, bool inSceneTarget)
    {
        var rt = cam.targetTexture;
        int fullW, fullH;
        if (rt != null)
        {
            Raylib.BeginTextureMode(GpuResources.Target(rt));
            fullW = rt.width;
            fullH = rt.height;
        }
        else if (inSceneTarget) (fullW, fullH) = SceneTarget.Size();
        else
        {
            fullW = Raylib.GetRenderWidth();
            fullH = Raylib.GetRenderHeight();
        }
        var r = cam.rect;
        int vx = (int)(Math.Clamp(r.x, 0, 1) * fullW), vy = (int)(Math.Clamp(r.y, 0, 1) * fullH);
        int vw = Math.Max(1, (int)(Math.Clamp(r.width, 0, 1) * fullW)), vh = Math.Max(1, (int)(Math.Clamp(r.height, 0, 1) * fullH));
        bool partial = vw < fullW || vh < fullH;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        if (partial) Raylib.BeginScissorMode(vx, fullH - vy - vh, vw, vh);
        Clear(cam, vx, vy, vw, vh);

        var view = cam.worldToCameraMatrix;
        var proj = cam.hasProjectionOverride ? cam.projectionMatrix : Camera.Perspective(cam.fieldOfView, vw / (float)vh, cam.nearClipPlane, cam.farClipPlane);
        // Raylib's matrices are column-major and multiply the other way round.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Faces are clockwise seen from the front; the flip to eye space keeps them clockwise on screen,
        // so the faces to drop are the ones GL calls front (counter-clockwise).
        Rlgl.SetCullFace(CullFront);

        Matrix4x4.Invert(view, out var camToWorld);
        var eye = camToWorld.Translation;
        var viewProj = view * proj;
        Use(ProgramForSettings());
        SetFrameUniforms(world, eye);
        Collect(world, cam, eye, viewProj);

        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        if (cam.clearFlags == CameraClearFlags.Skybox) skyAfterSolids = true;
        foreach (var item in opaque)
        {
            if (PartBatch.Accepts(item.Material, item.Source)) PartBatch.Add(item.Source, item.SubMesh, item.Material!, item.Model, item.Lights, drawBatch);
            else DrawItemNow(item);
        }
        PartBatch.Flush(drawBatch);
        HandOver();
        if (skyAfterSolids)
        {
            DrawSkyGradient(cam, view);
            skyAfterSolids = false;
        }

        blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var item in blended)
        {
            Rlgl.SetBlendMode(item.Material!.additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawItemNow(item);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.DrawRenderBatchActive();
        HandOver();
        // Camera-facing quads through the batch (default shader), fog applied per quad on the CPU.
        Rlgl.DisableBackfaceCulling();
        var right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, camToWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camToWorld));
        QuadPass.Begin(eye, right, up);
        foreach (var rnd in world.Renderers)
        {
            if (!rnd.isActiveAndEnabled || !cam.SeesLayer(rnd.gameObject.layer)) continue;
            if (rnd is BillboardRenderer bb) QuadPass.Billboard(bb, dotTexture!);
            else if (rnd is TextMesh tm) QuadPass.Text(tm);
        }
        foreach (var ps in world.Particles)
        {
            if (ps.IsDestroyed || ps.count == 0 || !ps.particleRenderer.enabled || !ps.gameObject.activeInHierarchy || !cam.SeesLayer(ps.gameObject.layer)) continue;
            QuadPass.Particles(ps, dotTexture!);
        }
        QuadPass.End();
        if (rt == null && cam == Camera.main) DrawOverlayLines();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);

        if (partial) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        HandOver();
        if (rt != null) Raylib.EndTextureMode();
        opaque.Clear();
        blended.Clear();
    }

    /// <summary>The overlay's 3D lines, over everything, through the main camera.</summary>
    private static void DrawOverlayLines()
    {
        bool any = false;
        foreach (var c in Overlay.Pending)
        {
            if (c.Kind != Overlay.Kind.Line3D) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                any = true;
            }
            Raylib.DrawLine3D(c.P, c.Q, Rl(c.Color));
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Clear(Camera cam, int x, int y, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Rl(cam.backgroundColor));
                break;
            case CameraClearFlags.Skybox:
                // The gradient itself goes in after the solid parts, only where nothing was drawn.
                Raylib.ClearBackground(Rl(RenderSettings.horizonColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepthOnly();
                break;
        }
    }

    private static bool skyAfterSolids;

    /// <summary>
    /// The sky gradient as one quad at the far end of the depth range, drawn after the solid parts with
    /// the depth test on and blending off, so a software GL shades only the pixels nothing covers.
    /// The horizon follows the camera's pitch.
    /// </summary>
    private static void DrawSkyGradient(Camera cam, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        var p = Rlgl.GetMatrixProjection();
        var mv = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Where the horizon lies on screen: a level point far ahead of the eye.
        Matrix4x4.Invert(view, out var camToWorld);
        var fwd = Vector3.TransformNormal(-Vector3.UnitZ, camToWorld);
        fwd.Y = 0;
        float horizon = 0f;
        if (fwd.LengthSquared() > 1e-6f)
        {
            var far = camToWorld.Translation + Vector3.Normalize(fwd) * 1000f;
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(far, view), 1f), Camera.Perspective(cam.fieldOfView, cam.aspect, 1f, 2000f));
            if (clip.W > 1e-4f) horizon = Math.Clamp(clip.Y / clip.W, -1f, 1f);
        }
        const float z = 0.99999f;
        var top = RenderSettings.skyColor;
        var hor = RenderSettings.horizonColor;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(7);
        Rlgl.Color4ub(Color.ToByte(hor.r), Color.ToByte(hor.g), Color.ToByte(hor.b), 255);
        Rlgl.Vertex3f(-1f, horizon, z);
        Rlgl.Vertex3f(1f, horizon, z);
        Rlgl.Color4ub(Color.ToByte(top.r), Color.ToByte(top.g), Color.ToByte(top.b), 255);
        Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(p);
        Rlgl.SetMatrixModelView(mv);
    }

    /// <summary>Clearing with colour writes masked leaves the picture and clears depth.</summary>
    private static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void SetFrameUniforms(RenderWorld world, Vector3 eye)
    {
        frameNumber++;
        var amb = RenderSettings.ambientLight;
        frameAmbient = new Vector3(amb.r, amb.g, amb.b);
        var sun = Light.Sun();
        if (sun != null)
        {
            frameSunDir = Vector3.Normalize(sun.transform.forward);
            var c = sun.color * sun.intensity;
            frameSunColor = new Vector3(c.r, c.g, c.b);
        }
        else
        {
            frameSunDir = -Vector3.UnitY;
            frameSunColor = Vector3.Zero;
        }

        // The nearest few local lights to the eye, weighted by their reach.
        lightPick.Clear();
        foreach (var l in world.Lights)
        {
            if (l.type == LightType.Directional || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            float d = Vector3.Distance(l.transform.position, eye) - l.range;
            lightPick.Add((l, d));
        }
        lightPick.Sort(static (a, b) => a.d.CompareTo(b.d));
        int n = Math.Min(Math.Clamp(RenderSettings.maxLocalLights, 0, Light.MaxLocal), lightPick.Count);
        for (int i = 0; i < n; i++)
        {
            var l = lightPick[i].light;
            var t = l.transform;
            bool spot = l.type == LightType.Spot;
            lightPos[i] = new Vector4(t.position, spot ? 1f : 0f);
            lightDir[i] = new Vector4(Vector3.Normalize(t.forward), l.range);
            var c = l.color * l.intensity;
            float cosOuter = MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
            lightColor[i] = new Vector4(c.r, c.g, c.b, cosOuter);
            // The reduced look's spot edge: a straight ramp over the outer 35% of the cone.
            float ramp = 1f / MathF.Max((1f - cosOuter) * 0.35f, 1e-4f);
            lightK[i] = new Vector4(1f / (l.range * l.range), spot ? ramp : 0f, spot ? -cosOuter * ramp : 1f, 0f);
        }
        pickedLights = n;
        frameEye = eye;
        var fc = RenderSettings.fogColor;
        frameFogColor = new Vector3(fc.r, fc.g, fc.b);
        var fu = RenderSettings.fogColorUp.a > 0f ? RenderSettings.fogColorUp : fc;
        frameFogUp = new Vector4(fu.r, fu.g, fu.b, 1f / MathF.Sin(Math.Clamp(RenderSettings.fogUpElevation, 1f, 90f) * MathUtil.Deg2Rad));
        SendFrameUniforms();
        UseLights((1 << n) - 1);
    }

    // This camera's values, kept to give each program that draws in it.
    private static int frameNumber;
    private static Vector3 frameAmbient, frameSunDir, frameSunColor, frameEye, frameFogColor;
    private static Vector4 frameFogUp;

    private static void SendFrameUniforms()
    {
        var p = current!;
        p.frame = frameNumber;
        p.lightsSent = -1;
        SetVec3(locAmbient, frameAmbient);
        SetVec3(locSunDir, frameSunDir);
        SetVec3(locSunColor, frameSunColor);
        SetVec3(locViewPos, frameEye);
        SetVec3(locFogColor, frameFogColor);
        SetVec4(locFogUp, frameFogUp);
        SetFog(RenderSettings.fog);
    }

    /// <summary>Switches the current program's fog on or off (materials may switch it off for their draws).</summary>
    private static void SetFog(bool on)
    {
        SetVec3(locFog, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, on ? 1f : 0f));
        current!.fogOn = on;
    }

    private static int pickedLights;
    private static readonly Vector4[] sendPos = new Vector4[Light.MaxLocal];
    private static readonly Vector4[] sendDir = new Vector4[Light.MaxLocal];
    private static readonly Vector4[] sendColor = new Vector4[Light.MaxLocal];
    private static readonly Vector4[] sendK = new Vector4[Light.MaxLocal];

    /// <summary>The picked lights whose reach touches a sphere (a light adds nothing beyond its range).</summary>
    private static int LightsReaching(Vector3 centre, float radius)
    {
        int mask = 0;
        for (int i = 0; i < pickedLights; i++)
        {
            float reach = lightDir[i].W + radius;
            var p = lightPos[i];
            if (Vector3.DistanceSquared(centre, new Vector3(p.X, p.Y, p.Z)) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// Gives the shader only the lights that reach what is drawn next: a software GL works every light
    /// it is given for every pixel, so the far road and the buildings a headlight never reaches skip it.
    /// </summary>
    private static void UseLights(int mask, bool textured = false)
    {
        if (reducedLights >= 0) UseReducedFor(System.Numerics.BitOperations.PopCount((uint)mask), textured);
        var p = current!;
        if (mask == p.lightsSent) return;
        p.lightsSent = mask;
        int k = 0;
        for (int i = 0; i < pickedLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            (sendPos[k], sendDir[k], sendColor[k], sendK[k]) = (lightPos[i], lightDir[i], lightColor[i], lightK[i]);
            k++;
        }
        SetInt(locLightCount, k);
        if (k == 0 || locLightPos < 0) return;
        Raylib.SetShaderValueV(shader, locLightPos, sendPos, ShaderUniformDataType.Vec4, k);
        Raylib.SetShaderValueV(shader, locLightDir, sendDir, ShaderUniformDataType.Vec4, k);
        Raylib.SetShaderValueV(shader, locLightColor, sendColor, ShaderUniformDataType.Vec4, k);
        if (locLightK >= 0) Raylib.SetShaderValueV(shader, locLightK, sendK, ShaderUniformDataType.Vec4, k);
    }

    private static void Collect(RenderWorld world, Camera cam, Vector3 eye, Matrix4x4 viewProj)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProj, planes);
        var sight = Sight.For(cam);
        foreach (var rnd in world.Renderers)
        {
            if (rnd is not MeshRenderer mr || !mr.isActiveAndEnabled || !cam.SeesLayer(mr.gameObject.layer)) continue;
            var mesh = mr.Mesh;
            if (mesh == null || mesh.vertices.Length == 0) continue;
            var model = mr.transform.localToWorldMatrix;
            var wb = TransformBoundsFast(mesh.bounds, model);
            if (!SphereVisible(planes, wb.center, wb.radius)) continue;
            var parts = GpuResources.Parts(mesh);
            float dist = Vector3.DistanceSquared(eye, wb.center);
            bool small = sight.TooSmall(wb.radius, dist);
            bool fogged = sight.Fogged(wb.radius, dist);
            int lights = LightsReaching(wb.center, wb.radius);
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i].TriangleCount == 0) continue;
                var mat = mr.MaterialAt(i);
                if (fogged && mat != null && mat.receivesFog && !mat.IsTransparent) continue;
                // A lamp a pixel across still shows as a point of light: only plain surfaces are left out.
                if (small && mat != null && !Sight.Glows(mat)) continue;
                var item = new DrawItem { Renderer = mr, Part = parts[i], Source = mesh, SubMesh = i, Material = mat, Model = model, Distance = dist, Lights = mat != null && mat.shaderName == "Unlit" ? 0 : lights };
                if (mat != null && mat.IsTransparent) blended.Add(item);
                else opaque.Add(item);
            }
        }
    }

    private static (Vector3 center, float radius) TransformBoundsFast(Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float r = (b.extents * new Vector3(sx, sy, sz)).Length();
        return (c, r);
    }

    /// <summary>Planes of the view volume from the combined matrix (row vectors: the planes are sums of columns).</summary>
    private static void FrustumPlanes(Matrix4x4 m, Span<Vector4> p)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p[0] = c4 + c1;
        p[1] = c4 - c1;
        p[2] = c4 + c2;
        p[3] = c4 - c2;
        p[4] = c4 + c3;
        p[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(p[i].X, p[i].Y, p[i].Z).Length();
            if (len > 1e-8f) p[i] /= len;
        }
    }

    private static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    // A software GL rasterises nothing until it is handed the drawing (a flush or the frame's end), so
    // one hand-over at the end leaves its rasteriser threads idle while the main thread sends the
    // frame, then the main thread idle while they draw it. Handing over every few draws lets the two
    // overlap; a hardware GL is not slowed by a few flushes a frame.
    private const int HandOverDraws = 4, HandOverTriangles = 2500;
    private static int drawsHeld, trianglesHeld;

    /// <summary>Counts a draw sent to the GL and hands the held ones over when there are enough.</summary>
    private static void Sent(int triangles)
    {
        LastTriangles += triangles;
        LastDrawCalls++;
        drawsHeld++;
        trianglesHeld += triangles;
        if (drawsHeld >= HandOverDraws || trianglesHeld >= HandOverTriangles) HandOver();
    }

    /// <summary>Lets the GL start on what it holds (raylib's own batch is expected to be sent already).</summary>
    private static void HandOver()
    {
        drawsHeld = trianglesHeld = 0;
        GlEntry.Flush();
    }

    private static void DrawItemNow(in DrawItem item)
    {
        var mat = item.Material;
        var tex = mat?.mainTexture;
        UseLights(item.Lights, tex != null);
        var color = mat?.color ?? new Color(1, 0, 1, 1);
        SetVec4(locColor, new Vector4(color.r, color.g, color.b, color.a));
        var em = mat?.GetColor("_EmissionColor") ?? Color.black;
        SetVec3(locEmission, new Vector3(em.r, em.g, em.b));
        SetFloat(locGloss, mat?.GetFloat("_Glossiness") ?? 0f);
        SetFloat(locUnlit, mat != null && mat.shaderName == "Unlit" ? 1f : 0f);
        bool fogHere = RenderSettings.fog && (mat == null || mat.receivesFog);
        if (fogHere != current!.fogOn) SetFog(fogHere);
        var st = new Vector4(mat?.mainTextureScale ?? Vector2.One, 0, 0);
        var off = mat?.mainTextureOffset ?? Vector2.Zero;
        st.Z = off.X;
        st.W = off.Y;
        if (tex is RenderTexture)
        {
            // A render texture's rows run bottom-up.
            st.W = 1f - st.W;
            st.Y = -st.Y;
        }
        SetVec4(locTexST, st);
        var gpuTex = GpuResources.Get(tex ?? whiteTexture!);
        if (gpuTex.Id == 0) gpuTex = GpuResources.Get(whiteTexture!);
        SetFloat(locUseTex, tex != null ? 1f : 0f);
        SetFloat(locTexGlow, tex != null && mat != null ? mat.GetFloat("_TexGlow") : 0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpuTex;
        if (mat != null && mat.doubleSided) Rlgl.DisableBackfaceCulling();
        // Raylib multiplies column-major matrices, so the row-vector model matrix goes in transposed.
        Raylib.DrawMesh(item.Part, material, Matrix4x4.Transpose(item.Model));
        if (mat != null && mat.doubleSided) Rlgl.EnableBackfaceCulling();
        Sent(item.Part.TriangleCount);
    }

    private static readonly Action<Raylib_cs.Mesh> drawBatch = DrawBatch;

    /// <summary>A batch of parts already in world space, coloured per vertex.</summary>
    private static void DrawBatch(Raylib_cs.Mesh part)
    {
        UseLights(PartBatch.HeldLights);
        if (current!.fogOn != RenderSettings.fog) SetFog(RenderSettings.fog);
        SetVec4(locColor, Vector4.One);
        SetVec3(locEmission, Vector3.Zero);
        SetFloat(locGloss, 0f);
        SetFloat(locUnlit, 0f);
        SetVec4(locTexST, new Vector4(1, 1, 0, 0));
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.Get(whiteTexture!);
        SetFloat(locUseTex, 0f);
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        Sent(part.TriangleCount);
    }

    private static void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    private static void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    private static void SetFloat(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    private static void SetInt(int loc, int v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int);

    /// <summary>The window host's read of the finished frame for the screen-capture requests.</summary>
    public static void CaptureForRequests()
    {
        if (ScreenCapture.HasRequests)
        {
            ScreenCapture.DrawReaders(FrameGrab.Draw);
            ScreenCapture.CaptureDrawn(ReadPixels);
        }
        ScreenCapture.inDrawing = false;
    }

    public static Image? ReadScreen() => ReadPixels(null);

    private static Image? ReadPixels(RenderTexture? source)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img;
        bool bottomUp = false;
        if (source == null) img = Raylib.LoadImageFromScreen();
        else
        {
            var t = GpuResources.Get(source);
            if (t.Id == 0) return null;
            img = Raylib.LoadImageFromTexture(t);
            bottomUp = true;
        }
        try
        {
            if (img.Data == null || img.Width <= 0) return null;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var data = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, data.Length).CopyTo(data);
            var o = new Image(img.Width, img.Height, data);
            return bottomUp ? o.FlippedVertically() : o;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
