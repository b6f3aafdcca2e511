/*
 * Damages the files behind PlayerPrefs on disk and checks what the next read brings back. Each
 * test saves a career and unloads it, spoils the current file and in one test the last good copy
 * too, then reads a value, which triggers loading and recovery. TakeLoadProblem reports the
 * outcome, so it is asked only after that first read.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Core;

/// <summary>A damaged save: the last good copy comes back and the game says what happened.</summary>
public sealed class SaveRecoveryTests : EngineTest
{
    public enum Damage { Cut, RandomBytes, Empty, FolderInItsPlace, Missing }

    /// <summary>
    /// Works on disk only, so PlayerPrefs must be unloaded first or it would go on answering from
    /// memory. A missing file counts as zero bytes.
    /// </summary>
    private static void Inflict(string file, Damage damage)
    {
        var bytes = File.Exists(file) ? File.ReadAllBytes(file) : Array.Empty<byte>();
        // The file has to go first, because a folder can't be created at a path where a file
        // exists.
        if (File.Exists(file)) File.Delete(file);
        switch (damage)
        {
            case Damage.Cut: File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case Damage.RandomBytes:
                var noise = new byte[bytes.Length];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new System.Random(19).NextBytes(noise);
                File.WriteAllBytes(file, noise);
                break;
            case Damage.Empty: File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case Damage.FolderInItsPlace:
                Directory.CreateDirectory(file);
                // The stray file makes the folder non-empty, so a plain non-recursive delete of it
                // would fail.
                File.WriteAllText(Path.Combine(file, "stray.txt"), "x");
                break;
            case Damage.Missing: break;
        }
    }

    private static void SaveACareer()
    {
        PlayerPrefs.SetInt("cash", 302200);
        PlayerPrefs.SetInt("level", 40);
        PlayerPrefs.SetString("name", "Ada");
        PlayerPrefs.Save();
        PlayerPrefs.Unload(); // the game restarts
    }

    [Theory]
    [InlineData(Damage.Cut)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.FolderInItsPlace)]
    [InlineData(Damage.Missing)]
    public void ADamagedSaveIsReplacedByTheLastGoodCopyAndThePlayerIsTold(Damage damage)
    {
        SaveACareer();
        Inflict(PlayerPrefs.FilePath, damage);

        Assert.Equal(302200, PlayerPrefs.GetInt("cash"));
        Assert.Equal(40, PlayerPrefs.GetInt("level"));
        Assert.Equal("Ada", PlayerPrefs.GetString("name"));
        var problem = PlayerPrefs.TakeLoadProblem();
        Assert.Equal(SaveRecovery.RestoredLastGood, problem?.Recovery);
        Assert.Null(PlayerPrefs.TakeLoadProblem()); // told once
        // The damaged file is kept for a look, and the restored save is the current one again at once.
        if (damage != Damage.Missing) Assert.Single(Directory.GetFileSystemEntries(dataDir, "prefs.json.corrupt-*"));
        Assert.True(File.Exists(PlayerPrefs.FilePath));
        // Loading a second time proves the restored values reached the disk: the same cash comes
        // back with no problem to report.
        PlayerPrefs.Unload();
        Assert.Equal(302200, PlayerPrefs.GetInt("cash"));
        Assert.Null(PlayerPrefs.TakeLoadProblem());
    }

    [Theory]
    [InlineData(Damage.Cut, Damage.Empty)]
    [InlineData(Damage.RandomBytes, Damage.FolderInItsPlace)]
    [InlineData(Damage.FolderInItsPlace, Damage.RandomBytes)]
    [InlineData(Damage.Missing, Damage.Cut)]
    public void WhenBothCopiesAreDamagedTheGameStartsFreshAndSaysSo(Damage current, Damage lastGood)
    {
        SaveACareer();
        Inflict(PlayerPrefs.FilePath, current);
        Inflict(PlayerPrefs.LastGoodPath, lastGood);

        // With neither copy readable, the missing key answers the int default of 0.
        Assert.Equal(0, PlayerPrefs.GetInt("cash"));
        Assert.Equal(SaveRecovery.StartedFresh, PlayerPrefs.TakeLoadProblem()?.Recovery);
        // A fresh start saves normally again, over whatever stood in the way.
        PlayerPrefs.SetInt("cash", 5);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(5, PlayerPrefs.GetInt("cash"));
        Assert.Null(PlayerPrefs.TakeLoadProblem());
        Assert.True(File.Exists(PlayerPrefs.LastGoodPath));
    }

    /// <summary>
    /// The second save changes cash from 302200 to 1. After the current file is cut, reading 1
    /// shows the last good copy was renewed by that save and not left at the first one.
    /// </summary>
    [Fact]
    public void TheLastGoodCopyFollowsEverySaveThatReadsBack()
    {
        SaveACareer();
        PlayerPrefs.SetInt("cash", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Inflict(PlayerPrefs.FilePath, Damage.Cut);
        Assert.Equal(1, PlayerPrefs.GetInt("cash"));
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));
        Assert.False(File.Exists(PlayerPrefs.LastGoodPath + ".tmp"));
    }
}
