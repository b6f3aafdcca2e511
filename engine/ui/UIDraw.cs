using System.Numerics;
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

/// <summary>The interface pass of the window host: every widget in order, as textured quads.</summary>
internal static class UIDraw
{
    private static readonly UIDrawContext ctx = new();
    private static UIRect? currentClip;

    public static void DrawAll()
    {
        if (UIRoot.active.Count == 0) return;
        UISystem.EnsureLayout();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        ctx.scale = Screen.VirtualScale;
        ctx.offset = new Vector2((Screen.width - Screen.VirtualWidth * ctx.scale) / 2f, (Screen.height - Screen.VirtualHeight * ctx.scale) / 2f);
        currentClip = null;
        foreach (var w in UISystem.DrawOrder)
        {
            if (w.finalAlpha <= 0.002f || !w.isActiveAndEnabled) continue;
            if (w.clip != currentClip) SetClip(w.clip);
            if (w.clip is { } c && (c.width <= 0 || c.height <= 0)) continue;
            try
            {
                w.Draw(ctx);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        if (currentClip != null) SetClip(null);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetClip(UIRect? clip)
    {
        Rlgl.DrawRenderBatchActive();
        currentClip = clip;
        if (clip is not { } c)
        {
            Raylib.EndScissorMode();
            return;
        }
        var a = ctx.ToWindow(new Vector2(c.x, c.y));
        Raylib.BeginScissorMode((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(c.width * ctx.scale), (int)MathF.Ceiling(c.height * ctx.scale));
    }

    /// <summary>One textured quad; corners in virtual-screen units: top-left, bottom-left, bottom-right, top-right.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color top, Color bottom)
    {
        tl = ctx.ToWindow(tl); bl = ctx.ToWindow(bl); br = ctx.ToWindow(br); tr = ctx.ToWindow(tr);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Color.ToByte(top.r), Color.ToByte(top.g), Color.ToByte(top.b), Color.ToByte(top.a));
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(Color.ToByte(bottom.r), Color.ToByte(bottom.g), Color.ToByte(bottom.b), Color.ToByte(bottom.a));
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(Color.ToByte(top.r), Color.ToByte(top.g), Color.ToByte(top.b), Color.ToByte(top.a));
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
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
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), (int)g.GlyphId, p, g.Size * k * ctx.scale, DesktopHost.ToRl(c));
    }

    /// <summary>The window is closing: every texture goes with its context; pixels stay for a later window.</summary>
    public static void ForgetTextures()
    {
        UISprites.ForgetTexture();
        foreach (var f in FontLibrary.Shared.AllFaces)
            foreach (var a in f.Atlases) a.ForgetTextures();
    }
}
