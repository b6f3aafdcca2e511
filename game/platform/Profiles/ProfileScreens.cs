/*
 * Builds the profile window's object tree in code and shows downloaded pictures in its round
 * slots. Open takes the running hub, Attach builds the window for that hub once and stores the
 * manager on it, and Build wires the panel, the edit form and three pop-ups to each other. Later,
 * ProfilePanel calls StreamRow through its rowBuilder for each listed stream, then LayOutRows to
 * place the rows. LoadPicture hands an address to the ProfilePicture on a slot, which fetches it
 * in a coroutine and keeps the default look until a picture has been decoded.
 */
using System.Collections;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Profiles;

/// <summary>
/// Builds the profile views in code, in the menus' look, on the live hub's object, and hands the
/// hub its <c>profileManager</c>.
/// </summary>
public static class ProfileScreens
{
    /// <summary>Over the menus and the live screens, under the platform's loading screen.</summary>
    public const int SortingOrder = 880;

    /// <summary>The picture of a player who has none.</summary>
    public const string DefaultPicture = "circle";

    /// <summary>
    /// The distance from one row to the next, not the height of a row: StreamRow draws a row 12
    /// shorter, 84 high, so a gap of 12 stays between neighbours.
    /// </summary>
    public const float RowHeight = 96;

    /// <summary>The cards are solid: what runs behind a profile must not show through its text.</summary>
    private static readonly Color CardColor = UITheme.PanelDark.WithAlpha(1f);
    /// <summary>
    /// The visible size of the stream list. With rows 96 apart, a height of 300 shows three whole
    /// rows and a sliver of the fourth. LayOutRows takes the first row's place from the height, and
    /// the backing sprite is 20 larger both ways, so keep all of these on the constants.
    /// </summary>
    private const float ListWidth = 1020, ListHeight = 300;

    /// <summary>The hub's profile screens, made on first use.</summary>
    public static UserProfileManager Attach(OrbeloLive hub)
    {
        // Alive is tested as well as the type, because the hub can still hold a manager whose
        // object was destroyed; in that case a new set of views is built and takes its place.
        if (hub.profileManager is UserProfileManager existing && existing.Alive()) return existing;
        var manager = Build(hub.transform, hub);
        hub.profileManager = manager;
        return manager;
    }

    /// <summary>Whether the run's live hub is up, so that profiles can be opened.</summary>
    public static bool HubReady => OrbeloZelko.instance?.orbeloLive?.isEnabled == true;

    /// <summary>Opens a player's profile (empty: the player's own) on the run's hub; nothing before the platform has started.</summary>
    public static void Open(string userId)
    {
        // The hub is looked up at each call and not kept, so a profile opens on the hub of the
        // current run. The views are built on the first opening, through Attach.
        var hub = OrbeloZelko.instance?.orbeloLive;
        if (hub == null)
        {
            Debug.LogWarning("[OrbeloProfile] no live hub yet to open a profile on");
            return;
        }
        Attach(hub).ShowUserProfile(userId);
    }

    /// <summary>
    /// Each call makes a whole new set of views, so go through Attach to reuse the one a hub
    /// already has. A null hub is accepted and passed on to the manager as it is.
    /// </summary>
    public static UserProfileManager Build(Transform parent, OrbeloLive? hub)
    {
        var root = UIRoot.Create("OrbeloProfileUI", SortingOrder);
        root.transform.SetParent(parent, false);
        var managerGo = new GameObject("UserProfileManager");
        managerGo.transform.SetParent(root.transform, false);
        // Switched off before the component is added, so that the manager does not wake until its
        // hub, Panel, profilePanel and editProfilePanel are set. Anything the manager needs on
        // waking must be assigned before the SetActive(true) at the end.
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<UserProfileManager>();
        manager.hub = hub;

        // The container is a sibling of the manager's object, not its parent, so hiding the
        // container leaves the manager itself active.
        var container = Dimmed(root.transform, "ProfileContainer");
        manager.Panel = container;

        var panel = BuildProfilePanel(container.transform, manager);
        manager.profilePanel = panel;
        // The form keeps a reference to the panel, so the panel has to be built first.
        manager.editProfilePanel = BuildEditProfile(container.transform, manager, panel);
        // The panel reaches the pop-ups only through these three fields. Without profileOption its
        // moreOptions returns at once, and without popup or editPopup the chosen delete or edit
        // does nothing.
        panel.profileOption = BuildOptions(container.transform);
        panel.popup = BuildDeletePopup(container.transform);
        panel.editPopup = BuildEditStream(container.transform);

        managerGo.SetActive(true); // wakes the manager, which hides the container
        return manager;
    }

