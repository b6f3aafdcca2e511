using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>The strip of bike thumbnails under the garage, one per catalogue bike, through which the player jumps to a bike.</summary>
public sealed class MenuThumbnailManager : SingleBehaviour<MenuThumbnailManager>
{
    public Transform? thumbnailParent;

    /// <summary>Draws the bikes into the thumbnails' pictures; without it the entries show a plain mark.</summary>
    public GarageThumbnailStudio? studio;

    /// <summary>The size the bike picture takes on its entry (half the drawn picture, for a crisp image).</summary>
    public const float PictureWidth = GarageThumbnailStudio.PictureWidth / 2f, PictureHeight = GarageThumbnailStudio.PictureHeight / 2f;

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
            var picture = studio?.PictureOf(i);
            t.imgBike = UIKit.Sprite(row.transform, "imgBike", picture != null ? "white" : "play", Color.white, picture != null ? PictureWidth : 50, picture != null ? PictureHeight : 40).At(0, 10);
            t.imgBike.raycastTarget = false;
            if (picture != null) t.imgBike.texture = picture;
            t.lblText = Menus2UI.Text(row.transform, "lblText", bikes[i].nickName, 15, 0, -31, Color.white, bold: true);
            t.lblText.raycastTarget = false;
            t.imgLock = UIKit.Sprite(row.transform, "imgLock", "lock", Color.white, 24, 24).At(58, 29);
            t.imgLock.raycastTarget = false;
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
        // A loaded record may bring other paint and decals: the stands and their pictures follow.
        Menus2UI.Find<MenuGaragePaintManager>()?.ApplyStoredLooks();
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

    /// <summary>False when this entry shows its bike as a widget-kit sprite, true for a canvas-kit image.</summary>
    public bool isUIView;

    public void SetText(string text)
    {
        if (lblText != null) lblText.text = text;
    }

    public void SetModleTextName(string text) => SetText(text);

    /// <summary>Shows a named sprite in place of the drawn picture (widget-kit entries only).</summary>
    public void SetSpriteName(string sprite)
    {
        if (isUIView || imgBike == null) return;
        imgBike.texture = null;
        imgBike.spriteName = sprite;
    }

    public void SetIndex(int index) => sIndex = index;

    public int GetIndex() => sIndex;
}
