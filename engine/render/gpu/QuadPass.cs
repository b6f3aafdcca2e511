/*
 * Turns billboards, text meshes and particles into world-space quads and queues them in Raylib's
 * vertex batch. Begin stores the camera's position and axes, which the drawing methods read to
 * face the eye and to measure fog distance, so it must run before them and End after them. Each
 * drawing method works out its corners and one fogged colour per quad, then hands them to Quad.
 * Use opens a run of quads for a texture and a blend mode; the open run and its texture are
 * remembered, so billboards and text can carry on in it while the texture stays the same.
 */
using System.Numerics;
using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// Camera-facing and flat quads through Raylib's batch: billboards, 3D text and particles.
/// Fog is applied per quad on the CPU so these match the lit surfaces around them.
/// </summary>
internal static class QuadPass
{
    /// <summary>
    /// Mode number for Rlgl.Begin under which every four vertices form one quad.
    /// </summary>
    private const int Quads = 7;
    private static Vector3 eye, right, up;
    private static uint boundTexture;
    private static bool open;

    public static void Begin(Vector3 eyePos, Vector3 camRight, Vector3 camUp)
    {
        eye = eyePos;
        right = camRight;
        up = camUp;
        // With no run open and no real texture remembered, the first thing drawn has to go through
        // Use.
        boundTexture = uint.MaxValue;
        open = false;
    }

