/*
 * Builds the host's challenge and hype widgets once and hands them to the host messaging object,
 * which drives them afterwards. Build wires the two buttons to the host's methods and stores the
 * parts in its fields; the panel keeps no state of its own. The card, the accepted caption and
 * both hype objects start hidden.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// The host's challenge and hype controls: the challenge button (its caption tells whether a
/// challenge is open), the card of viewers who accepted with the play button, and the hype badge
/// and overlay whose animator flags the host sets.
/// </summary>
public static class HostChallengePanel
{
    /// <summary>
    /// Call it before the host touches any of the fields assigned here.
    /// </summary>
    public static void Build(Transform parent, OrbeloHostMessaging host)
    {
        var challenge = UIKit.Button(parent, "btnChallengeViewers", "", 300, 60, host.btn_challengeViewers, UITheme.Teal);
        // Fetched before the second label is added, while the button's own caption is the only one
        // to find.
        var caption = challenge.GetComponentInChildren<Label>()!;
        caption.key = "ChallengeViewers";
        caption.overflow = Overflow.ShrinkContent;
        caption.size = new Vector2(280, 40);
        // Lies over the normal caption in the same button and starts hidden; the host gets both
        // objects so that it can swap them.
        var accepted = UIKit.Label(challenge.transform, "lblChallengeAccepted", "", 24, Color.white, bold: true);
        accepted.key = "ChallengeAccepted";
        accepted.overflow = Overflow.ShrinkContent;
        accepted.size = new Vector2(280, 40);
        accepted.gameObject.SetActive(false);
        host.streamerChallengeBtn = challenge;
        host.challengeGO = caption.gameObject;
        host.acceptedGO = accepted.gameObject;

        var card = UIKit.Card(parent, "ViewersHolder", 680, 360, UITheme.PanelDark).At(0, 40);
        var title = UIKit.Label(card.transform, "lblViewersTitle", "", 30, UITheme.AccentLight, bold: true).At(0, 140);
        title.key = "ChallengeAccepted";
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(560, 44);
        var waiting = UIKit.Label(card.transform, "lblViewersWaiting", "", 22, UITheme.TextDim).At(0, 100);
        waiting.key = "ChallengeWaiting";
        waiting.overflow = Overflow.ShrinkContent;
        waiting.size = new Vector2(600, 34);
        host.viewersWaitingGO = waiting.gameObject;
        var grid = new GameObject("ViewersGrid");
        grid.transform.SetParent(card.transform, false);
        // Tiles are laid out from this point: with three columns their centres fall at x -212, 0
        // and 212, and each further row lies 74 lower.
        grid.transform.localPosition = new Vector3(0, 50, 0);
        host.viewersGridHolder = grid.transform;
        // Parented to the card rather than the grid, so the template is not among the children
        // that get arranged.
        host.challengeViewerUser = ChallengeViewerTile.Template(card.transform);
        var play = UIKit.Button(card.transform, "btnProceedToPlay", "", 240, 64, host.btn_proceedToPlay, UITheme.Accent).At(0, -130);
        var playCaption = play.GetComponentInChildren<Label>()!;
        playCaption.key = "ChallengeProceed";
        playCaption.overflow = Overflow.ShrinkContent;
        playCaption.size = new Vector2(220, 40);
        // No viewer is chosen yet when the card is built, so play starts disabled.
        play.interactable = false;
        // Only hides the card; the host is not told, and the challenge is not ended by it.
        UIKit.IconButton(card.transform, "btnViewersClose", "cross", 48, UITheme.PanelLight, () => card.gameObject.SetActive(false)).At(316, 156);
        host.proceedToPlayBtn = play;
        host.viewersHolder = card.gameObject;
        card.gameObject.SetActive(false);

        var hype = UIKit.Sprite(parent, "HypeState", "circle", UITheme.Gold, 72, 72);
        hype.gameObject.AddComponent<Animator>();
        hype.gameObject.SetActive(false);
        host.hypeState = hype.gameObject;
        // An empty object with nothing but an animator, whose flags the host sets.
        var overlay = new GameObject("HypeOverlay");
        overlay.transform.SetParent(parent, false);
        host.hypeOverlay = overlay.AddComponent<Animator>();
        overlay.SetActive(false);
    }
}
