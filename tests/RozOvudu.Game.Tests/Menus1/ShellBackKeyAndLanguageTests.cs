/*
 * Checks the menu shell's back key and its language switch. The back-key tests hold a table of
 * MenuGlobals flags with the close operation each should trigger, set the flags by reflection,
 * press OnBackKey and compare lastBackKeyAction with the table. The language tests record the text
 * of the shell's labels, change Localization.language, step two frames so the labels can follow,
 * and read them again. Each test builds its own MenuFixture, but the flags and the language are
 * static state, so a test must set the values it depends on.
 */
using System.Reflection;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

/// <summary>
/// The position of a row in the table is the expected priority, so a panel added to the back key
/// needs its row at the matching place. The operation strings are compared exactly with
/// lastBackKeyAction.
/// </summary>
public sealed class ShellBackKeyOrderTests
{
    /// <summary>The panels the back key closes, first first, with the close operation each one gets.</summary>
    private static readonly (string flag, string operation)[] order =
    {
        ("isExitPanelActive", "MenuManager.OnExitPanelNoClicked"),
        ("isTutorialPowerUpgradeOnMissionActive", "MenuTutorialManager.CloseTutorialPowerUpgradeOnMission"),
        ("isTutorialImpossibleMissionActive", "MenuTutorialManager.CloseTutorialImpossibleMission"),
        ("isTutorialCareerActive", "MenuTutorialManager.CloseTutorialCareer"),
        ("isTutorialStarterKitActive", "MenuTutorialManager.CloseTutorialStarterKit"),
        ("isTutorialCashPromActive", "MenuTutorialManager.CloseTutorialCashProm"),
        ("isTutorialGoldPromActive", "MenuTutorialManager.CloseTutorialGoldProm"),
        ("isTutorialBikePromActive", "MenuTutorialManager.CloseTutorialBikeProm"),
        ("isTutorialProfileActive", "MenuTutorialManager.CloseTutorialProfile"),
        ("isTutorialCloudActive", "MenuTutorialManager.CloseTutorialCloud"),
        ("isRateMeActive", "MenuFreeCashManager.OnRateMeCloseClicked"),
        ("isCloudInfoActive", "MenuCloudManager.OnCloudInfoCloseClicked"),
        ("isCloudActive", "MenuCloudManager.OnCloudCloseClicked"),
        ("isDailyBonusActive", "MenuFreeCashManager.OnDailyBonusCloseClicked"),
        ("isCalibrationActive", "MenuSettingsManager.OnCalibrationPanelCloseButtonClicked"),
        ("isControlsActive", "MenuSettingsManager.OnControlsPanelCloseButtonClicked"),
        ("isAdvancedActive", "MenuSettingsManager.OnAdvancedPanelCloseButtonClicked"),
        ("isSettingsActive", "MenuManager.OnSettingsCloseButtonClicked"),
        ("isProfileActive", "MenuManager.OnProfileCloseClicked"),
        ("isCareerHelpActive", "MenuCareerManager.OnCareerHelpCloseClicked"),
        ("isStartingKitPanelActive", "MenuStoreManager.OnStarterKitCloseClicked"),
        ("isCashPromPanelActive", "MenuStoreManager.OnCashPromCloseClicked"),
        ("isGoldPromPanelActive", "MenuStoreManager.OnGoldPromCloseClicked"),
        ("isBikePromPanelActive", "MenuStoreManager.OnBikePromCloseClicked"),
        ("isSocialActive", "MenuManager.OnSocialCloseButtonClicked"),
        ("isShareScreenActive", "MenuManager.OnShareScreenCloseButtonClicked"),
        ("isTrafficDensityActive", "MenuManager.OnTrafficDensityCloseClicked"),
        ("isFreeCashPanelActive", "MenuFreeCashManager.OnFreeCashPanelCloseClicked"),
        ("isStoreActive", "MenuManager.OnStoreCloseButtonClicked"),
    };

    /// <summary>
    /// Pairs each row with its position, which the test needs to work out which panels come later.
    /// Row 0, for example, becomes 0, "isExitPanelActive", "MenuManager.OnExitPanelNoClicked".
    /// </summary>
    public static IEnumerable<object[]> Rows() => order.Select((r, i) => new object[] { i, r.flag, r.operation });

    /// <summary>
    /// Looks the flag up by name, so the table must spell a public static field of MenuGlobals
    /// exactly. A renamed field, or one turned into a property, still compiles but makes GetField
    /// return null and fails here with a NullReferenceException.
    /// </summary>
    private static void SetFlag(string name, bool value) =>
        typeof(MenuGlobals).GetField(name, BindingFlags.Public | BindingFlags.Static)!.SetValue(null, value);

    /// <summary>
    /// The cast unboxes the value, so the field has to be a bool; another type would throw an
    /// InvalidCastException.
    /// </summary>
    private static bool Flag(string name) =>
        (bool)typeof(MenuGlobals).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// With a panel and every panel after it in the order open, one press closes that panel and only
    /// that one; the next press goes on down the order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ThePanelHighestInTheOrderIsClosedFirst(int index, string flag, string operation)
    {
        // The fixture comes first because it supplies the menu; the flags are set only after the
        // start screen has been left.
        using var m = new MenuFixture();
        m.TouchToStart();
        // For index 26, isTrafficDensityActive, this gives isFreeCashPanelActive and
        // isStoreActive; for the last row it is empty. ToList fixes the names once, as they are
        // walked twice below.
        var later = order.Skip(index + 1).Select(r => r.flag).ToList();
        SetFlag(flag, true);
        foreach (var f in later) SetFlag(f, true);

        // Done before each press so that a button block left by the start screen or by the
        // previous close does not decide the result.
        MenuGlobals.UnblockButtons();
        m.Menu.OnBackKey();

        // The name of the action shows which branch ran, the flag shows that it took effect, and
        // the later flags show that the same press did not fall through to another panel.
        Assert.Equal(operation, m.Menu.lastBackKeyAction);
        Assert.False(Flag(flag), flag + " stays set");
        Assert.All(later, f => Assert.True(Flag(f), f + " was closed out of turn"));
        // The last row has no successor, so order[index + 1] would be out of range there. For the
        // others the second press must reach the very next row, which also shows that the first
        // close left the key usable.
        if (later.Count > 0)
        {
            MenuGlobals.UnblockButtons();
            m.Menu.OnBackKey();
            Assert.Equal(order[index + 1].operation, m.Menu.lastBackKeyAction);
        }
    }

