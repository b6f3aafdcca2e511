using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Platform.Profiles;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Profiles;

/// <summary>
/// The live hub's run (SDK against the local server over loopback, headless host) with the
/// player signed in to the community and the profile screens on the hub.
/// </summary>
public abstract class ProfileTestBase : LiveHubTestBase
{
    protected OrbeloLive hub = null!;
    protected UserProfileManager manager = null!;
    protected string me = null!;

    protected ProfileTestBase(LivePlatformServer fixture) : base(fixture)
    {
        foreach (var (id, _) in server.Store.Find("profile")) server.Store.Delete("profile", id);
        RozOvudu.Foundation.Localization.InstallInWidgetKit();
    }

    protected ProfilePanel Panel => manager.profilePanel!;
    protected EditProfile Form => manager.editProfilePanel!;

    /// <summary>The hub with the screens, the player's community identity known.</summary>
    protected void SignedIn()
    {
        // As the hub's own fixture does, but a list request sent twice (a retry on a slow machine) is fine here.
        StartSdk();
        hub = NewHub();
        hub.execute(ServerLiveParams);
        Assert.True(hub.isEnabled);
        Assert.True(Pump(() => Requests("GET", "/api/v1/livesdk/getstreams/").Count >= 1));
        Settle();
        bool? token = null;
        ZelkoSDKCore.GetConnectService()!.Init(ok => token = ok);
        Assert.True(Pump(() => token != null && ZelkoSDKCore.GetUserService()!.GetRavidoUserId() != null), "no community sign-in");
        me = ZelkoSDKCore.GetUserService()!.GetRavidoUserId()!;
        manager = ProfileScreens.Attach(hub);
        host.Step();
        server.Journal.Clear();
    }

    /// <summary>Another player in the community, with a picture at the given address.</summary>
    protected void OtherPlayer(string id, string? username, string fullname, string bio = "", string? avatar = "")
    {
        var user = new JsonObject { ["userId"] = id, ["username"] = username, ["fullname"] = fullname, ["bioDescription"] = bio, ["avatar"] = avatar };
        server.Store.Put("user", id, user);
    }

    /// <summary>The address of a small picture the server holds (made on first use).</summary>
    protected string Thumb(int n)
    {
        var file = Path.Combine(server.MediaDirectory, "profiles", n + ".png");
        if (!File.Exists(file))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var t = new Texture2D(8, 8);
            t.Fill(n == 1 ? Color.red : Color.blue);
            File.WriteAllBytes(file, t.EncodeToPNG());
        }
        return server.ContentRoot + "/media/profiles/" + n + ".png";
    }

    /// <summary>A press and release on a widget's centre, as a player clicks.</summary>
    protected void Click(Component control)
    {
        var c = control.GetComponent<Widget>()!.ScreenRect.center;
        host.Input.PointerDown(c.X, c.Y);
        host.Step();
        host.Input.PointerUp(c.X, c.Y);
        host.StepFrames(2);
    }

    /// <summary>Clears a field and types into it through the keyboard path.</summary>
    protected void TypeInto(InputField field, string text)
    {
        Click(field);
        field.text = "";
        host.Input.Type(text);
        host.StepFrames(2);
    }

    protected static bool Shown(Component? c) => c != null && c.Alive() && c.gameObject.activeInHierarchy;

    protected List<ProfileStreamPanel> Rows() =>
        Enumerable.Range(0, Panel.streamHolder!.childCount).Select(i => Panel.streamHolder.GetChild(i).GetComponent<ProfileStreamPanel>()!)
            .Where(r => r.Alive() && !r.gameObject.IsDestroyPending).ToList();

    protected static string Picture(Sprite slot) => slot.GetComponent<ProfilePicture>()?.hasPicture == true || slot.texture != null ? "picture" : "default";

    /// <summary>Opens a profile and waits until it has settled (identity, live profile and stream list answered).</summary>
    protected void Open(string? userId)
    {
        int before = server.Journal.Matching("GET", "/api/v1/livesdk/getstreams/").Count;
        manager.ShowUserProfile(userId);
        Assert.True(Pump(() => Panel.status != "ProfileLoading"), "the profile never answered");
        Pump(() => server.Journal.Matching("GET", "/api/v1/livesdk/getstreams/").Count > before, 600);
        Settle(250);
    }
}