    /// <summary>
    /// Closes the open run, draws what is still queued and puts alpha blending back. The order
    /// matters: the queue must be drawn before the blend mode is reset, or its last quads would be
    /// blended the wrong way.
    /// </summary>
    public static void End()
    {
        if (open) Rlgl.End();
        open = false;
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void Use(uint texture, bool additive)
    {
        if (open) Rlgl.End();
        // Queued quads take the blend mode in force when they are drawn, so the earlier ones go
        // out before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        boundTexture = texture;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        open = true;
    }

    /// <summary>
    /// Share of its own colour a point keeps in linear fog: 1 up to the start distance, 0 from the
    /// end distance on. With fog from 10 to 50, a point 20 away keeps (50 - 20) / 40 = 0.75. The
    /// small minimum avoids dividing by zero when both distances are equal.
    /// </summary>
    private static float FogKeep(Vector3 p)
    {
        if (!RenderSettings.fog) return 1f;
        float d = Vector3.Distance(eye, p);
        float s = RenderSettings.fogStartDistance, e = RenderSettings.fogEndDistance;
        return Math.Clamp((e - d) / MathF.Max(e - s, 1e-3f), 0f, 1f);
    }

    private static Color Fogged(Color c, Vector3 p, bool additive)
    {
        float k = FogKeep(p);
        if (k >= 1f) return c;
        // Additive light only fades towards black; mixing in the fog colour would add that colour
        // on top of the fogged background.
        if (additive) return new Color(c.r * k, c.g * k, c.b * k, c.a);
        var f = RenderSettings.fogColor;
        return new Color(f.r + (c.r - f.r) * k, f.g + (c.g - f.g) * k, f.b + (c.b - f.b) * k, c.a);
    }

    /// <summary>
    /// Corners run bottom left, bottom right, top right, top left. The bottom pair gets v1 because
    /// v grows downwards in the picture.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        // Makes room for all four vertices first, so a full batch is not drawn in the middle of a
        // quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(Color.ToByte(col.r), Color.ToByte(col.g), Color.ToByte(col.b), Color.ToByte(col.a));
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    public static void Billboard(BillboardRenderer bb, Texture2D dot)
    {
        var mat = bb.sharedMaterial;
        var tex = GpuResources.Get(mat?.mainTexture ?? dot);
        bool additive = mat?.additive ?? false;
        if (!open || tex.Id != boundTexture) Use(tex.Id, additive);
        var t = bb.transform;
        var s = t.lossyScale;
        var p = t.position;
        var r = right;
        var u = up;
        if (bb.upright)
        {
            var toEye = eye - p;
            toEye.Y = 0;
            // Turns about the vertical axis only. With the eye straight above or below there is no
            // horizontal direction to it, so the camera's right is used.
            r = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toEye)) : right;
            u = Vector3.UnitY;
        }
        if (bb.rotation != 0f)
        {
            float a = bb.rotation * MathUtil.Deg2Rad;
            // Kept apart in r2 because the next line still needs the unrotated r.
            var r2 = r * MathF.Cos(a) + u * MathF.Sin(a);
            u = u * MathF.Cos(a) - r * MathF.Sin(a);
            r = r2;
        }
        var hx = r * (bb.size.X * 0.5f * s.X);
        var hy = u * (bb.size.Y * 0.5f * s.Y);
        var col = Fogged((mat?.color ?? Color.white), p, additive);
        Quad(p - hx - hy, p + hx - hy, p + hx + hy, p - hx + hy, col);
    }

    public static void Text(TextMesh tm)
    {
        if (string.IsNullOrEmpty(tm.text)) return;
        var font = Raylib.GetFontDefault();
        if (!open || font.Texture.Id != boundTexture) Use(font.Texture.Id, false);
        var t = tm.transform;
        // World units per font pixel; glyph offsets, sizes and advances are all multiplied by it.
        float scale = tm.characterSize / font.BaseSize;
        var lines = tm.text.Split('\n');
        float lineH = tm.characterSize * tm.lineSpacing;
        float totalH = lines.Length * lineH;
        // The anchor counts row by row in threes: 4 gives column 1 and row 1, the centre. Two
        // lines of height 0.5 then start at 0.5 and 0, evenly about the origin.
        int col = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
        float top = row switch { 0 => 0f, 1 => totalH * 0.5f, _ => totalH };
        var origin = t.position;
        Vector3 ax, ay;
        if (tm.billboard)
        {
            var s = t.lossyScale;
            ax = right * s.X;
            ay = up * s.Y;
        }
        else
        {
            ax = t.TransformVector(Vector3.UnitX);
            ay = t.TransformVector(Vector3.UnitY);
        }
        var color = Fogged(tm.color, origin, false);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float width = 0f;
            // Must add up the same steps as the drawing loop below, one font pixel of spacing per
            // glyph included, or centred and right-aligned lines would shift.
            foreach (var ch in line) width += Advance(font, ch) * scale + scale;
            float x = col switch { 0 => 0f, 1 => -width * 0.5f, _ => -width };
            float y = top - li * lineH;
            foreach (var ch in line)
            {
                var glyph = Raylib.GetGlyphInfo(font, ch);
                var rec = Raylib.GetGlyphAtlasRec(font, ch);
                float gx = x + glyph.OffsetX * scale, gy = y - glyph.OffsetY * scale;
                float gw = rec.Width * scale, gh = rec.Height * scale;
                var a = origin + ax * gx + ay * (gy - gh);
                var b = origin + ax * (gx + gw) + ay * (gy - gh);
                var c = origin + ax * (gx + gw) + ay * gy;
                var d = origin + ax * gx + ay * gy;
                Quad(a, b, c, d, color, rec.X / texW, rec.Y / texH, (rec.X + rec.Width) / texW, (rec.Y + rec.Height) / texH);
                x += Advance(font, ch) * scale + scale;
            }
        }
    }

    /// <summary>
    /// Step to the next glyph in font pixels; a glyph without an advance of its own uses its width
    /// in the atlas.
    /// </summary>
    private static float Advance(Font font, char ch)
    {
        var g = Raylib.GetGlyphInfo(font, ch);
        return g.AdvanceX > 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(font, ch).Width;
    }

    public static void Particles(ParticleSystem ps, Texture2D dot)
    {
        var rm = ps.particleRenderer;
        var mat = rm.material;
        var tex = GpuResources.Get(mat?.mainTexture ?? dot);
        bool additive = rm.additive || (mat?.additive ?? false);
        Use(tex.Id, additive);
        var tint = mat?.color ?? Color.white;
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        bool stretch = rm.renderMode == ParticleSystemRenderMode.Stretch;
        var ps_ = ps.particles;
        for (int i = 0; i < ps.count; i++)
        {
            ref var p = ref ps_[i];
            float life = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            // Runs from full size at birth to endSize at the end of life: with endSize 0.5, half
            // way through gives 0.75. Alpha follows the same line towards endAlpha.
            float size = p.Size * (1f + (rm.endSize - 1f) * life);
            var c = p.Color * tint;
            c.a *= 1f + (rm.endAlpha - 1f) * life;
            c = Fogged(c, pos, additive);
            float h = size * 0.5f;
            if (stretch)
            {
                var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
                float speed = vel.Length();
                var dir = speed > 1e-5f ? vel / speed : up;
                // Perpendicular to both the motion and the view, so the streak shows its broad
                // side. Seen exactly end on, the product vanishes and the camera's right stands
                // in.
                var side = Vector3.Cross(dir, eye - pos);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * h : right * h;
                // Half the streak's length, as it is laid off both ways from the centre: h 0.1,
                // lengthScale 2, speed 5 and velocityScale 0.1 give 0.7, a streak 1.4 long.
                var len = dir * (h * rm.lengthScale + speed * rm.velocityScale);
                Quad(pos - side - len, pos + side - len, pos + side + len, pos - side + len, c);
            }
            else
            {
                var r = right;
                var u = up;
                if (p.Rotation != 0f)
                {
                    float a = p.Rotation * MathUtil.Deg2Rad;
                    r = right * MathF.Cos(a) + up * MathF.Sin(a);
                    u = up * MathF.Cos(a) - right * MathF.Sin(a);
                }
                Quad(pos - r * h - u * h, pos + r * h - u * h, pos + r * h + u * h, pos - r * h + u * h, c);
            }
        }
    }
}
