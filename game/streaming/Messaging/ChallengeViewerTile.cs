using RozOvudu.Engine;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>One viewer who accepted the streamer's challenge; tapping it chooses that viewer.</summary>
public class ChallengeViewerTile : MonoBehaviour
{
    public const float TileWidth = 200;
    public const float TileHeight = 64;
    private const int Columns = 3;

    public Label? nameLabel;
    public Sprite? back;
    public StreamerChallengeContract? contract;
    public bool selected;

    private Action<ChallengeViewerTile, StreamerChallengeContract>? chosen;

    public void setUser(StreamerChallengeContract user, Action<ChallengeViewerTile, StreamerChallengeContract>? onSelected)
    {
        contract = user;
        chosen = onSelected;
        // A clone must answer for itself, not for the template it was copied from.
        GetComponent<Button>()?.onClick.Set(_ => btn_select());
        // A viewer names itself, so its name is shown literally.
        if (nameLabel != null) nameLabel.text = RichText.Escape(user.data?.name);
        Show(false);
    }

    /// <summary>The tap: this viewer becomes the chosen one.</summary>
    public void btn_select()
    {
        if (contract == null) return;
        Show(true);
        chosen?.Invoke(this, contract);
    }

    public void deselectUser() => Show(false);

    private void Show(bool on)
    {
        selected = on;
        if (back != null) back.color = on ? UITheme.Accent : UITheme.PanelLight;
    }

    /// <summary>Puts the shown tiles of a grid in rows, left to right.</summary>
    public static void Arrange(Transform grid)
    {
        int i = 0;
        foreach (var child in grid.Children)
        {
            if (!child.gameObject.activeSelf) continue;
            int col = i % Columns, row = i / Columns;
            child.localPosition = new Vector3((col - (Columns - 1) / 2f) * (TileWidth + 12), -row * (TileHeight + 10), 0);
            i++;
        }
    }

    /// <summary>The template tile the host clones for each accepting viewer.</summary>
    public static ChallengeViewerTile Template(Transform parent)
    {
        var bg = UIKit.Sprite(parent, "ChallengeViewerTemplate", "button", UITheme.PanelLight, TileWidth, TileHeight);
        bg.type = SpriteType.Sliced;
        bg.gameObject.AddComponent<Button>();
        var label = UIKit.Label(bg.transform, "lblViewerName", "", 22, Color.white, bold: true);
        label.overflow = Overflow.ShrinkContent;
        label.size = new Vector2(TileWidth - 20, TileHeight - 16);
        var tile = bg.gameObject.AddComponent<ChallengeViewerTile>();
        tile.nameLabel = label;
        tile.back = bg;
        bg.gameObject.SetActive(false);
        return tile;
    }
}
