using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Platform.Tournament;

/// <summary>
/// The tournament feature as far as the platform's start and the menu strip need it: it starts
/// with the tournament settings and shows the strip's tournament button; its page comes later.
/// </summary>
public partial class OrbeloTournament : MonoBehaviour
{
    public bool isEnabled;
    public bool isTournamentBuild;
    public EsportParams? esportParams;

    public void execute(EsportParams? esportParams)
    {
        this.esportParams = esportParams;
        isEnabled = esportParams?.isEnabled == true;
        OrbeloMenuController.Instance?.toggleOrbeloMenuButtons();
        if (isEnabled) checkDeepLinkParams();
    }

    public void btn_openTournament() => Debug.Log("[Orbelo] OrbeloTournament! btn_openTournament (no tournament page in this build)");
}
