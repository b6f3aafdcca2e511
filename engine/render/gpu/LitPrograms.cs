using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// The lighting shader in its two looks. The full one (High) works everything per pixel. The reduced
/// one (Medium, Low) is what a software GL can afford: a software rasteriser runs every branch of a
/// shader for every pixel, so the reduced one has a fixed, small loop of local lights (the headlight
/// first: the nearest lights are taken), and takes the sun, the sun's highlight, the glow and the fog
/// (its colour too, greyer towards the sky) from the corners of each face. Both read the same inputs.
/// The reduced look comes in one program per number of local lights, with and without a texture: each
/// draw takes the one for the lights that reach it, so a surface no light reaches interpolates and
/// works no light terms at all, and one without a texture samples none (a software GL runs a branch
/// on a uniform for every pixel all the same).
/// </summary>
internal static unsafe partial class SceneRenderer
{
    // The reduced look's vertex stage. Without a local light the whole of it is known at the corners (the
    // sun on either side of the face, the highlight, the glow and the fog), so each corner hands on the
    // finished colour of each side and a pixel only picks one; with a texture, what the texel multiplies
    // and what is added to it. A software GL pays for every pixel's work many times over a corner's.
    private const string ReducedVertexShader = $$"""
        {{SceneRenderer.VertexHead}}
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uUnlit;
        uniform float uTexGlow;
        // Back (the side drawn of a culled face) and front: its colour, or what the texel multiplies; the
        // alpha; with a texture, how strongly the texture's marked texels glow.
        out vec4 fragBack;
        out vec4 fragFront;
        #if TEXTURED
        out vec3 fragAdd;
        out vec2 fragTexCoord;
        #endif
        #if LIGHTS > 0
        out vec3 fragLit;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 nrm = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = uColor * vertexColor;
            // Batched parts carry their material's glow (rgb) and gloss (a) per vertex.
            vec3 emission = uEmission * vertexColor.rgb + vertexTangent.rgb;
            float gloss = max(uGloss, vertexTangent.a);
            vec3 h = normalize(-uSunDir + normalize(uViewPos - pos));
            float spec = gloss > 0.0 ? pow(max(dot(nrm, h), 0.0), 8.0 + gloss * 120.0) * gloss : 0.0;
            vec3 toFrag = pos - uViewPos;
            float dist = length(toFrag);
            float keep = uFog.z > 0.5 ? clamp((uFog.y - dist) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0) : 1.0;
            vec3 fogColour = mix(uFogColor, uFogUp.rgb, clamp(toFrag.y / max(dist, 1e-3) * uFogUp.w, 0.0, 1.0));
            bool unlit = uUnlit > 0.5;
            vec3 back = unlit ? base.rgb : base.rgb * (uAmbient + uSunColor * max(dot(nrm, -uSunDir), 0.0));
            vec3 front = unlit ? base.rgb : base.rgb * (uAmbient + uSunColor * max(dot(-nrm, -uSunDir), 0.0));
            vec3 add = (unlit ? emission : uSunColor * spec + emission) * keep + fogColour * (1.0 - keep);
        #if TEXTURED
            fragBack = vec4(back * keep, base.a);
            fragFront = vec4(front * keep, uTexGlow * keep);
            fragAdd = add;
            fragTexCoord = vertexTexCoord * uTexST.xy + uTexST.zw;
        #else
            fragBack = vec4(back * keep + add, base.a);
            fragFront = vec4(front * keep + add, 0.0);
        #endif
        #if LIGHTS > 0
            fragLit = unlit ? vec3(0.0) : base.rgb * keep;
            fragPosition = pos;
            fragNormal = nrm;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ReducedFragmentShader = """
        #version 330
        //DEFINES
        in vec4 fragBack;
        in vec4 fragFront;
        #if TEXTURED
        in vec3 fragAdd;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float uTexGlow;
        #endif
        #if LIGHTS > 0
        in vec3 fragLit;
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform int uLightCount;
        uniform vec4 uLightPos[4];
        uniform vec4 uLightDir[4];
        uniform vec4 uLightColor[4];
        uniform vec4 uLightK[4];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 col = gl_FrontFacing ? fragFront.rgb : fragBack.rgb;
        #if LIGHTS > 0
            vec3 light = vec3(0.0);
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
            col += fragLit * light;
        #endif
        #if TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            // The texture's alpha marks what shines by itself (lit windows): those texels glow.
            finalColor = vec4(texel.rgb * (col + fragFront.a * (1.0 - texel.a)) + fragAdd, fragBack.a * (uTexGlow > 0.0 ? 1.0 : texel.a));
        #else
            finalColor = vec4(col, fragBack.a);
        #endif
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

    // Index 0 is the full look; then the reduced one with at most n local lights a pixel, first
    // without a texture, then with one (see Slot).
    private const int FullProgram = 0;
    private static readonly LitProgram?[] programs = new LitProgram?[1 + 2 * (Light.MaxLocal + 1)];
    private static readonly bool[] programFailed = new bool[programs.Length];

    private static int Slot(int lights, bool textured) => 1 + lights + (textured ? Light.MaxLocal + 1 : 0);

    /// <summary>The look the graphics settings ask for (the full one when the reduced one will not compile).</summary>
    private static LitProgram ProgramForSettings()
    {
        reducedLights = -1;
        if (RenderSettings.fullLighting) return programs[FullProgram]!;
        int n = Math.Clamp(RenderSettings.maxLocalLights, 0, Light.MaxLocal);
        // All the counts up to n at once: a shader compiled in the middle of a ride would stall a frame.
        for (int k = n; k >= 0; k--)
            if (Reduced(k, false) == null || Reduced(k, true) == null) return programs[FullProgram]!;
        reducedLights = n;
        return programs[Slot(n, false)]!;
    }

    private static LitProgram? Reduced(int lights, bool textured)
    {
        int slot = Slot(lights, textured);
        if (programs[slot] == null && !programFailed[slot])
        {
            programs[slot] = LitProgram.Load(ReducedVertexShader, ReducedFragmentShader,
                $"#define LIGHTS {lights}\n#define TEXTURED {(textured ? 1 : 0)}\n");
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
    private static void UseReducedFor(int lights, bool textured)
    {
        var p = programs[Slot(Math.Min(lights, reducedLights), textured)]!;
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
