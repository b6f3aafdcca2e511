/*
 * Pins how saved values are stored: the key names, the scrambled names and values written under
 * them, and what a load returns when a stored copy is damaged. A value is kept in two copies, one
 * under StoreKey and one under ControlStoreKey, and a load gives the caller's default unless both
 * can be read and agree. The tests write through SaveHelper, look at or damage the raw strings
 * through PlayerPrefs and StringEncryptor, and read back through SaveHelper. Tests that change the
 * culture or the scrambler keys put them back in a finally block, since both are state outside the
 * test object.
 */
using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using Color = RozOvudu.Engine.Color;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class SaveFormatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so every case has its own
    /// fixture, ended by Dispose.
    /// </summary>
    private readonly GameFixture game = new(boot: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Ten characters, the same shape as the real keys; EveryTypeRoundTrips adds a letter to it to
    /// keep its values apart.
    /// </summary>
    private const string Key = "testkey001";

    [Fact]
    public void KeyNamesAreFixedDistinctTenCharacterNames()
    {
        var all = SaveConstants.All;
        Assert.Equal(126, all.Count);
        // Two constants with the same name would overwrite each other's value.
        Assert.Equal(126, all.Distinct().Count());
        Assert.All(all, k => Assert.Matches("^[a-z0-9]{10}$", k));
        // A renamed key would leave the value under its old name unread, so samples are spelled
        // out; the first and last entries below pin the order of the list.
        Assert.Equal("asd336ghh3", SaveConstants.musicMute);
        Assert.Equal("bvbbfgt46c", SaveConstants.totalCash);
        Assert.Equal("b7890okm11", SaveConstants.mission);
        Assert.Equal(SaveConstants.musicMute, all[0]);
        Assert.Equal(SaveConstants.isConsumablePurchaseRestored, all[^1]);
    }

    [Fact]
    public void StoreKeysAreTwentySymbolsAndStable()
    {
        foreach (var k in SaveConstants.All)
        {
            var stored = SaveHelper.StoreKey(k);
            // Two symbols for each character, so a ten-character key gives 20.
            Assert.Equal(20, stored.Length);
            Assert.Equal(stored, SaveHelper.StoreKey(k));
            // The two copies need different names, or the second write would replace the first.
            Assert.NotEqual(stored, SaveHelper.ControlStoreKey(k));
            Assert.All(stored, c => Assert.Contains(c, XOREncryptionDecryption.SymbolTable[..64]));
        }
        // Keys that differ must still differ once scrambled.
        Assert.Equal(SaveConstants.All.Count, SaveConstants.All.Select(SaveHelper.StoreKey).Distinct().Count());
    }

    [Fact]
    public void TheFormatIsFixed()
    {
        // Written by the first build; a change here would make every existing save unreadable.
        Assert.Equal("RTtvYCmIE3mpkhXWYTsF", SaveHelper.StoreKey(SaveConstants.language));
        // Seven characters give 14 symbols.
        Assert.Equal("bntQR7a9kjmpkx", StringEncryptor.EncryptStr("English"));
    }

    [Fact]
    public void ScramblerRoundTripsAsciiAndHidesTheText()
    {
        // The fixed seed gives the same texts in every run, so a failure can be repeated.
        var r = new System.Random(5);
        for (int n = 0; n < 200; n++)
        {
            // Lengths run from 0 to 39, so empty text can occur, and characters from 32 to 126,
            // the printable ASCII range.
            var text = new string(Enumerable.Range(0, r.Next(0, 40)).Select(_ => (char)r.Next(32, 127)).ToArray());
            var enc = StringEncryptor.EncryptStr(text)!;
            Assert.Equal(text.Length * 2, enc.Length);
            Assert.Equal(text, StringEncryptor.DecryptStr(enc));
            Assert.Equal(text, StringEncryptor.DecryptStrControl(StringEncryptor.EncryptStrControl(text)!));
        }
        Assert.DoesNotContain("True", StringEncryptor.EncryptStr("True")!);
    }

    [Fact]
    public void EveryTypeRoundTrips()
    {
        var local = new DateTime(2026, 12, 24, 18, 30, 15, DateTimeKind.Local);
        SaveHelper.SaveString(Key + "s", "Turkish");
        SaveHelper.SaveInt(Key + "i", -123456);
        SaveHelper.SaveFloat(Key + "f", 0.7f);
        SaveHelper.SaveBool(Key + "b", true);
        SaveHelper.SaveDateTime(Key + "d", local);
        SaveHelper.SaveDateTime(Key + "e", SaveManager.DueAtOnce);
        SaveHelper.SaveColor(Key + "c", new Color(0.2f, 0.4f, 0.6f, 0.5f));
        SaveHelper.SaveVec3(Key + "v", new Vector3(1.5f, -2f, 3.25f));
        SaveManager.SaveAllGameData();
        // Unloading after the save makes the loads below read what was stored, not what memory
        // still holds.
        PlayerPrefs.Unload();

        // Each default differs from the saved value, so a load that falls back fails the test.
        Assert.Equal("Turkish", SaveHelper.LoadString(Key + "s", ""));
        Assert.Equal(-123456, SaveHelper.LoadInt(Key + "i", 0));
        Assert.Equal(0.7f, SaveHelper.LoadFloat(Key + "f", 0f));
        Assert.True(SaveHelper.LoadBool(Key + "b", false));
        var d = SaveHelper.LoadDateTime(Key + "d", default);
        Assert.Equal(local, d);
        // DateTime equality compares only the ticks, so the kind needs a check of its own.
        Assert.Equal(DateTimeKind.Local, d.Kind);
        Assert.Equal(SaveManager.DueAtOnce, SaveHelper.LoadDateTime(Key + "e", DateTime.Now));
        var c = SaveHelper.LoadColor(Key + "c", Color.black);
        // Alpha is not kept: 0.5 was saved and 1 comes back.
        Assert.Equal((0.2f, 0.4f, 0.6f, 1f), (c.r, c.g, c.b, c.a));
        Assert.Equal(new Vector3(1.5f, -2f, 3.25f), SaveHelper.LoadVec3(Key + "v", Vector3.Zero));
        // A local date-time is stored as its UTC ticks with the local kind: a negative number.
        Assert.StartsWith("-", StringEncryptor.DecryptStr(PlayerPrefs.GetString(SaveHelper.StoreKey(Key + "d")))!);
    }

    /// <summary>
    /// Each action runs after 42 has been saved under Key, so it may read and alter the stored
    /// strings.
    /// </summary>
    public static IEnumerable<object[]> Forgeries()
    {
        yield return new object[] { "control copy deleted", (Action)(() => PlayerPrefs.DeleteKey(SaveHelper.ControlStoreKey(Key))) };
        yield return new object[] { "normal copy deleted", (Action)(() => PlayerPrefs.DeleteKey(SaveHelper.StoreKey(Key))) };
        // 43 is well formed by itself; only the control copy, still holding 42, gives it away.
        yield return new object[] { "normal copy replaced by 43", (Action)(() => PlayerPrefs.SetString(SaveHelper.StoreKey(Key), StringEncryptor.EncryptStr("43")!)) };
        yield return new object[] { "symbol outside the table", (Action)(() => PlayerPrefs.SetString(SaveHelper.StoreKey(Key), "!!!!")) };
        yield return new object[] { "65th symbol", (Action)(() => PlayerPrefs.SetString(SaveHelper.StoreKey(Key), "...."))};
        yield return new object[] { "symbol in the wrong column", (Action)(() => PlayerPrefs.SetString(SaveHelper.StoreKey(Key), Shift(PlayerPrefs.GetString(SaveHelper.StoreKey(Key))))) };
        // 42 is stored as four symbols; three of them cannot form whole pairs.
        yield return new object[] { "odd length", (Action)(() => PlayerPrefs.SetString(SaveHelper.StoreKey(Key), PlayerPrefs.GetString(SaveHelper.StoreKey(Key))[..3])) };
        // Both copies agree here, so it is reading the text as a number that fails.
        yield return new object[] { "both copies of a non-number", (Action)(() => SaveHelper.SaveString(Key, "forty-two")) };
    }

    /// <summary>
    /// Moves the first symbol one place on among the first 64, index 63 wrapping to 0, so the
    /// result is still made of permitted symbols. The string must not be empty.
    /// </summary>
    private static string Shift(string s) => XOREncryptionDecryption.SymbolTable[(XOREncryptionDecryption.SymbolTable.IndexOf(s[0]) + 1) % 64] + s[1..];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void TamperedMissingOrForgedCopiesReadAsTheDefault(string what, Action tamper)
    {
        SaveHelper.SaveInt(Key, 42);
        // Shows that the value reads before the damage, so the 7 below can only come from the
        // tampering.
        Assert.Equal(42, SaveHelper.LoadInt(Key, 7));
        tamper();
        Assert.True(SaveHelper.LoadInt(Key, 7) == 7, what);
        // The next save repairs both copies.
        SaveHelper.SaveInt(Key, 42);
        Assert.Equal(42, SaveHelper.LoadInt(Key, 7));
    }

    [Fact]
    public void NumbersAreInvariantAndACommaCultureSaveStillReads()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.7 as 0,7, so a save that followed the current culture would show
            // here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            SaveHelper.SaveFloat(Key, 0.7f);
            Assert.Equal("0.7", StringEncryptor.DecryptStr(PlayerPrefs.GetString(SaveHelper.StoreKey(Key))));
            Assert.Equal(0.7f, SaveHelper.LoadFloat(Key, 0f));
            // What an earlier build wrote under a comma culture.
            SaveHelper.SaveString(Key, "0,7");
            Assert.Equal(0.7f, SaveHelper.LoadFloat(Key, 0f));
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            SaveHelper.SaveFloat(Key, 1234.5f);
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal(1234.5f, SaveHelper.LoadFloat(Key, 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void ScramblerKeysAreSettingsWithTheShippedDefaults()
    {
        Assert.Equal(StringEncryptor.DefaultNormalKey, StringEncryptor.NormalKey);
        SaveHelper.SaveInt(Key, 5);
        try
        {
            StringEncryptor.NormalKey = "abcdefghi";
            // Under another key the stored 5 cannot be found or read, so the default 9 comes back.
            Assert.Equal(9, SaveHelper.LoadInt(Key, 9));
            Assert.Throws<ArgumentException>(() => StringEncryptor.ControlKey = "Short1");
        }
        finally
        {
            StringEncryptor.ResetKeys();
        }
        // The failed load left the stored value alone: with the first keys back, 5 reads again.
        Assert.Equal(5, SaveHelper.LoadInt(Key, 9));
    }

    [Fact]
    public void TextTheFormatCannotCarryIsNotWrittenOverTheOldValue()
    {
        SaveHelper.SaveString(Key, "Rider");
        // Neither character is ASCII. The save does not throw; it leaves the stored text as it
        // was.
        SaveHelper.SaveString(Key, "Ğ\u4e2d");
        Assert.Equal("Rider", SaveHelper.LoadString(Key, ""));
    }
}
