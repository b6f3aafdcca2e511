using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Menus;

/// <summary>
/// The picture of a money pack, drawn from the interface atlas: cash packs are stacks of coins that
/// grow with the pack, gold packs piles of gems, the key a key on a glow. The shortfall box shows it
/// on its coloured disc, the store beside each pack.
/// </summary>
public static class PackPicture
{
    public const string ObjectName = "PackPicture";

    /// <summary>Coins per stack of the five cash packs, left to right.</summary>
    private static readonly int[][] coinStacks =
    {
        new[] { 3 },
        new[] { 3, 5 },
        new[] { 4, 6, 3 },
        new[] { 4, 7, 6, 3 },
        new[] { 5, 8, 9, 7, 4 },
    };

    /// <summary>Gems per row of the five gold packs, bottom row first.</summary>
    private static readonly int[][] gemRows =
    {
        new[] { 1 },
        new[] { 2, 1 },
        new[] { 3, 2 },
        new[] { 3, 2, 1 },
        new[] { 4, 3, 2, 1 },
    };

    /// <summary>Tier 1 to 5 of a cash or gold picture; 0 for the key and for none.</summary>
    public static int Tier(MessageBoxImage image) => image switch
    {
        >= MessageBoxImage.Cash1x and <= MessageBoxImage.Cash5x => image - MessageBoxImage.Cash1x + 1,
        >= MessageBoxImage.Gold1x and <= MessageBoxImage.Gold5x => image - MessageBoxImage.Gold1x + 1,
        _ => 0,
    };

    public static bool IsCash(MessageBoxImage image) => image is >= MessageBoxImage.Cash1x and <= MessageBoxImage.Cash5x;

    public static bool IsGold(MessageBoxImage image) => image is >= MessageBoxImage.Gold1x and <= MessageBoxImage.Gold5x;

    /// <summary>
    /// Puts the pack's picture, <paramref name="size"/> units across, under <paramref name="parent"/>,
    /// replacing the one an earlier call put there; <see cref="MessageBoxImage.None"/> only removes it.
    /// </summary>
    public static GameObject? Show(Transform parent, MessageBoxImage image, float size)
    {
        var old = parent.Find(ObjectName);
        if (old != null)
        {
            // Hidden at once; the object itself goes at the end of the frame.
            old.gameObject.SetActive(false);
            old.gameObject.name = ObjectName + "Old";
            EngineObject.Destroy(old.gameObject);
        }
        if (image == MessageBoxImage.None) return null;
        var holder = new GameObject(ObjectName);
        holder.transform.SetParent(parent, false);
        holder.layer = parent.gameObject.layer;
        var t = holder.transform;
        if (IsCash(image)) Coins(t, coinStacks[Tier(image) - 1], size);
        else if (IsGold(image)) Gems(t, gemRows[Tier(image) - 1], size);
        else Key(t, size);
        return holder;
    }

    private static void Piece(Transform parent, string name, string sprite, Color color, float w, float h, float x, float y)
    {
        var s = UIKit.Sprite(parent, name, sprite, color, w, h).At(x, y);
        s.raycastTarget = false;
    }

    /// <summary>Stacks of coins standing on one line, each coin a little above the one under it.</summary>
    private static void Coins(Transform t, int[] stacks, float size)
    {
        int tallest = 0;
        foreach (int n in stacks) tallest = Math.Max(tallest, n);
        // Coins shrink when the pack has more stacks or taller ones, so every picture fills the same box.
        float coin = MathF.Min(size * 0.5f, MathF.Min(size / (0.62f * (stacks.Length - 1) + 1f), size / (1f + 0.16f * (tallest - 1))));
        float step = coin * 0.16f, gap = coin * 0.62f;
        float totalH = coin + step * (tallest - 1);
        float left = -gap * (stacks.Length - 1) / 2f;
        float bottom = -totalH / 2f + coin / 2f;
        Piece(t, "Shadow", "shadow", new Color(0, 0, 0, 0.35f), gap * (stacks.Length - 1) + coin * 1.1f, coin * 0.3f, 0, bottom - coin * 0.42f);
        // Back stacks first (the middle ones are in front), so neighbours overlap the way a pile does.
        var order = new List<int>();
        for (int i = 0; i < stacks.Length; i++) order.Add(i);
        order.Sort((a, b) => Math.Abs(b - (stacks.Length - 1) / 2f).CompareTo(Math.Abs(a - (stacks.Length - 1) / 2f)));
        foreach (int i in order)
            for (int k = 0; k < stacks[i]; k++)
                Piece(t, $"Coin{i}_{k}", "coin", k == stacks[i] - 1 ? Color.white : new Color(0.86f, 0.78f, 0.6f), coin, coin, left + gap * i, bottom + step * k);
    }

    /// <summary>A pile of gems: full rows at the bottom, each row above narrower and set back.</summary>
    private static void Gems(Transform t, int[] rows, float size)
    {
        int widest = rows[0];
        float gem = MathF.Min(size * 0.55f, size / (0.8f * (widest - 1) + 1f));
        float dx = gem * 0.8f, dy = gem * 0.55f;
        float totalH = gem + dy * (rows.Length - 1);
        float bottom = -totalH / 2f + gem / 2f;
        Piece(t, "Glow", "glow", new Color(0.6f, 0.85f, 1f, 0.45f), size * 1.1f, size * 1.1f, 0, 0);
        Piece(t, "Shadow", "shadow", new Color(0, 0, 0, 0.35f), dx * (widest - 1) + gem, gem * 0.3f, 0, bottom - gem * 0.45f);
        // Top rows first: the rows in front (lower) cover the bottoms of the rows behind.
        for (int r = rows.Length - 1; r >= 0; r--)
        {
            float left = -dx * (rows[r] - 1) / 2f;
            for (int k = 0; k < rows[r]; k++)
                Piece(t, $"Gem{r}_{k}", "gem", Color.white, gem, gem, left + dx * k, bottom + dy * r);
        }
    }

    private static void Key(Transform t, float size)
    {
        Piece(t, "Glow", "glow", new Color(1f, 0.9f, 0.5f, 0.5f), size * 1.2f, size * 1.2f, 0, 0);
        Piece(t, "KeyShadow", "key", new Color(0, 0, 0, 0.35f), size * 0.8f, size * 0.8f, size * 0.04f, -size * 0.04f);
        Piece(t, "Key", "key", new Color(1f, 0.85f, 0.3f), size * 0.8f, size * 0.8f, 0, 0);
    }
}
