/*
 * Checks the stored-value helpers and the hype counter against a fresh temporary data folder for
 * each test. The constructor and Dispose unload PlayerPrefs around the folder switch, because its
 * values are held in static state that would carry over between tests.
 */
using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.LiveScreens;

public sealed class StoredHelpersTests : IDisposable
{
    public StoredHelpersTests()
    {
        DataFolder.Use(TestSupport.TestPaths.TempDir());
        PlayerPrefs.Unload();
    }

    public void Dispose()
    {
        PlayerPrefs.Unload();
        DataFolder.Use(null);
    }

    [Fact]
    public void AbsentKeysGiveTheirDefaultsAndStoredOnesTheirValues()
    {
        Assert.Equal("fallback", ReaderWriter.GetData("none", "fallback"));
        Assert.Null(ReaderWriter.GetData<HypeCount>("none"));
        Assert.True(ReaderWriter.GetBool("none", true));
        Assert.Equal(7, ReaderWriter.GetInt("none", 7));

        ReaderWriter.SaveData("text", "");
        ReaderWriter.SaveData("record", new HypeCount { X = 1, B = 4 });
        // Text that is not JSON can be saved, but reading it as a record gives null, the same as
        // an absent key.
        ReaderWriter.SaveData("broken", "{not json");
        ReaderWriter.SetBool("flag", false);
        Assert.Equal("", ReaderWriter.GetData("text", "fallback"));
        Assert.Equal((1, 4), (ReaderWriter.GetData<HypeCount>("record")!.X, ReaderWriter.GetData<HypeCount>("record")!.B));
        Assert.Null(ReaderWriter.GetData<HypeCount>("broken"));
        Assert.False(ReaderWriter.GetBool("flag", true));
        ReaderWriter.DeleteData("flag");
        Assert.False(ReaderWriter.HasData("flag"));
    }

    [Fact]
    public void HypeProgressIsTriggeredPastNineUntilReset()
    {
        var layer = new GameObject("hype").AddComponent<HypeLayer>();
        // 3 + 3 + 3 makes 9, which is not enough. The null update adds nothing, and one more B
        // brings the total to 10 and triggers it, so counts add up across updates.
        layer.updateHype(new HypeFeature { hypeCount = new HypeCount { X = 3, Y = 3, A = 3 } });
        Assert.False(layer.isTriggered);
        layer.updateHype(null);
        layer.updateHype(new HypeFeature { hypeCount = new HypeCount { B = 1 } });
        Assert.Equal((10, true), (layer.ProgressCount, layer.isTriggered));
        layer.ResetHype();
        Assert.Equal((0, false), (layer.ProgressCount, layer.isTriggered));
    }
}
