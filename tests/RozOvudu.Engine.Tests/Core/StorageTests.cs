/*
 * Checks what PlayerPrefs keeps on disk and how Resources looks up assets. Calling Unload drops
 * the values in memory, so the next read loads the file again and stands for a restart of the
 * game. Each test starts in its own empty data folder, so no earlier save can supply a value.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Core;

public sealed class StorageTests : EngineTest
{
    [Fact]
    public void ValuesRoundTripAcrossARestartWithTheirTypes()
    {
        PlayerPrefs.SetString("name", "Ada \"Lovelace\" ščř 日本");
        PlayerPrefs.SetInt("cash", -12345);
        PlayerPrefs.SetFloat("volume", 0.3f);
        PlayerPrefs.SetInt("gone", 1);
        // Deleted before the save, so the key must be absent from the file as well as from memory.
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();

        PlayerPrefs.Unload(); // as after a restart of the game
        Assert.Equal("Ada \"Lovelace\" ščř 日本", PlayerPrefs.GetString("name"));
        Assert.Equal(-12345, PlayerPrefs.GetInt("cash"));
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // A value read as another type answers the default, as a typed store does.
        Assert.Equal(7, PlayerPrefs.GetInt("name", 7));
        Assert.Equal("d", PlayerPrefs.GetString("cash", "d"));

        PlayerPrefs.DeleteAll();
        // Without this save the deletion would stay in memory and the old values would return
        // after Unload.
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Empty(PlayerPrefs.Keys);
    }

    [Fact]
    public void UnsavedChangesAreLostButTheLastSaveStays()
    {
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("level", 4);
        PlayerPrefs.Unload(); // killed before saving
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void AKillMidSaveLeavesThePreviousFileWhole()
    {
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        // A save interrupted after writing part of its temporary file: the rename never happened.
        File.WriteAllText(PlayerPrefs.FilePath + ".tmp", "{\"level\":[\"i\",\"4");
        PlayerPrefs.Unload();
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
        // The next save must cope with the leftover temporary file and leave none behind.
        PlayerPrefs.SetInt("level", 5);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(5, PlayerPrefs.GetInt("level"));
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are JSON cut short, text that isn't JSON, an array at the top, an unknown type
    /// tag, and a bare number where a pair of tag and text belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":[\"i\",\"3\"")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"level\":[\"x\",\"3\"]}")]
    [InlineData("{\"level\":5}")]
    public void ACorruptFileIsMovedAsideAndTheGameStartsOnDefaults(string content)
    {
        File.WriteAllText(PlayerPrefs.FilePath, content);
        PlayerPrefs.Unload();
        // Capture starts before the first read, because that read loads the file and logs the
        // move.
        using var log = Debug.Capture();
        // No good save was ever made in this folder, so there is no copy to restore and the
        // caller's default of 1 is returned.
        Assert.Equal(1, PlayerPrefs.GetInt("level", 1));
        Assert.True(log.ContainsPart("moved to"));
        Assert.Single(Directory.GetFiles(dataDir, "prefs.json.corrupt-*"));
        PlayerPrefs.SetInt("level", 2);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void QuitSavesTheSettings()
    {
        PlayerPrefs.SetString("k", "v");
        host.Quit();
        PlayerPrefs.Unload();
        Assert.Equal("v", PlayerPrefs.GetString("k"));
    }

    [Fact]
    public void ResourcesAnswerMissingAssetsWithNothingAndStayInsideTheirFolder()
    {
        var root = Path.Combine(dataDir, "assets");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "a.txt"), "hello");
        // This file exists just outside the root, so a null for "../secret.txt" shows the path was
        // refused and not merely missing.
        File.WriteAllText(Path.Combine(dataDir, "secret.txt"), "no");
        var old = Resources.Root;
        Resources.Root = root;
        try
        {
            using var log = Debug.Capture();
            Assert.Equal("hello", Resources.LoadText("a.txt"));
            Assert.Null(Resources.LoadText("missing.txt"));
            Assert.Null(Resources.LoadText("../secret.txt"));
            Assert.True(log.ContainsPart("asset not found: missing.txt"));
        }
        finally
        {
            // Root is static and would otherwise carry over into later tests.
            Resources.Root = old;
        }
    }
}
