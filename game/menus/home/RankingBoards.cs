using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// One ranking board on screen (weekly or daily): the rows the board manager makes, laid out under a
/// column header, the player's own row picked out, and a line for a board that is loading, empty or
/// could not be loaded (with a retry). A board nobody asked for yet is asked for when it opens.
/// </summary>
public sealed class RankingBoardView : MonoBehaviour
{
    public const float RowHeight = 40f, RowWidth = 560f, FirstRowY = 150f;

    public static readonly Color RowColor = new(0.17f, 0.2f, 0.28f, 1f);
    public static readonly Color AltRowColor = new(0.14f, 0.17f, 0.24f, 1f);
    public static readonly Color OwnRowColor = new(0.85f, 0.38f, 0.08f, 1f);

    public bool daily;
    public Transform? rows;
    public Label? lblState;
    public Button? btnRetry;
    /// <summary>The tour screen this board was opened over; the board closes with it.</summary>
    public GameObject? tourPanel;

    /// <summary>What the state line says now: empty while rows are shown.</summary>
    public string StateKey { get; private set; } = "";

    private bool openedOverTour;
    private string shownName = "";

    public LeaderBoardManager.BoardState State
    {
        get
        {
            var lbm = LeaderBoardManager.instance;
            if (!lbm.Alive()) return LeaderBoardManager.BoardState.Failed;
            return daily ? lbm!.dailyState : lbm!.weeklyState;
        }
    }

    public IReadOnlyList<RankingData> Rows
    {
        get
        {
            var lbm = LeaderBoardManager.instance;
            if (!lbm.Alive()) return Array.Empty<RankingData>();
            return daily ? lbm!.DailyRows : lbm!.WeeklyRows;
        }
    }

    protected override void OnEnable()
    {
        openedOverTour = tourPanel.Alive() && tourPanel!.activeInHierarchy;
        shownName = BackendManager.myName;
        if (State is LeaderBoardManager.BoardState.NotAsked) Request();
        Refresh();
    }

    /// <summary>Asks the back-end for this board again (the retry button, or a board opened before any request).</summary>
    public void Request()
    {
        var backend = BackendManager.myInstance;
        var lbm = LeaderBoardManager.instance;
        if (!backend.Alive())
        {
            if (lbm.Alive()) lbm!.BoardFailed(daily);
            return;
        }
        if (daily) backend!.GetDailyLeaderBoard();
        else backend!.GetLeaderBoard();
    }

