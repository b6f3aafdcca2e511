using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>The strip of bike thumbnails under the garage, one per catalogue bike, through which the player jumps to a bike.</summary>
public sealed class MenuThumbnailManager : SingleBehaviour<MenuThumbnailManager>
{
    public Transform? thumbnailParent;

    /// <summary>The strip's width and centre under the garage (virtual units from the screen centre): from the
    /// left edge to just short of the play button.</summary>
    public const float StripWidth = 920, StripCentreX = -170;

    private const float Pitch = 160, FirstX = -StripWidth / 2f + 10 + 75;

    /// <summary>Where thumbnail <paramref name="i"/> sits in the strip's content.</summary>
    public static float ThumbnailX(int i) => FirstX + i * Pitch;

    /// <summary>The content offset that brings thumbnail <paramref name="i"/> of <paramref name="count"/> into view, kept inside the strip's ends.</summary>
    public static float ScrollFor(int i, int count)
    {
        float lastRight = ThumbnailX(count - 1) + 75 + 10;
        float min = MathF.Min(0, StripWidth / 2f - lastRight);
        return Math.Clamp(-ThumbnailX(i), min, 0);
    }
    public readonly List<MenuThumbnail> thumbnails = new();
    public int selectedThumbnailIndex = -1;

    /// <summary>Called with the catalogue index when a thumbnail is pressed (the garage shows that bike).</summary>
    public static Action<int>? onThumbnailClicked;

    protected override void Awake()
    {
        if (thumbnailParent == null) return;
        var bikes = MotorManager.EnsureCatalogue().motorProperties;
        for (int i = 0; i < bikes.Count; i++)
        {
            var row = Menus2UI.Row(thumbnailParent, bikes[i].nickName, 150, 90, ThumbnailX(i), 0, UITheme.Panel);
            var t = row.gameObject.AddComponent<MenuThumbnail>();
            t.sIndex = i;
            t.imgGlow = UIKit.Sprite(row.transform, "imgGlow", "panel_outline", UITheme.Accent, 158, 98);
            t.imgGlow.type = SpriteType.Sliced;
            t.imgGlow.gameObject.SetActive(false);
            t.imgBike = UIKit.Sprite(row.transform, "imgBike", "play", Color.white, 50, 40).At(0, 12);
            t.lblText = Menus2UI.Text(row.transform, "lblText", bikes[i].nickName, 16, 0, -28, Color.white);
            t.imgLock = UIKit.Sprite(row.transform, "imgLock", "lock", Color.white, 30, 30).At(55, 28);
            t.imgLock.gameObject.SetActive(!bikes[i].isOwned);
            var b = row.gameObject.AddComponent<Button>();
            b.onClick.Add(_ => t.OnClick());
            thumbnails.Add(t);
        }
    }

    public static void UnlockThumbnailIfPresent(int index)
    {
        var m = Cached ?? FindObjectOfType<MenuThumbnailManager>();
        m?.UnlockThumbnail(index);
    }

    public void UnlockThumbnail(int index)
    {
        if (index >= 0 && index < thumbnails.Count) thumbnails[index].SetLocked(false);
    }

    public void RefreshAllThumbnails()
    {
        var bikes = MotorManager.Instance.motorProperties;
        for (int i = 0; i < thumbnails.Count && i < bikes.Count; i++) thumbnails[i].SetLocked(!bikes[i].isOwned);
    }

    public void ScrollThumbnailsToSelectedMotor()
    {
        int sel = GameStateManager.selectedMotorIndex;
        if (selectedThumbnailIndex == sel) return;
        if (selectedThumbnailIndex >= 0 && selectedThumbnailIndex < thumbnails.Count) thumbnails[selectedThumbnailIndex].SetSelected(false);
        if (sel >= 0 && sel < thumbnails.Count) thumbnails[sel].SetSelected(true);
        selectedThumbnailIndex = sel;
        var strip = thumbnailParent?.parent?.GetComponent<ScrollView>();
        if (sel >= 0 && sel < thumbnails.Count && strip != null)
            strip.SpringTo(new System.Numerics.Vector2(ScrollFor(sel, thumbnails.Count), 0));
    }
}

public sealed class MenuThumbnail : MonoBehaviour
{
    public Sprite? imgGlow, imgLock, imgBike;
    public Label? lblText;
    public int sIndex;

    public void OnClick() => MenuThumbnailManager.onThumbnailClicked?.Invoke(sIndex);

    public void SetSelected(bool on) => Menus2UI.SetShown(imgGlow, on);

    public void SetLocked(bool locked) => Menus2UI.SetShown(imgLock, locked);

    public void SetText(string text)
    {
        if (lblText != null) lblText.text = text;
    }

    public void SetIndex(int index) => sIndex = index;

    public int GetIndex() => sIndex;
}
