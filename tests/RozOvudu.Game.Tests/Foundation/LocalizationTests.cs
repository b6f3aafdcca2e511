/*
 * Checks the text tables, the lookup by key and the filling of placeholders, plus the choice of
 * language. English is the yardstick: the keys used by the code must exist there, and the other
 * tables must match its keys and placeholders. The constructor fixes culture and language, since
 * both shape the resulting texts, and Dispose restores the culture and resets the statics. Only
 * the last test boots a game, to see a live label change.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public LocalizationTests()
    {
        GameRun.ResetStatics();
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        Localization.language = "English";
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        GameRun.ResetStatics();
    }

    public static TheoryData<string> OtherLanguages()
    {
        var d = new TheoryData<string>();
        // English has to be the first entry in Languages: compared with itself it would exceed the
        // limit on identical texts.
        foreach (var l in Localization.Languages.Skip(1)) d.Add(l);
        return d;
    }

    [Fact]
    public void EveryKeyTheCodeUsesIsInEnglish()
    {
        var english = Localization.TableOf("English");
        // Reflection finds the getters without parameters, so a new one is covered as soon as its
        // name fits the pattern. Getters that take arguments have to be called by hand, as below.
        var getters = typeof(LanguageHelper).GetMethods().Where(m => m.Name.StartsWith("Get") && m.Name.EndsWith("Text") && m.GetParameters().Length == 0);
        // A missing key throws nothing and shows up just in the log, so capturing must begin
        // before the getters run.
        using var log = Debug.Capture();
        foreach (var g in getters) g.Invoke(null, null);
        foreach (var e in new Enum[] { GameMode.Relax, DifficultyMode.TwoWay, Location.Winter, TimeOfDay.Evening, GraphicsQuality.Low, GameMode.Career, Location.Desert })
            Assert.True(english.ContainsKey(e.ToString()), e.ToString());
        foreach (var key in new[] { "TapToStart", "TitleTagline", "NoConnectionTitle", "NoConnectionMessage", "NoConnectionRetry", "DriveSafely", "DriveSafelyMessage", "Loading" })
            Assert.True(english.ContainsKey(key), key);
        // The distance text is asked for in both units, so that a key used for one of them is not
        // missed.
        Globals.speedUnit = SpeedUnit.Mph;
        LanguageHelper.GetMissionDistanceText(10, 2);
        Globals.speedUnit = SpeedUnit.Kmh;
        LanguageHelper.GetCloudSummaryText("1", "2", "3");
        LanguageHelper.GetBikeSaleText("x");
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Localization: no text"));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryLanguageHasEveryKeyTranslatedWithItsPlaceholders(string language)
    {
        var english = Localization.TableOf("English");
        var table = Localization.TableOf(language);
        Assert.Equal(english.Keys.OrderBy(k => k), table.Keys.OrderBy(k => k));
        foreach (var (key, text) in english)
        {
            // Placeholders are compared as distinct sorted sets, so a translation may reorder or
            // repeat them but not drop or add one.
            var marks = Regex.Matches(text, "%[123]").Select(m => m.Value).Distinct().OrderBy(x => x);
            Assert.True(marks.SequenceEqual(Regex.Matches(table[key], "%[123]").Select(m => m.Value).Distinct().OrderBy(x => x)), $"{language} {key}");
            Assert.False(string.IsNullOrWhiteSpace(table[key]), $"{language} {key}");
        }
        // A real translation: only a few short words (OK, Mission, Winter...) may read the same as in English.
        int same = english.Count(p => p.Value == table[p.Key]);
        Assert.True(same <= english.Count / 10, $"{language} copies {same} English texts");
    }

    [Theory]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("zh-TW", "Chinese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("de-AT", "German")]
    [InlineData("hi-IN", "English")]
    [InlineData("fi-FI", "English")]
    [InlineData("en-GB", "English")]
    public void TheSystemCulturePicksTheLanguage(string culture, string language) =>
        Assert.Equal(language, Localization.LanguageForSystem(DeviceInfo.LanguageNameOf(new CultureInfo(culture))));

    [Fact]
    public void PlaceholdersAreFilledInTheirForms()
    {
        Assert.Equal("Ride 5 km in 60 seconds", LanguageHelper.GetMissionDistanceText(60, 5));
        Globals.speedUnit = SpeedUnit.Mph;
        // 5 km is 3.106855 miles, shown with one decimal.
        Assert.Equal("Ride 3.1 miles in 60 seconds", LanguageHelper.GetMissionDistanceText(60, 5));
        Globals.speedUnit = SpeedUnit.Kmh;
        // Amounts are grouped by the culture while the price string goes in untouched. The mission
        // number below is not grouped.
        Assert.Equal("You need 12,000 more cash. Buy 50,000 cash for €4,99?", LanguageHelper.GetMessageStoreSellCashText(12000, 50000, "€4,99"));
        Assert.Equal("Mission 1234", LanguageHelper.GetMissionXText(1234));
        Assert.Equal("You need 1,500 more gold to unlock this.", LanguageHelper.GetMessageUnlockNeedGoldText(1500));
        // A percent sign inside an inserted value must survive and not be taken for a placeholder.
        Assert.Equal("cash 9, gold %, bikes 3", LanguageHelper.GetCloudSummaryText("9", "%", "3"));
        // Sets a text that uses the same placeholder twice, to show that both places are filled.
        Localization.SetText("LevelUpDesc", "%1! Level %1!");
        Assert.Equal("7! Level 7!", LanguageHelper.GetLevelUpRewardDescText(7));
        Assert.Equal("Night", LanguageHelper.GetTimeOfDayText(TimeOfDay.Night));
        Localization.language = "German";
        Assert.Equal("Fahre 5 km in 60 Sekunden", LanguageHelper.GetMissionDistanceText(60, 5));
    }

    [Fact]
    public void AMissingKeyShowsTheKeyAndIsLoggedOnce()
    {
        using var log = Debug.Capture();
        Assert.Equal("NoSuchKey", LanguageHelper.GetTextFromKey("NoSuchKey"));
        Assert.Equal("NoSuchKey", LanguageHelper.GetTextFromKey("NoSuchKey"));
        Assert.Single(log.Messages, m => m.Contains("NoSuchKey"));
    }

    [Fact]
    public void AnUnknownLanguageNameFallsBackToEnglish()
    {
        Localization.language = "Klingon";
        Assert.Equal("English", Localization.language);
        // Names are matched without regard to case, and the property returns the table's own
        // spelling.
        Localization.language = "korean";
        Assert.Equal("Korean", Localization.language);
    }

    [Fact]
    public void ALanguageChangeRetextsALiveLabel()
    {
        // The fixture resets the statics again and reports English as the system language, so the
        // prompt starts out in English.
        using var game = new GameFixture();
        var prompt = (Engine.UI.Label)HomeScreen.instance!.tapToStart!;
        Assert.Equal("Tap to start", prompt.text);
        Localization.language = "Japanese";
        // The label takes up the new language within one frame, without the screen being rebuilt.
        game.Host.Step();
        Assert.Equal("タップしてスタート", prompt.text);
        Assert.True(prompt.printedSize.X > 0);
        Localization.language = "Russian";
        game.Host.Step();
        Assert.Equal("Коснитесь, чтобы начать", prompt.text);
    }
}
