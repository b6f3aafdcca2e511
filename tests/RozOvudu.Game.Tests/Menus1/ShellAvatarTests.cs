using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class ShellAvatarTests
{
    public static IEnumerable<object?[]> Pictures()
    {
        var t = new Texture2D(4, 4);
        yield return new object?[] { t.EncodeToPNG(), true };
        yield return new object?[] { new byte[] { 0x89, 0x50, 0x4e, 0x47, 1, 2, 3 }, false };
        yield return new object?[] { null, false };
    }

    /// <summary>The top bar shows the signed-in player's picture; no picture or one that cannot be read shows the guest badge.</summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheAvatarShowsThePlayersPictureOrTheGuestBadge(byte[]? png, bool shown)
    {
        using var m = new MenuFixture();
        TPGameServicesManager.avatarTexture = png;
        m.Menu.OnAvatarInfoChanged();
        var avatar = m.Menu.imgAvatar!;
        Assert.Equal(shown, avatar.texture != null);
        Assert.Equal(!shown, avatar.transform.GetChild(0).gameObject.activeSelf);
    }
}
