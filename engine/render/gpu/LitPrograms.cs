using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// The lighting shader in its two looks. The full one (High) works everything per pixel. The reduced
/// one (Medium, Low) is what a software GL can afford: a software rasteriser runs every branch of a
/// shader for every pixel, so the reduced one has a fixed, small loop of local lights (the headlight
/// first: the nearest lights are taken), and takes the sun on back faces, the sun's highlight and
/// the fog (its colour too, greyer towards the sky) from the corners of each face. Both read the same inputs.
/// The reduced look comes in one program per number of local lights: each draw takes the one for the
/// lights that reach it, so a surface no light reaches interpolates and works no light terms at all.
/// </summary>
internal static unsafe partial class SceneRenderer
{
    private const string ReducedFragmentShader = $$"""
        #version 330
        //DEFINES
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragGlow;
        in vec4 fragShade;
        in float fragFogUp;
        uniform sampler2D texture0;
        uniform vec3 uAmbient;
        uniform vec3 uSunColor;
        uniform vec3 uFogColor;
        uniform vec4 uFogUp;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uUnlit;
        uniform float uUseTex;
        uniform float uTexGlow;
        uniform int uLightCount;
        uniform vec4 uLightPos[4];
        uniform vec4 uLightDir[4];
        uniform vec4 uLightColor[4];
        uniform vec4 uLightK[4];
        uniform vec3 uFog;
        out vec4 finalColor;
        void main()
        {
            {{SceneRenderer.SurfaceColour}}
            vec3 light = uAmbient + uSunColor * (gl_FrontFacing ? fragShade.y : fragShade.x);
        #if LIGHTS > 0
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            for (int i = 0; i < LIGHTS; i++)
            {
                if (i >= uLightCount) break;
                // Per light, what does not change across the screen comes worked out (uLightK: one over the
                // reach squared, and the spot edge's ramp as a scale and an offset; a point light's ramp is 1).
                vec3 l = uLightPos[i].xyz - fragPosition;
                float d2 = dot(l, l);
                float att = max(1.0 - d2 * uLightK[i].x, 0.0);
                att *= att;
                float inv = inversesqrt(max(d2, 1e-8));
                att *= clamp(-dot(l, uLightDir[i].xyz) * inv * uLightK[i].y + uLightK[i].z, 0.0, 1.0);
                light += uLightColor[i].rgb * (att * max(dot(n, l) * inv, 0.0));
            }
        #endif
            vec3 lit = base.rgb * light + uSunColor * fragShade.z + emission;
            vec3 col = uUnlit > 0.5 ? base.rgb + emission : lit;
            if (uFog.z > 0.5) col = mix(mix(uFogColor, uFogUp.rgb, fragFogUp), col, fragShade.w);
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The uniforms every look reads, in the order of <see cref="LitProgram.locs"/>.</summary>
    private static readonly string[] UniformNames =
    {
        "uColor", "uEmission", "uGloss", "uUnlit", "uUseTex", "uTexST", "uAmbient", "uSunDir", "uSunColor",
        "uLightCount", "uLightPos", "uLightDir", "uLightColor", "uViewPos", "uFogColor", "uFog", "uTexGlow", "uFogUp", "uLightK",
    };

    private sealed class LitProgram
    {
        public Shader shader;
        public readonly int[] locs = new int[UniformNames.Length];
        // What this program was last given: the frame's values (by frame number), the fog switch and the lights.
        public int frame = -1;
        public bool fogOn;
        public int lightsSent = -1;

        /// <summary>Compiles a look with these defines; null when it does not compile.</summary>
        public static LitProgram? Load(string vs, string fs, string? defines)
        {
            string head = defines ?? "";
            var s = Raylib.LoadShaderFromMemory(vs.Replace("//DEFINES", head), fs.Replace("//DEFINES", head));
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) return null;
            var p = new LitProgram { shader = s };
            for (int i = 0; i < UniformNames.Length; i++) p.locs[i] = Raylib.GetShaderLocation(s, UniformNames[i]);
            // Our own colour uniform carries values above 1 and alpha; the built-in one is left unused.
            p.shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
            return p;
        }
    }

    // Index 0 is the full look; 1 + n the reduced one with at most n local lights a pixel.
    private const int FullProgram = 0;
    private static readonly LitProgram?[] programs = new LitProgram?[2 + Light.MaxLocal];
    private static readonly bool[] programFailed = new bool[2 + Light.MaxLocal];

    /// <summary>The look the graphics settings ask for (the full one when the reduced one will not compile).</summary>
    private static LitProgram ProgramForSettings()
    {
        reducedLights = -1;
        if (RenderSettings.fullLighting) return programs[FullProgram]!;
        int n = Math.Clamp(RenderSettings.maxLocalLights, 0, Light.MaxLocal);
        // All the counts up to n at once: a shader compiled in the middle of a ride would stall a frame.
        for (int k = n; k >= 0; k--)
            if (Reduced(k) == null) return programs[FullProgram]!;
        reducedLights = n;
        return programs[1 + n]!;
    }

    private static LitProgram? Reduced(int lights)
    {
        int slot = 1 + lights;
        if (programs[slot] == null && !programFailed[slot])
        {
            programs[slot] = LitProgram.Load(VertexShader, ReducedFragmentShader, $"#define REDUCED 1\n#define LIGHTS {lights}\n");
            if (programs[slot] == null)
            {
                programFailed[slot] = true;
                Debug.LogWarning("Drawing: the reduced lighting shader did not compile; the full one is used");
            }
        }
        return programs[slot];
    }

    /// <summary>The most local lights of this frame's reduced look, or -1 when the full look draws.</summary>
    private static int reducedLights = -1;

    /// <summary>The reduced program for a draw lit by this many lights, given the frame's values if it has not had them.</summary>
    private static void UseReducedFor(int lights)
    {
        var p = programs[1 + Math.Min(lights, reducedLights)]!;
        if (ReferenceEquals(p, current)) return;
        Use(p);
        if (p.frame != frameNumber) SendFrameUniforms();
    }

    private static LitProgram? current;

    private static void Use(LitProgram p)
    {
        if (ReferenceEquals(current, p)) return;
        current = p;
        shader = p.shader;
        var l = p.locs;
        (locColor, locEmission, locGloss, locUnlit, locUseTex, locTexST, locAmbient, locSunDir, locSunColor) = (l[0], l[1], l[2], l[3], l[4], l[5], l[6], l[7], l[8]);
        (locLightCount, locLightPos, locLightDir, locLightColor, locViewPos, locFogColor, locFog) = (l[9], l[10], l[11], l[12], l[13], l[14], l[15]);
        (locTexGlow, locFogUp, locLightK) = (l[16], l[17], l[18]);
        material.Shader = shader;
    }

    private static void UnloadPrograms()
    {
        for (int i = 0; i < programs.Length; i++)
        {
            if (programs[i] is { } p) Raylib.UnloadShader(p.shader);
            programs[i] = null;
            programFailed[i] = false;
        }
        current = null;
    }
}
