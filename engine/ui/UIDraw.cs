using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RozOvudu.Engine.Text;

namespace RozOvudu.Engine.UI;

// The drawing layer has engine types of these names; here the raw Raylib ones are meant.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>Where the interface is being drawn: virtual-screen units to window pixels.</summary>
internal sealed class UIDrawContext
{
    public float scale = 1f;
    public Vector2 offset;

    public Vector2 ToWindow(Vector2 v) => v * scale + offset;
}

/// <summary>
/// The interface pass of the window host: every widget in order, as textured quads in one batch.
/// Clipping is done on the quads themselves (cut to the clip rectangle, their texture coordinates and
/// colours with them), so entering and leaving a clipped panel costs no flush; quads off the screen
/// or outside their clip are not sent at all. Only a turned quad that crosses its clip's edge falls
/// back to the scissor.
/// The widgets are first gathered into a list of commands (<see cref="Prepare"/>) and then sent, so
/// the window host can see that a frame's interface is the one it drew last time before drawing it.
/// </summary>
internal static class UIDraw
{
    private static readonly UIDrawContext ctx = new();
    private static UIRect? currentClip;

    // Where quads may land, in window pixels: the window, cut by the current clip.
    private static float boundX0, boundY0, boundX1, boundY1;
    private static bool scissorOn;

    /// <summary>Quads sent and scissor changes in the last pass (tests read them).</summary>
    public static int LastQuads { get; private set; }
    public static int LastScissorChanges { get; private set; }
    private static int quads, scissorChanges;

    private enum Op { Quad, ScissorOn, ScissorOff, Glyph }

    /// <summary>
    /// One command of the pass, with nothing but 4-byte fields so two lists compare as bytes. A
    /// scissor keeps its rectangle in tl and br; a built-in glyph its code point in tex, its place in tl,
    /// its size in u0 and its colour in top.
    /// </summary>
    private struct Command
    {
        public Op op;
        public uint tex;
        public Vector2 tl, bl, br, tr;
        public float u0, v0, u1, v1;
        public uint top, bottom;
    }

    private static Command[] commands = new Command[512], drawn = new Command[512];
    private static int count, drawnCount;
    // The frame the commands were gathered in: a frame drawn without asking first gathers its own.
    private static int preparedFrame = -1;
    private static bool prepared => preparedFrame == Time.frameCount;

