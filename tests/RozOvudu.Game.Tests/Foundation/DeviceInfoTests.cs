/*
 * Checks the install id, the store address and the reachability override. The fixture only
 * prepares the statics and a data folder of its own, without booting a scene, as nothing here
 * needs one.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly GameFixture game = new(boot: false);

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheInstallIdIsRandomMadeOnceAndKeptInTheDataFolder()
    {
        var id = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Drops the id held in memory, so the next read has to come from the file, as in a new
        // process.
        DeviceInfo.ResetForRun();
        Assert.Equal(id, DeviceInfo.DeviceUniqueIdentifier);
        Assert.Equal(id, File.ReadAllText(DataFolder.File(DeviceInfo.DeviceIdFile)));

        // A damaged file gets a fresh id rather than a broken one.
        File.WriteAllText(DataFolder.File(DeviceInfo.DeviceIdFile), "not an id");
        DeviceInfo.ResetForRun();
        var fresh = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", fresh);
        Assert.NotEqual(id, fresh);
    }

    [Fact]
    public void StorePageAndReachabilityOverride()
    {
        Assert.Equal(DeviceInfo.StoreDetailsAddress + "com.rozovudu.desktop", DeviceInfo.StorePageAddress);
        // The fixture starts with the override at true, so false is tried first to see a change.
        DeviceInfo.InternetOverride = false;
        Assert.False(DeviceInfo.IsInternetReachable);
        DeviceInfo.InternetOverride = true;
        Assert.True(DeviceInfo.IsInternetReachable);
    }
}