    /// <summary>
    /// The tour screen has no row in the table above: the back key handles it through BackBtn, and
    /// this test covers that path separately.
    /// </summary>
    [Fact]
    public void OnTheTourScreenTheBackKeyLeavesItInsteadOfAskingToQuit()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        MenuGlobals.UnblockButtons();
        m.Menu.OnTourBtnClick();
        // Gives the screen change two frames before the panel is read. The assertion that follows
        // makes sure the tour screen was really open, since otherwise the checks after the press
        // would prove little.
        m.Host.StepFrames(2);
        Assert.True(m.Menu.Tour_Panel!.activeInHierarchy);

        MenuGlobals.UnblockButtons();
        m.Menu.OnBackKey();
        m.Host.StepFrames(2);

        // The action alone would not show that the screens were swapped, so the panels are checked
        // too; the clear exit flag rules out a quit prompt opened along the way.
        Assert.Equal("MenuManager.BackBtn", m.Menu.lastBackKeyAction);
        Assert.False(m.Menu.Tour_Panel.activeInHierarchy);
        Assert.True(m.Menu.HomePanel!.activeInHierarchy);
        Assert.False(MenuGlobals.isExitPanelActive);
    }
}

/// <summary>
/// Compares the same Label objects before and after a change, so it catches a label that was given
/// its text once and never again.
/// </summary>
public sealed class ShellLanguageTests
{
    /// <summary>
    /// Labels outside these subtrees are not examined, so a new top-level part of the shell has to
    /// be added here to be covered.
    /// </summary>
    private static readonly string[] shellRoots = { "StartScreenLeft", "StartScreenBottom", "StartScreenRight", "HomePanel", "MainBottomButtons", "PlayButtonGroup", "TopLeft" };

    /// <summary>Names of labels that hold no language: the game's name.</summary>
    private static readonly string[] nameLabels = { "lblStartTitle", "lblLogo" };

    /// <summary>
    /// Keys the texts by Label object rather than by name, so two labels of the same name stay
    /// apart and each can be read again later. Hidden labels are included, because
    /// GetComponentsInChildren gets true. Texts without a letter, such as "1 / 5", are left out
    /// since they may rightly stay the same.
    /// </summary>
    private static Dictionary<Label, string> ShellTexts()
    {
        var root = MenuScene.Current!.root.transform;
        var texts = new Dictionary<Label, string>();
        foreach (var name in shellRoots)
        {
            // A missing root fails the test by name; skipping it would quietly shrink the set of
            // labels checked.
            var t = root.FindDeep(name);
            Assert.True(t != null, name + " is missing");
            foreach (var l in t!.GetComponentsInChildren<Label>(true))
                if (!nameLabels.Contains(l.gameObject.name) && l.text.Any(char.IsLetter)) texts[l] = l.text;
        }
        return texts;
    }

    [Fact]
    public void ALanguageChangeReTextsEveryLabelOfTheShell()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.ToSetUp();
        // Taken after the set-up screen has been visited, so its captions are among those
        // compared.
        var english = ShellTexts();
        // These two guard the test itself: with an empty or non-English snapshot the list of stale
        // labels could be empty without anything having been translated.
        Assert.Contains(english.Values, t => t == "NEXT");
        Assert.Contains(english.Values, t => t == "FREE RIDE");

        // No word of the shell reads the same in Japanese, so every label with letters must change.
        Localization.language = "Japanese";
        m.Host.StepFrames(2);
        // A label destroyed by the switch is skipped through Alive. The rest count as stale when
        // their text equals the recorded one, and name and text go into the failure message.
        var stale = english.Where(p => p.Key.Alive() && p.Key.text == p.Value).Select(p => p.Key.gameObject.name + " \"" + p.Value + "\"").ToList();
        Assert.True(stale.Count == 0, "still in English: " + string.Join(", ", stale));
        Assert.Equal("次へ", m.Menu.lblPlay!.text);
    }

    /// <summary>
    /// Turkish is the telling row: its lower-case i becomes a dotted İ, so "ileri" must give
    /// "İLERİ", where culture-neutral upper-casing would give "ILERI".
    /// </summary>
    [Theory]
    [InlineData("Turkish", "İLERİ", "SERBEST SÜRÜŞ")]
    [InlineData("German", "WEITER", "FREIE FAHRT")]
    [InlineData("English", "NEXT", "FREE RIDE")]
    public void CaptionsAreUpperCasedByTheRulesOfTheLanguage(string language, string next, string freeRide)
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        // Going through Korean first makes the English row a real change of language as well, even
        // if English was already set.
        Localization.language = "Korean";
        Localization.language = language;
        m.Host.StepFrames(2);
        var root = MenuScene.Current!.root.transform;
        Assert.Equal(next, m.Menu.lblPlay!.text);
        Assert.Equal(freeRide, root.FindDeep("lblModesTitle")!.GetComponent<Label>()!.text);
    }
}