    /// <summary>
    /// Gathers this frame's commands without drawing them; the next <see cref="DrawAll"/> sends these.
    /// Textures the widgets use are uploaded here, so a changed picture is known before drawing.
    /// </summary>
    public static void Prepare()
    {
        preparedFrame = Time.frameCount;
        count = quads = scissorChanges = 0;
        scissorOn = false;
        if (UIRoot.active.Count > 0)
        {
            UISystem.EnsureLayout();
            ctx.scale = Screen.VirtualScale;
            ctx.offset = new Vector2((Screen.width - Screen.VirtualWidth * ctx.scale) / 2f, (Screen.height - Screen.VirtualHeight * ctx.scale) / 2f);
            SetClip(null);
            foreach (var w in UISystem.DrawOrder)
            {
                if (w.finalAlpha <= 0.002f || !w.drawn || !w.isActiveAndEnabled) continue;
                if (w.clip != currentClip) SetClip(w.clip);
                if (boundX1 <= boundX0 || boundY1 <= boundY0) continue;
                try
                {
                    w.Draw(ctx);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
            SetClip(null);
        }
        LastQuads = quads;
        LastScissorChanges = scissorChanges;
    }

    /// <summary>Whether the prepared commands are exactly the ones drawn last time.</summary>
    public static bool SameAsDrawn =>
        prepared && count == drawnCount &&
        MemoryMarshal.AsBytes(commands.AsSpan(0, count)).SequenceEqual(MemoryMarshal.AsBytes(drawn.AsSpan(0, drawnCount)));

    public static void DrawAll()
    {
        if (!prepared) Prepare();
        preparedFrame = -1;
        (commands, drawn) = (drawn, commands);
        drawnCount = count;
        count = 0;
        if (drawnCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < drawnCount; i++) Send(in drawn[i]);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Send(in Command c)
    {
        switch (c.op)
        {
            case Op.Quad:
                Rlgl.SetTexture(c.tex);
                Rlgl.Begin(DrawMode.Quads);
                Color4(c.top);
                Rlgl.TexCoord2f(c.u0, c.v0); Rlgl.Vertex2f(c.tl.X, c.tl.Y);
                Color4(c.bottom);
                Rlgl.TexCoord2f(c.u0, c.v1); Rlgl.Vertex2f(c.bl.X, c.bl.Y);
                Rlgl.TexCoord2f(c.u1, c.v1); Rlgl.Vertex2f(c.br.X, c.br.Y);
                Color4(c.top);
                Rlgl.TexCoord2f(c.u1, c.v0); Rlgl.Vertex2f(c.tr.X, c.tr.Y);
                Rlgl.End();
                break;
            case Op.ScissorOn:
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode((int)MathF.Floor(c.tl.X), (int)MathF.Floor(c.tl.Y), (int)MathF.Ceiling(c.br.X - c.tl.X), (int)MathF.Ceiling(c.br.Y - c.tl.Y));
                break;
            case Op.ScissorOff:
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
                break;
            case Op.Glyph:
                Rlgl.DrawRenderBatchActive();
                Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), (int)c.tex, c.tl, c.u0, new Raylib_cs.Color((byte)c.top, (byte)(c.top >> 8), (byte)(c.top >> 16), (byte)(c.top >> 24)));
                break;
        }
    }

    private static void Color4(uint rgba) => Rlgl.Color4ub((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    private static uint Pack(Color c) => Color.ToByte(c.r) | (uint)Color.ToByte(c.g) << 8 | (uint)Color.ToByte(c.b) << 16 | (uint)Color.ToByte(c.a) << 24;

    private static ref Command Add(Op op)
    {

        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        ref var c = ref commands[count++];
        c = default;
        c.op = op;
        return ref c;
    }

    private static void SetClip(UIRect? clip)
    {
        currentClip = clip;
        boundX0 = 0;
        boundY0 = 0;
        boundX1 = Screen.width;
        boundY1 = Screen.height;
        if (clip is { } c)
        {
            var a = ctx.ToWindow(new Vector2(c.x, c.y));
            boundX0 = Math.Max(boundX0, a.X);
            boundY0 = Math.Max(boundY0, a.Y);
            boundX1 = Math.Min(boundX1, a.X + c.width * ctx.scale);
            boundY1 = Math.Min(boundY1, a.Y + c.height * ctx.scale);
        }
        if (scissorOn) Scissor(false);
    }

    /// <summary>The scissor at the current clip, for what cannot be cut on the quad (a flush either way).</summary>
    private static void Scissor(bool on)
    {
        scissorChanges++;
        scissorOn = on;
        ref var c = ref Add(on ? Op.ScissorOn : Op.ScissorOff);
        c.tl = new Vector2(boundX0, boundY0);
        c.br = new Vector2(boundX1, boundY1);
    }

    /// <summary>One textured quad; corners in virtual-screen units: top-left, bottom-left, bottom-right, top-right.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color top, Color bottom)
    {
        // Fully see-through (a touch area): it would cost a blended pass over its whole area for nothing.
        if (top.a * 255f < 0.5f && bottom.a * 255f < 0.5f) return;
        tl = ctx.ToWindow(tl); bl = ctx.ToWindow(bl); br = ctx.ToWindow(br); tr = ctx.ToWindow(tr);
        float minX = Math.Min(Math.Min(tl.X, bl.X), Math.Min(br.X, tr.X)), maxX = Math.Max(Math.Max(tl.X, bl.X), Math.Max(br.X, tr.X));
        float minY = Math.Min(Math.Min(tl.Y, bl.Y), Math.Min(br.Y, tr.Y)), maxY = Math.Max(Math.Max(tl.Y, bl.Y), Math.Max(br.Y, tr.Y));
        if (maxX <= boundX0 || minX >= boundX1 || maxY <= boundY0 || minY >= boundY1) return;
        bool inside = minX >= boundX0 && maxX <= boundX1 && minY >= boundY0 && maxY <= boundY1;
        if (!inside)
        {
            const float eps = 0.01f;
            bool upright = MathF.Abs(tl.X - bl.X) < eps && MathF.Abs(tr.X - br.X) < eps && MathF.Abs(tl.Y - tr.Y) < eps && MathF.Abs(bl.Y - br.Y) < eps;
            if (upright)
            {
                if (!CutUpright(new UIRect(boundX0, boundY0, boundX1 - boundX0, boundY1 - boundY0), ref tl, ref bl, ref br, ref tr, ref u0, ref v0, ref u1, ref v1, ref top, ref bottom)) return;
            }
            else if (!scissorOn) Scissor(true);
        }
        quads++;
        ref var q = ref Add(Op.Quad);
        q.tex = texture;
        (q.tl, q.bl, q.br, q.tr) = (tl, bl, br, tr);
        (q.u0, q.v0, q.u1, q.v1) = (u0, v0, u1, v1);
        q.top = Pack(top);
        q.bottom = Pack(bottom);
    }

    /// <summary>
    /// Cuts an upright quad (possibly mirrored) to the bounds (window pixels, y down): the corners
    /// move in, the texture coordinates and the top-to-bottom colours follow. False when nothing is left.
    /// </summary>
    internal static bool CutUpright(UIRect bounds, ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr,
        ref float u0, ref float v0, ref float u1, ref float v1, ref Color top, ref Color bottom)
    {
        float boundX0 = bounds.x, boundY0 = bounds.y, boundX1 = bounds.x + bounds.width, boundY1 = bounds.y + bounds.height;
        float left = tl.X, right = tr.X, upper = tl.Y, lower = bl.Y;
        if (!Cut(left, right, boundX0, boundX1, out float nl, out float nr) || !Cut(upper, lower, boundY0, boundY1, out float nu, out float nd)) return false;
        float w = right - left, h = lower - upper;
        float a0 = w != 0 ? (nl - left) / w : 0, a1 = w != 0 ? (nr - left) / w : 1;
        float b0 = h != 0 ? (nu - upper) / h : 0, b1 = h != 0 ? (nd - upper) / h : 1;
        float du = u1 - u0, dv = v1 - v0;
        (u0, u1) = (u0 + du * a0, u0 + du * a1);
        (v0, v1) = (v0 + dv * b0, v0 + dv * b1);
        (top, bottom) = (Color.Lerp(top, bottom, b0), Color.Lerp(top, bottom, b1));
        tl = new Vector2(nl, nu);
        tr = new Vector2(nr, nu);
        bl = new Vector2(nl, nd);
        br = new Vector2(nr, nd);
        return true;
    }

    /// <summary>One side of a quad, from a to b (either way round), cut to lo..hi; false when nothing is left.</summary>
    private static bool Cut(float a, float b, float lo, float hi, out float na, out float nb)
    {
        if (a <= b)
        {
            na = Math.Max(a, lo);
            nb = Math.Min(b, hi);
            return nb > na;
        }
        na = Math.Min(a, hi);
        nb = Math.Max(b, lo);
        return na > nb;
    }

    /// <summary>A quad given in a widget's local space (y up): x0..x1, y0 (bottom)..y1 (top).</summary>
    public static void LocalQuad(Widget w, uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color top, Color bottom)
    {
        var m = w.world;
        Quad(texture,
            Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x0, y0), m),
            Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x1, y1), m),
            u0, v0, u1, v1, top, bottom);
    }

    /// <summary>Draws a laid-out text block with its top-left at local (x, yTop), scaled by k.</summary>
    public static void Text(Widget w, TextBlock block, float x, float yTop, float k, Color baseColor, Color? gradTop, Color? gradBottom, Vector2 shift)
    {
        float lossy = MathF.Abs(w.transform.lossyScale.Y);
        foreach (var g in block.glyphs)
        {
            if (g.Face == null)
            {
                BuiltinGlyph(w, g, x, yTop, k, baseColor, shift);
                continue;
            }
            float size = g.Size * k;
            int bucket = TextLayout.PixelBucket(size * ctx.scale * lossy);
            var atlas = g.Face.Atlas(bucket);
            if (!atlas.TryGet(g.GlyphId, out var ag))
            {
                TextLayout.Prepare(block, bucket);
                if (!atlas.TryGet(g.GlyphId, out ag)) continue;
            }
            if (ag.Width == 0) continue;
            float s = size / bucket;
            float asc = size * g.Face.File.Ascender / g.Face.UnitsPerLine;
            float gx = x + shift.X + g.X * k + ag.OffsetX * s;
            float top = yTop + shift.Y - (g.Baseline * k - asc + ag.OffsetY * s);
            float gw = ag.Width * s, gh = ag.Height * s;
            var tex = atlas.Texture(ag.Page);
            float inv = 1f / GlyphAtlas.PageSize;
            Color ct = baseColor, cb = baseColor;
            if (g.Color is { } ic)
            {
                ct = cb = new Color(ic.r * baseColor.r, ic.g * baseColor.g, ic.b * baseColor.b, ic.a * baseColor.a);
            }
            else if (gradTop is { } gt && gradBottom is { } gb)
            {
                // The gradient runs over the line's height, so every glyph of a line shares it.
                float lineTop = g.Line * block.lineHeight * k;
                float t0 = Math.Clamp(((g.Baseline * k - asc + ag.OffsetY * s) - lineTop) / (block.lineHeight * k), 0, 1);
                float t1 = Math.Clamp(t0 + gh / (block.lineHeight * k), 0, 1);
                ct = baseColor * Color.Lerp(gt, gb, t0);
                cb = baseColor * Color.Lerp(gt, gb, t1);
            }
            LocalQuad(w, tex.Id, gx, top - gh, gx + gw, top, ag.X * inv, ag.Y * inv, (ag.X + ag.Width) * inv, (ag.Y + ag.Height) * inv, ct, cb);
        }
    }

    private static void BuiltinGlyph(Widget w, PlacedGlyph g, float x, float yTop, float k, Color c, Vector2 shift)
    {
        // The built-in font cannot rotate; it stands in only when the machine has no font files.
        var p = ctx.ToWindow(w.LocalToScreen(new Vector2(x + shift.X + g.X * k, yTop + shift.Y - (g.Baseline - g.Size * 0.8f) * k)));
        if (currentClip != null && !scissorOn) Scissor(true);
        ref var cmd = ref Add(Op.Glyph);
        cmd.tex = g.GlyphId;
        cmd.tl = p;
        cmd.u0 = g.Size * k * ctx.scale;
        cmd.top = Pack(c);
    }

    /// <summary>The window is closing: every texture goes with its context; pixels stay for a later window.</summary>
    public static void ForgetTextures()
    {
        UISprites.ForgetTexture();
        foreach (var f in FontLibrary.Shared.AllFaces)
            foreach (var a in f.Atlases) a.ForgetTextures();
    }
}