    // ---- the profile panel ----

    private static ProfilePanel BuildProfilePanel(Transform parent, UserProfileManager manager)
    {
        var card = UIKit.Card(parent, "ProfilePanel", 1120, 640, CardColor);
        var panel = card.gameObject.AddComponent<ProfilePanel>();

        panel.picObj = Picture(card.transform, "picObj", 150).At(-440, 185);
        // Labels made by Left are placed by their left edge. The name runs from -340 to 220, which
        // leaves room for the edit button, 240 wide around 390 and so starting at 270. The three
        // counts below start at -340, -140 and 60, each ending 10 before the next.
        panel.usernameTF = Left(card.transform, "usernameTF", 40, UITheme.Text, 560, 54, bold: true).At(-340, 225);
        panel.userbioTF = Left(card.transform, "userbioTF", 24, UITheme.TextDim, 600, 70).At(-340, 165);
        // Replaces the ShrinkContent that Left has set, so a long bio is clamped to its box of 600
        // by 70 and does not shrink to fit.
        panel.userbioTF.overflow = Overflow.ClampContent;
        panel.followersTF = Left(card.transform, "followersTF", 24, UITheme.AccentLight, 190, 34, bold: true).At(-340, 110);
        panel.followingTF = Left(card.transform, "followingTF", 24, UITheme.AccentLight, 190, 34, bold: true).At(-140, 110);
        panel.hoursLiveTF = Left(card.transform, "hoursLiveTF", 24, UITheme.AccentLight, 220, 34, bold: true).At(60, 110);

        panel.editBtn = Captioned(UIKit.Button(card.transform, "editBtn", "", 240, 60, manager.EditProfile, UITheme.Accent).At(390, 215), "ProfileEdit", 210);
        UIKit.IconButton(card.transform, "btnCloseProfile", "cross", 60, UITheme.PanelLight, () => manager.CloseProfile(true)).At(520, 280);

        var heading = Left(card.transform, "lblStreams", 28, UITheme.Text, 400, 40, bold: true).At(-510, 40);
        heading.key = "ProfileStreams";
        panel.statusTF = Left(card.transform, "statusTF", 22, UITheme.Gold, 560, 34).At(-100, 40);
        panel.statusTF.overflow = Overflow.ShrinkContent;
        // The button runs btn_retry, which loads the last requested id again; SetStatus shows it
        // only for states that can be retried.
        panel.retryBtn = Captioned(UIKit.Button(card.transform, "retryBtn", "", 180, 48, panel.btn_retry, UITheme.PanelLight).At(440, 40), "ProfileRetry", 160);

        var track = UIKit.Sprite(card.transform, "StreamListBack", "panel_flat", UITheme.Track, ListWidth + 20, ListHeight + 20).At(0, -140);
        track.type = SpriteType.Sliced;
        track.borderScale = 0.3f;
        var list = UIKit.ScrollView(card.transform, "StreamList", ListWidth, ListHeight).At(0, -140);
        panel.streamHolder = list.content;
        panel.noStreamsTF = UIKit.Label(card.transform, "noStreamsTF", "", 26, UITheme.TextDim).At(0, -140);
        panel.noStreamsTF.key = "ProfileNoStreams";
        // Must be set before the panel lists streams: with no rowBuilder, ListStreams makes no
        // rows and shows the noStreamsTF label.
        panel.rowBuilder = holder => StreamRow(holder);

        // These two start hidden and are switched by the panel's SetStatus, and the card itself
        // stays hidden until it is opened, for example by getUserStreams.
        panel.statusTF.gameObject.SetActive(false);
        panel.retryBtn.gameObject.SetActive(false);
        card.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>One stream row: thumbnail, live badge, title, play and options.</summary>
    public static ProfileStreamPanel StreamRow(Transform holder)
    {
        // The row is made under the holder but not placed; LayOutRows sets its position once the
        // whole list exists. The texts, badge state and callbacks come from updateStream, which
        // ListStreams calls straight after this.
        var back = UIKit.Sprite(holder, "streamRow", "panel", UITheme.Panel, ListWidth - 20, RowHeight - 12);
        back.type = SpriteType.Sliced;
        var row = back.gameObject.AddComponent<ProfileStreamPanel>();
        row.spriteImg = UIKit.Sprite(back.transform, "spriteImg", "panel_flat", UITheme.PanelLight, 128, 72).At(-420, 0);
        row.spriteImg.raycastTarget = false;
        var placeholder = UIKit.Sprite(row.spriteImg.transform, "NoThumbnail", "play", UITheme.TextDim, 30, 30);
        placeholder.raycastTarget = false;
        // The placeholder is a child of the thumbnail sprite, and updateStream shows it only while
        // that sprite has no texture.
        row.noThumbnail = placeholder.gameObject;
        var badge = UIKit.Sprite(back.transform, "liveIcon", "button", new Color(0.9f, 0.15f, 0.2f), 74, 30).At(-320, 0);
        badge.type = SpriteType.Sliced;
        var live = UIKit.Label(badge.transform, "Label", "", 18, Color.white, bold: true);
        live.key = "ProfileLive";
        live.overflow = Overflow.ShrinkContent;
        live.size = new Vector2(66, 26);
        row.liveIcon = badge.gameObject;
        row.titleTf = Left(back.transform, "titleTf", 26, UITheme.Text, 560, 40).At(-270, 0);
        row.titleTf.overflow = Overflow.ShrinkContent;
        // The button is bound to the row's method and not to a stream, so it plays whatever
        // myStream holds when pressed and does nothing while that is null.
        UIKit.IconButton(back.transform, "playBtn", "play", 60, UITheme.Accent, row.btn_playStream).At(350, 0);
        row.moreBtn = UIKit.IconButton(back.transform, "moreBtn", "gear", 60, UITheme.PanelLight, row.btn_moreOption).At(430, 0);
        return row;
    }

    /// <summary>Stacks the rows from the top of the list and scrolls back to the first.</summary>
    public static void LayOutRows(Transform holder, int count)
    {
        // The centre of the first row, measured from the middle of the list: 300 / 2 - 96 / 2 =
        // 102. The next rows lie at 6, -90 and so on, each 96 lower.
        float top = ListHeight / 2f - RowHeight / 2f;
        int i = 0;
        for (int c = 0; c < holder.childCount; c++)
        {
            var child = holder.GetChild(c);
            var row = child.GetComponent<ProfileStreamPanel>();
            // ListStreams destroys the old rows just before it adds new ones, and those can still
            // be among the children here. They are skipped without raising i, otherwise the new
            // rows would start below a gap left by the old.
            if (row == null || child.gameObject.IsDestroyPending) continue;
            child.localPosition = new Vector3(0, top - i * RowHeight, 0);
            i++;
        }
        holder.parent?.GetComponent<ScrollView>()?.ResetPosition();
    }

    // ---- the edit form ----

    private static EditProfile BuildEditProfile(Transform parent, UserProfileManager manager, ProfilePanel panel)
    {
        var card = UIKit.Card(parent, "EditProfile", 780, 520, CardColor);
        // Switched off before the form component is added, so the form cannot wake before its
        // manager, profile and fields are assigned.
        card.gameObject.SetActive(false);
        var form = card.gameObject.AddComponent<EditProfile>();
        form.manager = manager;
        form.profile = panel;
        var title = UIKit.Label(card.transform, "lblEditTitle", "", 34, UITheme.AccentLight, bold: true).At(0, 210);
        title.key = "ProfileEditTitle";
        UIKit.IconButton(card.transform, "btnCloseEdit", "cross", 56, UITheme.PanelLight, () => manager.CloseProfile(true)).At(340, 210);
        form.picObj = Picture(card.transform, "picObj", 120).At(-270, 80);

        Left(card.transform, "lblName", 22, UITheme.TextDim, 420, 30).At(-170, 130).key = "ProfileNameLabel";
        form.usernameTF = Field(card.transform, "usernameTF", 460, EditProfile.NameLimit).At(60, 85);
        Left(card.transform, "lblBio", 22, UITheme.TextDim, 420, 30).At(-170, 30).key = "ProfileBioLabel";
        form.userBioTF = Field(card.transform, "userBioTF", 460, EditProfile.BioLimit).At(60, -15);
        form.usernameTF.onChange.Add(_ => form.OnTextValueChanged());
        form.userBioTF.onChange.Add(_ => form.OnTextValueChanged());

        form.statusTF = UIKit.Label(card.transform, "statusTF", "", 22, UITheme.Gold).At(0, -85);
        form.statusTF.overflow = Overflow.ShrinkContent;
        form.statusTF.size = new Vector2(680, 34);
        form.statusTF.gameObject.SetActive(false);
        form.saveBtn = Captioned(UIKit.Button(card.transform, "saveBtn", "", 240, 64, form.SaveUserProfile, UITheme.Accent).At(140, -180), "ProfileSave", 210);
        Captioned(UIKit.Button(card.transform, "backBtn", "", 240, 64, manager.backToProfile, UITheme.PanelLight).At(-140, -180), "ProfileBack", 210);
        return form;
    }

    // ---- pop-ups ----

    private static OrbeloProfileMoreOption BuildOptions(Transform parent)
    {
        var dim = Dimmed(parent, "profileOption");
        // The component sits on the dimmed backdrop, not on the card, so its own SetActive(false)
        // hides the backdrop and touch blocker along with the buttons. The two pop-ups below are
        // built the same way.
        var options = dim.AddComponent<OrbeloProfileMoreOption>();
        var card = UIKit.Card(dim.transform, "OptionsCard", 380, 320, UITheme.Panel);
        Captioned(UIKit.Button(card.transform, "btnEditStream", "", 300, 64, options.btn_editStream, UITheme.Accent).At(0, 90), "ProfileEditStream", 270);
        Captioned(UIKit.Button(card.transform, "btnDeleteStream", "", 300, 64, options.btn_deleteStream, new Color(0.85f, 0.2f, 0.22f)).At(0, 0), "ProfileDeleteStream", 270);
        // Cancel is also reported as a choice, not just a hide: the panel's onOptionSelected has
        // to run to take itself off the static event.
        Captioned(UIKit.Button(card.transform, "btnCancelOption", "", 300, 64, options.btn_cancel, UITheme.PanelLight).At(0, -90), "ProfileCancel", 270);
        dim.SetActive(false);
        return options;
    }

    private static PopupStreamProfile BuildDeletePopup(Transform parent)
    {
        var dim = Dimmed(parent, "popup");
        var popup = dim.AddComponent<PopupStreamProfile>();
        var card = UIKit.Card(dim.transform, "DeleteCard", 620, 300, CardColor);
        var title = UIKit.Label(card.transform, "lblDeleteTitle", "", 32, UITheme.AccentLight, bold: true).At(0, 95);
        title.key = "ProfileDeleteTitle";
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(560, 46);
        // Filled with the stream's title by showPopup, so the player sees which stream is about to
        // be deleted.
        popup.titleTF = UIKit.Label(card.transform, "lblDeleteStream", "", 24, UITheme.Text).At(0, 25);
        popup.titleTF.overflow = Overflow.ShrinkContent;
        popup.titleTF.size = new Vector2(560, 40);
        Captioned(UIKit.Button(card.transform, "btnConfirmDelete", "", 220, 64, popup.btn_confirmDelete, new Color(0.85f, 0.2f, 0.22f)).At(130, -85), "ProfileDeleteStream", 190);
        Captioned(UIKit.Button(card.transform, "btnCancelDelete", "", 220, 64, popup.btn_cancel, UITheme.PanelLight).At(-130, -85), "ProfileCancel", 190);
        dim.SetActive(false);
        return popup;
    }

    private static EditStreamInfo BuildEditStream(Transform parent)
    {
        var dim = Dimmed(parent, "editPopup");
        var edit = dim.AddComponent<EditStreamInfo>();
        var card = UIKit.Card(dim.transform, "EditStreamCard", 760, 440, CardColor);
        var title = UIKit.Label(card.transform, "lblEditStreamTitle", "", 32, UITheme.AccentLight, bold: true).At(0, 170);
        title.key = "ProfileEditStreamTitle";
        Left(card.transform, "lblStreamTitle", 22, UITheme.TextDim, 400, 30).At(-330, 115).key = "ProfileStreamTitleLabel";
        edit.titleTF = Field(card.transform, "titleTF", 660, 0).At(0, 75);
        // Right sets the pivot on the right edge, so the counter ends at 330, the right end of the
        // 660 wide field below it, and grows to the left as its numbers get longer.
        edit.titleLengthTF = Right(card.transform, "titleLengthTF").At(330, 115);
        Left(card.transform, "lblStreamDesc", 22, UITheme.TextDim, 400, 30).At(-330, 15).key = "ProfileStreamDescLabel";
        edit.descTF = Field(card.transform, "descTF", 660, 0).At(0, -25);
        edit.descLengthTF = Right(card.transform, "descLengthTF").At(330, 15);
        // Each change in either field refreshes both counters and the save button. CanSave looks
        // at the two texts together, so a new title with a blank description keeps the button
        // disabled.
        edit.titleTF.onChange.Add(_ => edit.txt_changed());
        edit.descTF.onChange.Add(_ => edit.txt_changed());
        edit.saveBtn = Captioned(UIKit.Button(card.transform, "saveBtn", "", 220, 64, edit.btn_confirmEdit, UITheme.Accent).At(130, -150), "ProfileSave", 190);
        Captioned(UIKit.Button(card.transform, "btnCancelEdit", "", 220, 64, edit.btn_cancel, UITheme.PanelLight).At(-130, -150), "ProfileCancel", 190);
        dim.SetActive(false);
        return edit;
    }

    // ---- pictures ----

    /// <summary>Shows the picture at an address in a picture slot; none, or a failed one, shows the default.</summary>
    public static void LoadPicture(Sprite slot, string? address)
    {
        // A slot that was not made by Picture gets its component here; it then has no defaultIcon,
        // which ProfilePicture allows for.
        var picture = slot.GetComponent<ProfilePicture>() ?? slot.gameObject.AddComponent<ProfilePicture>();
        picture.Show(address);
    }

    /// <summary>
    /// Returns the inner sprite, not the frame, because that is the one that carries ProfilePicture
    /// and receives the downloaded texture.
    /// </summary>
    private static Sprite Picture(Transform parent, string name, float size)
    {
        var frame = UIKit.Sprite(parent, name + "Frame", "circle", UITheme.Accent, size + 10, size + 10);
        var pic = UIKit.Sprite(frame.transform, name, DefaultPicture, UITheme.PanelLight, size, size);
        var icon = UIKit.Sprite(pic.transform, "DefaultIcon", "star", UITheme.TextDim, size * 0.5f, size * 0.5f);
        icon.raycastTarget = false;
        pic.gameObject.AddComponent<ProfilePicture>().defaultIcon = icon.gameObject;
        return pic;
    }

    // ---- small builders ----

    private static GameObject Dimmed(Transform parent, string name)
    {
        var dim = UIKit.Sprite(parent, name, "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        // The blocker is added before the caller builds its card, so the card follows it in the
        // child order.
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        return dim.gameObject;
    }

    private static Label Left(Transform parent, string name, float fontSize, Color color, float width, float height, bool bold = false)
    {
        var l = UIKit.Label(parent, name, "", fontSize, color, bold);
        l.pivot = new Vector2(0, 0.5f);
        l.alignment = Engine.Text.TextAlignment.Left;
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(width, height);
        // Some of these labels show text that players wrote, such as names and stream titles, so
        // markup in it must appear as typed.
        l.richText = false;
        return l;
    }

    private static Label Right(Transform parent, string name)
    {
        var l = UIKit.Label(parent, name, "", 20, UITheme.TextDim);
        l.pivot = new Vector2(1, 0.5f);
        l.alignment = Engine.Text.TextAlignment.Right;
        return l;
    }

    private static InputField Field(Transform parent, string name, float width, int limit)
    {
        var f = UIKit.InputField(parent, name, "", width, 56);
        f.characterLimit = limit; // the field shows what is typed literally by itself
        return f;
    }

    /// <summary>
    /// Returns the same button, so a caller can create, place, caption and assign it in one
    /// expression. The width is that of the caption, kept below the button's own, such as 210 on a
    /// button of 240.
    /// </summary>
    private static Button Captioned(Button b, string key, float width)
    {
        b.KeyedCaption(key, width);
        return b;
    }
}

/// <summary>A picture slot that downloads what it is given and falls back to its default look.</summary>
public sealed class ProfilePicture : MonoBehaviour
{
    public GameObject? defaultIcon;
    /// <summary>
    /// The address asked for last. It lets OnEnable start a fetch that had to wait, and lets Fetch
    /// recognise a result that is no longer wanted.
    /// </summary>
    private string? wanted;
    private Sprite? sprite;
    private Color restColor;

    protected override void Awake()
    {
        sprite = GetComponent<Sprite>();
        // Read before any download has set the colour to white, so ShowDefault can bring back the
        // slot's original tint.
        restColor = sprite?.color ?? Color.white;
    }

    // A slot hidden when it was given its address fetches the picture once it shows.
    protected override void OnEnable()
    {
        // A slot that already has its texture is not fetched again. After a failed download the
        // texture is still null, so hiding and showing the slot tries once more.
        if (!string.IsNullOrEmpty(wanted) && sprite?.texture == null) StartCoroutine(Fetch(wanted));
    }

    public void Show(string? address)
    {
        // ShowProfile runs several times during one load, often with the same address; a picture
        // already on show then stays, without flicker or a second download. The same address
        // without a texture goes on and is fetched again.
        if (address == wanted && sprite?.texture != null) return;
        wanted = address;
        ShowDefault();
        if (string.IsNullOrEmpty(address)) return;
        if (gameObject.activeInHierarchy) StartCoroutine(Fetch(address));
    }

    private IEnumerator Fetch(string address)
    {
        var request = ProfileImages.Get(address);
        yield return new WaitUntil(() => request.isDone);
        // The slot may have been given another address during the wait. If the platform's picture
        // A is still loading when the live profile brings B, wanted is B, and A is dropped here
        // before it is decoded.
        if (address != wanted || sprite == null) yield break;
        // Called only once isDone is true, because Texture reads the task's result and would
        // otherwise block the main thread. It also fills request.error, so the error must be read
        // after it.
        var texture = request.Texture();
        if (texture == null)
        {
            // Nothing needs resetting on failure, since Show has already put the default look in
            // place.
            ZelkoSDKCore.GetLogger()?.Log("[OrbeloProfile] picture: " + request.error);
            yield break;
        }
        sprite.texture = texture;
        // The slot's tint would colour the picture, so it is set to white while one is shown.
        sprite.color = Color.white;
        if (defaultIcon != null) defaultIcon.SetActive(false);
    }

    public void ShowDefault()
    {
        if (sprite == null) return;
        // A texture on the sprite is what marks a picture as loaded for hasPicture, Show and
        // OnEnable, so it has to be cleared here along with the look.
        sprite.texture = null;
        sprite.spriteName = ProfileScreens.DefaultPicture;
        sprite.color = restColor;
        if (defaultIcon != null) defaultIcon.SetActive(true);
    }

    /// <summary>True while the slot shows a downloaded picture.</summary>
    public bool hasPicture => sprite?.texture != null;
}
