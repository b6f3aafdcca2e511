using System.Text.RegularExpressions;
using RozOvudu.Foundation;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Foundation;

/// <summary>
/// The ride screen builds its captions in code with an English fallback, so a key missing from the
/// tables never shows as an error, only as English in every language. These tests read the keys the
/// ride code looks up straight from its source and hold the tables to them.
/// </summary>
public sealed class RideTextKeysTests
{
    // T("Key", "Fallback") in the layout, and direct look-ups by a literal key.
    private static readonly Regex Captioned = new(@"\bT\(\s*""(?<key>[^""]+)""\s*,\s*""(?<text>(?:[^""\\]|\\.)*)""\s*\)");
    private static readonly Regex Looked = new(@"(?:GetTextFromKey|Localization\.(?:Get|Has))\(\s*""(?<key>[^""]+)""\s*\)");

    private static IEnumerable<string> RideSources()
    {
        var root = Path.Combine(TestPaths.RepoRoot, "game", "ride");
        return new[] { "hud", "rules" }.SelectMany(d => Directory.GetFiles(Path.Combine(root, d), "*.cs"));
    }

    [Fact]
    public void EveryKeyTheRideScreenLooksUpIsInEnglishWithItsFallbackText()
    {
        var english = Localization.TableOf("English");
        var captions = new Dictionary<string, string>();
        var looked = new HashSet<string>();
        foreach (var file in RideSources())
        {
            var src = File.ReadAllText(file);
            foreach (Match m in Captioned.Matches(src)) captions[m.Groups["key"].Value] = m.Groups["text"].Value.Replace("\\\"", "\"").Replace("\\\\", "\\");
            foreach (Match m in Looked.Matches(src)) looked.Add(m.Groups["key"].Value);
        }

        // The scan must see the pause card and a tutorial, or a changed layout would pass it empty.
        Assert.Contains("Paused", captions.Keys);
        Assert.Contains("TutorialThrottle", captions.Keys);

        var missing = captions.Keys.Concat(looked).Where(k => !english.ContainsKey(k)).Distinct().OrderBy(k => k).ToList();
        Assert.True(missing.Count == 0, "not in English.json: " + string.Join(", ", missing));

        // Keys that exist only for the ride screen carry the layout's English word for word.
        var onlyRide = new[]
        {
            "Home", "Restart", "Retry", "Continue", "Paused", "Score", "Total", "Combo", "HighSpeed", "OppositeLane",
            "Leaderboard", "LevelUp", "MissionReward", "ContinueQuestion", "Gears", "Sound",
            "TutorialThrottle", "TutorialBrake", "TutorialSteer", "TutorialHighSpeed", "TutorialOvertake",
        };
        foreach (var key in onlyRide)
        {
            Assert.True(captions.TryGetValue(key, out var fallback), $"the ride layout no longer shows {key}");
            Assert.Equal(fallback, english[key]);
        }
    }

    [Theory]
    [InlineData("NewBike", "Needed")]
    [InlineData("NewBike", "Recommended")]
    [InlineData("Upgrade", "Needed")]
    [InlineData("Upgrade", "Recommended")]
    public void TheMissionWarningBeforeARideHasItsTextInEveryLanguage(string advice, string suffix)
    {
        foreach (var language in Localization.Languages)
        {
            var table = Localization.TableOf(language);
            Assert.True(table.TryGetValue(advice + suffix, out var text) && !string.IsNullOrWhiteSpace(text), $"{language} {advice}{suffix}");
        }
    }
}
