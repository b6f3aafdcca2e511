using RozOvudu.Engine;

namespace RozOvudu.Platform.Community;

/// <summary>
/// The community feature as far as the platform's start and challenge hand-off need it: it starts
/// when the entry says so and shows the strip's community button; its page comes later.
/// </summary>
public class OrbeloCommunityController : MonoBehaviour
{
    public bool isEnabled;

    public void execute()
    {
        isEnabled = OrbeloZelko.instance?.orbeloConfigParams?.zelkoConfig?.communityParams?.isEnabled == true;
        OrbeloMenuController.Instance?.toggleOrbeloMenuButtons();
    }

    /// <summary>An accepted-challenge link: with no community user signed in there is nothing to accept yet.</summary>
    public void checkForDeepLink()
    {
    }

    /// <summary>The result of a community challenge; not posted until the community page exists.</summary>
    public void postResult(int myScore, int oppScore) =>
        Debug.Log($"[OrbeloCommunity] OrbeloCommunityController! postResult-> {myScore} : {oppScore} (no community page in this build)");
}
