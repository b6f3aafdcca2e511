namespace RozOvudu.Engine.UI;

public enum SpriteType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillDirection
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A picture: one of the interface atlas's sprites by name, or any engine <see cref="Texture"/>
/// (a picture made in code or loaded from PNG, or a render texture such as a bike thumbnail). Sliced keeps
/// its corners at their size (<see cref="borderScale"/> of the atlas pixels) while the middle stretches;
/// filled shows only <see cref="fillAmount"/> of it, from the left (or bottom; from the other side when inverted).
/// </summary>
public class Sprite : Widget
{
    public string? spriteName = "white";
    public Texture? texture;
    public SpriteType type = SpriteType.Simple;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public bool invert;
    /// <summary>Virtual units per atlas pixel for sliced borders.</summary>
    public float borderScale = 0.5f;
    /// <summary>Lower-edge colour of a vertical gradient over the whole sprite; null for a flat colour.</summary>
    public Color? gradientBottom;

    private float fill = 1f;

    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>The canvas kit's name for a sprite is an image; its picture is the sprite name.</summary>
    public string? sprite
    {
        get => spriteName;
        set => spriteName = value;
    }

    /// <summary>Takes the picture's own size (atlas sprites are 64 x 64 units).</summary>
    public void MakePixelPerfect()
    {
        if (texture != null) size = new(texture.width, texture.height);
        else if (UISprites.Get(spriteName) is { } d) size = new(d.w * borderScale, d.h * borderScale);
    }

    internal override void Draw(UIDrawContext ctx)
    {
        uint tex;
        float u0, v0, u1, v1, tw, th;
        UISpriteDef? def = null;
        if (texture != null)
        {
            tex = GpuResources.Get(texture).Id;
            if (tex == 0) return;
            // A render texture's rows run bottom-up.
            (u0, v0, u1, v1) = texture is RenderTexture ? (0f, 1f, 1f, 0f) : (0f, 0f, 1f, 1f);
            (tw, th) = (texture.width, texture.height);
        }
        else
        {
            def = UISprites.Get(spriteName);
            if (def == null) return;
            tex = UISprites.TextureId();
            float inv = 1f / UISprites.AtlasSize;
            // Half a texel in, so bilinear filtering never reads the neighbouring cell.
            u0 = (def.x + 0.5f) * inv; v0 = (def.y + 0.5f) * inv;
            u1 = (def.x + def.w - 0.5f) * inv; v1 = (def.y + def.h - 0.5f) * inv;
            (tw, th) = (def.w, def.h);
        }
        var top = color.WithAlpha(finalAlpha);
        var bottom = gradientBottom is { } gb ? new Color(gb.r, gb.g, gb.b, gb.a * finalAlpha) : top;
        var (x0, y0, x1, y1) = LocalRect;

        if (type == SpriteType.Sliced && def != null && def.border != default)
        {
            DrawSliced(tex, def, x0, y0, x1, y1, u0, v0, u1, v1, top, bottom);
            return;
        }
        if (type == SpriteType.Filled)
        {
            if (fill <= 0) return;
            if (def != null && def.border != default)
            {
                // A bar with round ends keeps both ends round as it fills.
                if (fillDirection == FillDirection.Horizontal)
                {
                    if (!invert) x1 = x0 + (x1 - x0) * fill; else x0 = x1 - (x1 - x0) * fill;
                }
                else if (!invert) y1 = y0 + (y1 - y0) * fill;
                else y0 = y1 - (y1 - y0) * fill;
                DrawSliced(tex, def, x0, y0, x1, y1, u0, v0, u1, v1, top, bottom);
                return;
            }
            if (fillDirection == FillDirection.Horizontal)
            {
                if (!invert) { x1 = x0 + (x1 - x0) * fill; u1 = u0 + (u1 - u0) * fill; }
                else { x0 = x1 - (x1 - x0) * fill; u0 = u1 - (u1 - u0) * fill; }
            }
            else
            {
                float h = y1 - y0;
                if (!invert) { y1 = y0 + h * fill; v0 = v1 - (v1 - v0) * fill; }
                else { y0 = y1 - h * fill; v1 = v0 + (v1 - v0) * fill; }
            }
        }
        UIDraw.LocalQuad(this, tex, x0, y0, x1, y1, u0, v0, u1, v1, top, bottom);
    }

    private void DrawSliced(uint tex, UISpriteDef def, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color top, Color bottom)
    {
        float w = x1 - x0, h = y1 - y0;
        float bl = def.border.X * borderScale, bb = def.border.Y * borderScale, br = def.border.Z * borderScale, bt = def.border.W * borderScale;
        // A widget smaller than its corners shrinks the corners evenly.
        float kx = bl + br > w && bl + br > 0 ? w / (bl + br) : 1, ky = bb + bt > h && bb + bt > 0 ? h / (bb + bt) : 1;
        float k = MathF.Min(kx, ky);
        bl *= k; br *= k; bb *= k; bt *= k;
        float inv = 1f / UISprites.AtlasSize;
        float[] xs = { x0, x0 + bl, x1 - br, x1 };
        float[] ys = { y1, y1 - bt, y0 + bb, y0 }; // top to bottom
        float[] us = { u0, (def.x + def.border.X) * inv, (def.x + def.w - def.border.Z) * inv, u1 };
        float[] vs = { v0, (def.y + def.border.W) * inv, (def.y + def.h - def.border.Y) * inv, v1 };
        for (int row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0.001f) continue;
            var ct = Color.Lerp(top, bottom, (y1 - ys[row]) / Math.Max(h, 0.001f));
            var cb = Color.Lerp(top, bottom, (y1 - ys[row + 1]) / Math.Max(h, 0.001f));
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0.001f) continue;
                UIDraw.LocalQuad(this, tex, xs[col], ys[row + 1], xs[col + 1], ys[row], us[col], vs[row], us[col + 1], vs[row + 1], ct, cb);
            }
        }
    }
}