    public void OnRetryClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        Request();
        Refresh();
    }

    protected override void Update()
    {
        // Left with the tour screen (its back button or the back key): the board goes with it.
        if (openedOverTour && tourPanel.Alive() && !tourPanel!.activeInHierarchy)
        {
            gameObject.SetActive(false);
            return;
        }
        // A new name confirmed while the board is up: the board is asked for again to show it.
        if (shownName != BackendManager.myName)
        {
            shownName = BackendManager.myName;
            if (State == LeaderBoardManager.BoardState.Shown) Request();
        }
        Refresh();
    }

    public void Refresh()
    {
        var list = Rows;
        for (int i = 0; i < list.Count; i++)
        {
            var row = list[i];
            row.transform.localPosition = new Vector3(0, FirstRowY - i * RowHeight, 0);
            var bg = row.GetComponent<Sprite>();
            if (bg == null) continue;
            // The manager's tint falls on the row's own colour; the player's row is also drawn in the accent.
            bg.color = (row.isOwnRow ? OwnRowColor : i % 2 == 0 ? RowColor : AltRowColor) * row.tint;
        }
        var state = State;
        StateKey = list.Count > 0 ? "" : state switch
        {
            LeaderBoardManager.BoardState.Failed => "RankingFailed",
            LeaderBoardManager.BoardState.Shown => daily ? "RankingEmptyDaily" : "RankingEmptyWeekly",
            _ => "RankingLoading",
        };
        if (lblState.Alive())
        {
            Menus2UI.SetShown(lblState, StateKey.Length > 0);
            if (StateKey.Length > 0 && lblState!.key != StateKey) lblState.key = StateKey;
        }
        // A failed refresh of a board that has rows keeps them on show; the retry sits where rows would be.
        Menus2UI.SetShown(btnRetry, state == LeaderBoardManager.BoardState.Failed && list.Count == 0);
    }

    /// <summary>
    /// Builds a board panel under <paramref name="root"/>, hidden: a dim, the card with its title, close
    /// button, column header, the row template the manager copies, the state line, the retry button and
    /// the player's rank at the bottom.
    /// </summary>
    public static RankingBoardView Build(Transform root, string name, string titleKey, bool daily, Action close, Action rename,
        out RankingData template, out Label ownRank)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(root, false);
        holder.layer = root.gameObject.layer;
        // Built closed: the board is asked for when a player opens it, not when the scene is made.
        holder.SetActive(false);
        var dim = UIKit.Sprite(holder.transform, "Dim", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        dim.raycastTarget = true;
        var card = UIKit.Card(holder.transform, name + "Card", 640, 620, UITheme.PanelDark);
        var c = card.transform;
        var header = UIKit.Sprite(c, "Header", "panel", UITheme.Panel, 616, 70).At(0, 263);
        header.type = SpriteType.Sliced;
        var title = Menus2UI.Keyed(header.transform, "lblTitle", titleKey, 32, 0, 0, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        UIKit.IconButton(c, "btn" + name + "Close", "cross", 56, UITheme.PanelLight, close).At(290, 280);

        Menus2UI.Keyed(c, "lblColumnRank", "RankingColumnRank", 17, -270, 195, UITheme.TextDim, bold: true, left: true);
        Menus2UI.Keyed(c, "lblColumnPlayer", "RankingColumnPlayer", 17, -200, 195, UITheme.TextDim, bold: true, left: true);
        var timeHead = Menus2UI.Keyed(c, "lblColumnTime", "RankingColumnTime", 17, 270, 195, UITheme.TextDim, bold: true);
        RightAligned(timeHead);

        var list = new GameObject("Rows");
        list.transform.SetParent(c, false);
        template = RowTemplate(c, name + "Row");

        var view = holder.AddComponent<RankingBoardView>();
        view.daily = daily;
        view.rows = list.transform;
        view.lblState = Menus2UI.Keyed(c, "lblRankingState", "RankingLoading", 24, 0, 0, UITheme.TextDim);
        view.lblState.overflow = Overflow.ResizeHeight;
        view.lblState.width = 520;
        view.btnRetry = UIKit.Button(c, "btn" + name + "Retry", "", 220, 56, view.OnRetryClicked, UITheme.Teal).At(0, -80);
        view.btnRetry.GetComponentInChildren<Label>(true)!.key = "RankingRetry";
        Menus2UI.FitCaption(view.btnRetry, 220, 56);

        var foot = Menus2UI.Row(c, "YourRankRow", 560, 52, 0, -268, UITheme.Panel);
        Menus2UI.Keyed(foot.transform, "lblYourRankTitle", "RankingYourRank", 20, -260, 0, UITheme.TextDim, bold: true, left: true);
        ownRank = Menus2UI.Text(foot.transform, "lblYourRank", "\u2013", 24, 260, 0, UITheme.Gold, bold: true);
        var renameButton = UIKit.Button(foot.transform, "btn" + name + "Rename", "", 190, 40, rename, UITheme.PanelLight).At(70, 0);
        renameButton.GetComponentInChildren<Label>(true)!.key = "ChangeName";
        Menus2UI.FitCaption(renameButton, 190, 40);
        RightAligned(ownRank);
        return view;
    }

    private static void RightAligned(Label l)
    {
        l.pivot = new Vector2(1, 0.5f);
        l.alignment = TextAlignment.Right;
    }

    /// <summary>A row as the manager fills it: rank, the name as plain text (shrunk to fit), the time and a "you" tag.</summary>
    private static RankingData RowTemplate(Transform parent, string name)
    {
        var bg = UIKit.Sprite(parent, name, "panel", RowColor, RowWidth, RowHeight - 4);
        bg.type = SpriteType.Sliced;
        bg.raycastTarget = false;
        var row = bg.gameObject.AddComponent<RankingData>();
        row.rankText = Menus2UI.Text(bg.transform, "lblRank", "", 20, -265, 0, UITheme.Gold, bold: true, left: true);
        row.nameText = Menus2UI.Text(bg.transform, "lblName", "", 20, -200, 0, Color.white, left: true);
        row.nameText.richText = false;
        row.nameText.overflow = Overflow.ShrinkContent;
        row.nameText.width = 330;
        row.nameText.height = 30;
        row.timeText = Menus2UI.Text(bg.transform, "lblTime", "", 20, 265, 0, Color.white, bold: true);
        RightAligned(row.timeText);
        var tag = UIKit.Sprite(bg.transform, "Tag", "button", UITheme.Gold, 64, 26).At(170, 0);
        tag.type = SpriteType.Sliced;
        tag.raycastTarget = false;
        var you = Menus2UI.Keyed(tag.transform, "lblYou", "RankingYou", 15, 0, 0, UITheme.Track, bold: true);
        you.overflow = Overflow.ShrinkContent;
        you.width = 58;
        you.height = 22;
        row.tagObject = tag.gameObject;
        tag.gameObject.SetActive(false);
        bg.gameObject.SetActive(false);
        return row;
    }
}
