/*
 * Turns the player's progress into a flat table of short string keys and back. Build collects
 * stats, bikes, gloves, missions and lock flags, and ConvertToString packs the table as text;
 * ConvertToObject unpacks it and checks its form, and Apply checks the values and writes them back
 * to the same places. Apply works in two phases: it parses into locals and queues the writes, then
 * runs the queue once the last check has passed. Build and Apply share the keys and the scaling by
 * 100, so a change to either must be made on both sides. Summary reads a few entries for display
 * and changes nothing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>
/// The player's cloud record: a table of string keys to string values, written as a JSON object of
/// strings under standard Base64. Reading accepts nothing else (no typed objects), within size limits;
/// numbers use the invariant culture and every value is range-checked before it reaches the player record.
/// </summary>
public static class CloudRecord
{
    /// <summary>
    /// Counted in Base64 characters: 262144 of them decode to at most 196608 bytes.
    /// </summary>
    public const int MaxTextLength = 256 * 1024;
    public const int MaxEntries = 4096;
    /// <summary>
    /// Leaves room for the longest number Build writes, a 64-bit date of up to 20 characters with
    /// its sign.
    /// </summary>
    public const int MaxValueLength = 32;

    /// <summary>
    /// These texts are the stored format, so changing one makes entries in existing records
    /// unreadable under the new key. Bike, glove and mission constants are prefixes: bike 7 is
    /// owned under "287", has its colour under "32x7", and mission 2 of list 0 is "34_0_2". All
    /// prefixes are two characters long and always get a suffix, so they clash neither with each
    /// other nor with the plain keys of one or two characters. A new prefix should keep that
    /// length.
    /// </summary>
    public const string DATE = "0", TOTAL_CASH = "1", TOTAL_GOLD = "2", TOTAL_KEY = "3", EXTRA_LIFE_COUNT = "4", EXPERIENCE = "5", LEVEL = "6",
        MAX_SCORE_ENDLESS_ONE_WAY = "7", MAX_SCORE_ENDLESS_TWO_WAY = "8", MAX_SCORE_TIME_TRIAL_ONE_WAY = "9", MAX_SCORE_TIME_TRIAL_TWO_WAY = "10",
        LIFETIME_CASH = "11", LIFETIME_GOLD = "12", LIFETIME_PLAY_COUNT = "13", LIFETIME_PLAY_TIME = "14", LIFETIME_CONTINUED = "15",
        LIFETIME_DISTANCE_TRAVELED = "16", LIFETIME_OPPOSING_LANE_TIMER = "17", LIFETIME_WHEELIE_TIMER = "18", LIFETIME_MAX_SPEED = "19",
        LIFETIME_CRASHES = "20", LIFETIME_OVERTAKES = "21", HAS_PERMANENT_DOUBLE_CASH = "22", HAS_PERMANENT_REMOVE_ADS = "23",
        EVER_LIKED_FACEBOOK = "24", EVER_SUBSCRIBED_YOUTUBE = "26", FIRST_TIME_GAME_OPENED = "27", MOTOR_IS_OWNED = "28",
        MOTOR_POWER_UPGRADE_CUR = "29", MOTOR_HANDLING_UPGRADE_CUR = "30", MOTOR_BRAKING_UPGRADE_CUR = "31", MOTOR_COLOR_THUMB_POS = "32",
        GLOVE_IS_OWNED = "33", MISSION = "34", MISSION_SCORE = "35", EVER_FOLLOWED_INSTAGRAM = "57",
        MOTOR_DECAL1 = "53", MOTOR_DECAL2 = "54", MOTOR_DECAL3 = "55", MOTOR_DECAL4 = "56";

    /// <summary>The mode and time-of-day ownership flags "36" to "52", in key order.</summary>
    private static readonly (string key, Func<bool> get, Action<bool> set)[] lockFlags =
    {
        ("36", () => LockInfo.endlessOneWayLevelOwned, v => LockInfo.endlessOneWayLevelOwned = v),
        ("37", () => LockInfo.endlessTwoWayLevelOwned, v => LockInfo.endlessTwoWayLevelOwned = v),
        ("38", () => LockInfo.timeTrialOneWayLevelOwned, v => LockInfo.timeTrialOneWayLevelOwned = v),
        ("39", () => LockInfo.timeTrialTwoWayLevelOwned, v => LockInfo.timeTrialTwoWayLevelOwned = v),
        ("40", () => LockInfo.relaxOneWayLevelOwned, v => LockInfo.relaxOneWayLevelOwned = v),
        ("41", () => LockInfo.relaxTwoWayLevelOwned, v => LockInfo.relaxTwoWayLevelOwned = v),
        ("42", () => LockInfo.highwayEveningOwned, v => LockInfo.highwayEveningOwned = v),
        ("43", () => LockInfo.highwayNightOwned, v => LockInfo.highwayNightOwned = v),
        ("44", () => LockInfo.desertNoonOwned, v => LockInfo.desertNoonOwned = v),
        ("45", () => LockInfo.desertEveningOwned, v => LockInfo.desertEveningOwned = v),
        ("46", () => LockInfo.desertNightOwned, v => LockInfo.desertNightOwned = v),
        ("47", () => LockInfo.cityNoonOwned, v => LockInfo.cityNoonOwned = v),
        ("48", () => LockInfo.cityEveningOwned, v => LockInfo.cityEveningOwned = v),
        ("49", () => LockInfo.cityNightOwned, v => LockInfo.cityNightOwned = v),
        ("50", () => LockInfo.winterNoonOwned, v => LockInfo.winterNoonOwned = v),
        ("51", () => LockInfo.winterEveningOwned, v => LockInfo.winterEveningOwned = v),
        ("52", () => LockInfo.winterNightOwned, v => LockInfo.winterNightOwned = v),
    };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Stores a float as whole hundredths and cuts off the rest: 12.349 becomes "1234" and is read
    /// back as about 12.34.
    /// </summary>
    private static string F100(float v) => I((int)(v * 100f));
    /// <summary>
    /// Fixed spellings that bool.TryParse accepts when Bool reads them back.
    /// </summary>
    private static string B(bool v) => v ? "True" : "False";

    // ---- encoding ----

    public static string ConvertToString(IReadOnlyDictionary<string, string> table) =>
        Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(table));

    /// <summary>The table of a record text; throws <see cref="FormatException"/> for anything that is not a bounded object of strings under Base64.</summary>
    public static Dictionary<string, string> ConvertToObject(string text)
    {
        // Checked before decoding, so an oversized text costs no buffer.
        if (text.Length > MaxTextLength) throw new FormatException("the record is larger than " + MaxTextLength + " characters");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            // Same exception type with a message about the record; callers need to handle just one
            // kind for a malformed record.
            throw new FormatException("the record is not Base64 text");
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // The outer object is depth 1. An object or array as a value would be depth 2, which
            // the reader lets through but the string check below refuses; anything deeper fails in
            // the reader itself.
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("the record is not an object");
            // Values can only be strings, so the first EndObject met is the end of the record
            // itself. A text cut off before it makes Read throw a JsonException.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new FormatException("the record holds something other than keys");
                string key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String) throw new FormatException("the value of " + key + " is not a string");
                string value = reader.GetString()!;
                // Both lengths are measured after JSON escapes are resolved. The keys built here
                // are far shorter than 16 characters unless an id or index is very long.
                if (key.Length > 16 || value.Length > MaxValueLength) throw new FormatException("an entry of the record is too long");
                // Tested before the insert, so 4096 entries are accepted and one more pair is
                // refused, even if it repeats a key.
                if (table.Count >= MaxEntries) throw new FormatException("the record has too many entries");
                // A repeated key overwrites the earlier value, so the last one counts.
                table[key] = value;
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException("the record is not valid JSON: " + ex.Message);
        }
        return table;
    }

    // ---- building ----

    public static Dictionary<string, string> Build()
    {
        // Plain values come first. Dates are written with ToBinary, which keeps the DateTime kind
        // along with the ticks, so FromBinary can restore both.
        var t = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [TOTAL_CASH] = I(PlayerStats.totalCash), [TOTAL_GOLD] = I(PlayerStats.totalGold), [TOTAL_KEY] = I(PlayerStats.totalKeys),
            [EXTRA_LIFE_COUNT] = I(PlayerStats.extraLifeCount), [EXPERIENCE] = I(PlayerStats.experience), [LEVEL] = I(PlayerStats.level),
            [MAX_SCORE_ENDLESS_ONE_WAY] = I(PlayerStats.localMaxScoreEndlessOneWay), [MAX_SCORE_ENDLESS_TWO_WAY] = I(PlayerStats.localMaxScoreEndlessTwoWay),
            [MAX_SCORE_TIME_TRIAL_ONE_WAY] = I(PlayerStats.localMaxScoreTimeTrialOneWay), [MAX_SCORE_TIME_TRIAL_TWO_WAY] = I(PlayerStats.localMaxScoreTimeTrialTwoWay),
            [LIFETIME_CASH] = I(PlayerStats.lifetimeCash), [LIFETIME_GOLD] = I(PlayerStats.lifetimeGold), [LIFETIME_PLAY_COUNT] = I(PlayerStats.lifetimePlayCount),
            [LIFETIME_PLAY_TIME] = I(PlayerStats.lifetimePlayTime), [LIFETIME_CONTINUED] = I(PlayerStats.lifetimeContinued),
            [LIFETIME_DISTANCE_TRAVELED] = F100(PlayerStats.lifetimeDistanceTraveled), [LIFETIME_OPPOSING_LANE_TIMER] = F100(PlayerStats.lifetimeOpposingLaneTimer),
            [LIFETIME_WHEELIE_TIMER] = F100(PlayerStats.lifetimeWheelieTimer), [LIFETIME_MAX_SPEED] = F100(PlayerStats.lifetimeMaxSpeed),
            [LIFETIME_CRASHES] = I(PlayerStats.lifetimeCrashes), [LIFETIME_OVERTAKES] = I(PlayerStats.lifetimeOvertakes),
            [HAS_PERMANENT_DOUBLE_CASH] = B(PlayerStats.hasPermanentDoubleCash), [HAS_PERMANENT_REMOVE_ADS] = B(PlayerStats.hasPermanentRemoveAds),
            [EVER_LIKED_FACEBOOK] = B(PlayerStats.everLikedFacebook), [EVER_FOLLOWED_INSTAGRAM] = B(PlayerStats.everFollowedInstagram),
            [EVER_SUBSCRIBED_YOUTUBE] = B(PlayerStats.everSubscribedYoutube),
            [FIRST_TIME_GAME_OPENED] = PlayerStats.firstTimeTheGameOpened.ToBinary().ToString(CultureInfo.InvariantCulture),
            // The date lets the comparison panels show when the record was made.
            [DATE] = MenuShellHooks.now().ToBinary().ToString(CultureInfo.InvariantCulture),
        };
        foreach (var m in MotorManager.Instance.motorProperties)
        {
            // Bikes not owned leave no entries. Apply treats a missing ownership key as not owned,
            // so the omission carries meaning.
            if (!m.isOwned) continue;
            string id = I(m.uniqueId);
            t[MOTOR_IS_OWNED + id] = B(true);
            t[MOTOR_POWER_UPGRADE_CUR + id] = I(m.powerUpgradeCur);
            t[MOTOR_HANDLING_UPGRADE_CUR + id] = I(m.handlingUpgradeCur);
            t[MOTOR_BRAKING_UPGRADE_CUR + id] = I(m.brakingUpgradeCur);
            // The thumb position can have a sign, so Apply parses these two keys on their own
            // instead of through SetF100, which refuses negatives.
            t[MOTOR_COLOR_THUMB_POS + "x" + id] = F100(m.selectedColorThumbPosition.X);
            t[MOTOR_COLOR_THUMB_POS + "y" + id] = F100(m.selectedColorThumbPosition.Y);
            t[MOTOR_DECAL1 + id] = I(m.decal1Index);
            t[MOTOR_DECAL2 + id] = I(m.decal2Index);
            t[MOTOR_DECAL3 + id] = I(m.decal3Index);
            t[MOTOR_DECAL4 + id] = I(m.decal4Index);
        }
        // Writes an entry for each glove up to gloveCount; an index beyond the end of the owning
        // list counts as not owned.
        for (int i = 0; i < Globals.gloveCount; i++) t[GLOVE_IS_OWNED + I(i)] = B(i < Globals.gloveOwningList.Count && Globals.gloveOwningList[i]);
        var missions = CareerProgress.Manager?.missionList;
        // Without a career manager the record simply has no mission entries.
        if (missions != null)
            for (int w = 0; w < missions.Count; w++)
                for (int m = 0; m < missions[w].Count; m++)
                {
                    // The key uses the positions in the lists, not an id, so reordering lists or
                    // missions would attach stored progress to the wrong mission.
                    t[MISSION + "_" + w + "_" + m] = I((int)missions[w][m].missionState);
                    t[MISSION_SCORE + "_" + w + "_" + m] = I(missions[w][m].highestScore);
                }
        foreach (var (key, get, _) in lockFlags) t[key] = B(get());
        return t;
    }

    // ---- applying ----

    private static bool Int(Dictionary<string, string> t, string key, int min, int max, out int value)
    {
        // Three outcomes: a missing key returns false with value 0, a good one returns true, and a
        // present but unusable one throws. Callers can therefore tell "not in this record" from
        // "damaged".
        value = 0;
        if (!t.TryGetValue(key, out var s)) return false;
        // Text that is no number and text too large for an int, such as "3000000000", fail in
        // TryParse; a parsed "-5" with min 0 fails the range test. All give the same error.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
            throw new FormatException("value of " + key + " is out of range");
        return true;
    }

    /// <summary>
    /// Leaves field as it was when the key is missing. Apply passes locals preloaded with the
    /// player's current values, so a record lacking an entry keeps the current value.
    /// </summary>
    private static void SetInt(Dictionary<string, string> t, string key, ref int field, int min = 0, int max = int.MaxValue)
    {
        if (Int(t, key, min, max, out int v)) field = v;
    }

    private static void SetF100(Dictionary<string, string> t, string key, ref float field, float max = 1e9f)
    {
        if (Int(t, key, 0, int.MaxValue, out int v))
        {
            float f = v * 0.01f;
            // The limit applies after scaling: with max 2000, "250000" becomes 2500 and is
            // refused. Under the default max this test cannot fail, because the largest int gives
            // only about 21.5 million.
            if (f > max) throw new FormatException("value of " + key + " is out of range");
            field = f;
        }
    }

    private static bool Bool(Dictionary<string, string> t, string key, out bool value)
    {
        value = false;
        if (!t.TryGetValue(key, out var s)) return false;
        // Upper and lower case are both accepted, but "1" or an empty text throws.
        if (!bool.TryParse(s.Trim(), out value)) throw new FormatException("value of " + key + " is not a boolean");
        return true;
    }

    private static void SetBool(Dictionary<string, string> t, string key, ref bool field)
    {
        if (Bool(t, key, out bool v)) field = v;
    }

    /// <summary>
    /// Applies a record to the player record. Every value is parsed and checked against its range
    /// first, on a copy, so a record with any bad value changes nothing.
    /// </summary>
    public static void Apply(Dictionary<string, string> t)
    {
        // Writes wait here until the whole record is checked. New code in Apply must add its
        // writes to this list; a direct assignment would survive a later failure and leave the
        // player half updated.
        var staged = new List<Action>();
        // Working copies of the current values. Missing keys leave them alone, so writing them all
        // back later is harmless.
        int cash = PlayerStats.totalCash, gold = PlayerStats.totalGold, keys = PlayerStats.totalKeys, life = PlayerStats.extraLifeCount;
        int exp = PlayerStats.experience, level = PlayerStats.level;
        int s1 = PlayerStats.localMaxScoreEndlessOneWay, s2 = PlayerStats.localMaxScoreEndlessTwoWay, s3 = PlayerStats.localMaxScoreTimeTrialOneWay, s4 = PlayerStats.localMaxScoreTimeTrialTwoWay;
        int lc = PlayerStats.lifetimeCash, lg = PlayerStats.lifetimeGold, lpc = PlayerStats.lifetimePlayCount, lpt = PlayerStats.lifetimePlayTime, lcon = PlayerStats.lifetimeContinued;
        float dist = PlayerStats.lifetimeDistanceTraveled, opp = PlayerStats.lifetimeOpposingLaneTimer, wheelie = PlayerStats.lifetimeWheelieTimer, maxSpeed = PlayerStats.lifetimeMaxSpeed;
        int crashes = PlayerStats.lifetimeCrashes, overtakes = PlayerStats.lifetimeOvertakes;
        bool dc = PlayerStats.hasPermanentDoubleCash, ra = PlayerStats.hasPermanentRemoveAds, fb = PlayerStats.everLikedFacebook, yt = PlayerStats.everSubscribedYoutube, ig = PlayerStats.everFollowedInstagram;
        var first = PlayerStats.firstTimeTheGameOpened;

        // Totals and scores may be any non-negative int. Keys, extra lives, level and top speed
        // have tighter limits, and level starts at 1, so a stored "0" there rejects the record.
        SetInt(t, TOTAL_CASH, ref cash); SetInt(t, TOTAL_GOLD, ref gold); SetInt(t, TOTAL_KEY, ref keys, 0, 100000);
        SetInt(t, EXTRA_LIFE_COUNT, ref life, 0, 100); SetInt(t, EXPERIENCE, ref exp); SetInt(t, LEVEL, ref level, 1, 1000);
        SetInt(t, MAX_SCORE_ENDLESS_ONE_WAY, ref s1); SetInt(t, MAX_SCORE_ENDLESS_TWO_WAY, ref s2);
        SetInt(t, MAX_SCORE_TIME_TRIAL_ONE_WAY, ref s3); SetInt(t, MAX_SCORE_TIME_TRIAL_TWO_WAY, ref s4);
        SetInt(t, LIFETIME_CASH, ref lc); SetInt(t, LIFETIME_GOLD, ref lg); SetInt(t, LIFETIME_PLAY_COUNT, ref lpc);
        SetInt(t, LIFETIME_PLAY_TIME, ref lpt); SetInt(t, LIFETIME_CONTINUED, ref lcon);
        SetF100(t, LIFETIME_DISTANCE_TRAVELED, ref dist); SetF100(t, LIFETIME_OPPOSING_LANE_TIMER, ref opp);
        SetF100(t, LIFETIME_WHEELIE_TIMER, ref wheelie); SetF100(t, LIFETIME_MAX_SPEED, ref maxSpeed, 2000f);
        SetInt(t, LIFETIME_CRASHES, ref crashes); SetInt(t, LIFETIME_OVERTAKES, ref overtakes);
        SetBool(t, HAS_PERMANENT_DOUBLE_CASH, ref dc); SetBool(t, HAS_PERMANENT_REMOVE_ADS, ref ra);
        SetBool(t, EVER_LIKED_FACEBOOK, ref fb); SetBool(t, EVER_SUBSCRIBED_YOUTUBE, ref yt); SetBool(t, EVER_FOLLOWED_INSTAGRAM, ref ig);
        if (t.TryGetValue(FIRST_TIME_GAME_OPENED, out var firstText))
        {
            // Two separate checks: the text must be a 64-bit number, and that number must also be
            // a date FromBinary accepts.
            if (!long.TryParse(firstText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed)) throw new FormatException("the first-opened date is not a number");
            try
            {
                first = DateTime.FromBinary(packed);
            }
            catch (ArgumentException)
            {
                // FromBinary reports an impossible date as an ArgumentException; it is converted
                // so that a bad date looks like any other bad value.
                throw new FormatException("the first-opened date is out of range");
            }
        }

        staged.Add(() =>
        {
            PlayerStats.totalCash = cash; PlayerStats.totalGold = gold; PlayerStats.totalKeys = keys; PlayerStats.extraLifeCount = life;
            PlayerStats.experience = exp; PlayerStats.level = level;
            PlayerStats.localMaxScoreEndlessOneWay = s1; PlayerStats.localMaxScoreEndlessTwoWay = s2;
            PlayerStats.localMaxScoreTimeTrialOneWay = s3; PlayerStats.localMaxScoreTimeTrialTwoWay = s4;
            PlayerStats.lifetimeCash = lc; PlayerStats.lifetimeGold = lg; PlayerStats.lifetimePlayCount = lpc; PlayerStats.lifetimePlayTime = lpt;
            PlayerStats.lifetimeContinued = lcon; PlayerStats.lifetimeDistanceTraveled = dist; PlayerStats.lifetimeOpposingLaneTimer = opp;
            PlayerStats.lifetimeWheelieTimer = wheelie; PlayerStats.lifetimeMaxSpeed = maxSpeed; PlayerStats.lifetimeCrashes = crashes;
            PlayerStats.lifetimeOvertakes = overtakes; PlayerStats.hasPermanentDoubleCash = dc; PlayerStats.hasPermanentRemoveAds = ra;
            PlayerStats.everLikedFacebook = fb; PlayerStats.everSubscribedYoutube = yt; PlayerStats.everFollowedInstagram = ig;
            PlayerStats.firstTimeTheGameOpened = first;
        });

        // Goes through the bikes the game knows, so entries for other ids in the record are
        // ignored.
        foreach (var m in MotorManager.Instance.motorProperties)
        {
            string id = I(m.uniqueId);
            var bike = m;
            // A missing key and "False" mean the same here. Unlike the plain stats, ownership is
            // not kept when the record says nothing about it.
            bool owned = Bool(t, MOTOR_IS_OWNED + id, out bool o) && o;
            if (!owned)
            {
                // Takes the bike away and returns its upgrades, decals and colour to their
                // starting state. Its other keys are not read, so bad values in them do not reject
                // the record.
                staged.Add(() =>
                {
                    bike.isOwned = false;
                    bike.powerUpgradeCur = bike.handlingUpgradeCur = bike.brakingUpgradeCur = 0;
                    bike.decal1Index = bike.decal2Index = bike.decal3Index = bike.decal4Index = 0;
                    bike.selectedColorThumbPosition = bike.defaultColorThumbPosition;
                });
                continue;
            }
            int p = m.powerUpgradeCur, h = m.handlingUpgradeCur, b = m.brakingUpgradeCur;
            // Math.Max keeps the range valid if a bike has a negative maximum; 0 is then the one
            // value accepted.
            SetInt(t, MOTOR_POWER_UPGRADE_CUR + id, ref p, 0, Math.Max(0, m.powerUpgradeMax));
            SetInt(t, MOTOR_HANDLING_UPGRADE_CUR + id, ref h, 0, Math.Max(0, m.handlingUpgradeMax));
            SetInt(t, MOTOR_BRAKING_UPGRADE_CUR + id, ref b, 0, Math.Max(0, m.brakingUpgradeMax));
            // Unlike the upgrades, a missing coordinate becomes 0 rather than the bike's current
            // one.
            int x = 0, y = 0;
            if (t.TryGetValue(MOTOR_COLOR_THUMB_POS + "x" + id, out var xs) && !int.TryParse(xs, NumberStyles.Integer, CultureInfo.InvariantCulture, out x)) throw new FormatException("bad colour position");
            if (t.TryGetValue(MOTOR_COLOR_THUMB_POS + "y" + id, out var ys) && !int.TryParse(ys, NumberStyles.Integer, CultureInfo.InvariantCulture, out y)) throw new FormatException("bad colour position");
            // Still in hundredths, so the limit stands for 1000 units in either direction.
            if (Math.Abs(x) > 100000 || Math.Abs(y) > 100000) throw new FormatException("colour position out of range");
            // Highest valid index into DecalArt.All; a decal the game does not have rejects the
            // record instead of reaching the bike.
            int decalMax = DecalArt.All.Count - 1;
            int d1 = m.decal1Index, d2 = m.decal2Index, d3 = m.decal3Index, d4 = m.decal4Index;
            SetInt(t, MOTOR_DECAL1 + id, ref d1, 0, decalMax); SetInt(t, MOTOR_DECAL2 + id, ref d2, 0, decalMax);
            SetInt(t, MOTOR_DECAL3 + id, ref d3, 0, decalMax); SetInt(t, MOTOR_DECAL4 + id, ref d4, 0, decalMax);
            // The locals belong to this pass of the loop, so each queued action keeps its own bike
            // and values.
            staged.Add(() =>
            {
                bike.isOwned = true;
                bike.powerUpgradeCur = p; bike.handlingUpgradeCur = h; bike.brakingUpgradeCur = b;
                // Undoes the scaling of F100. Z is not stored and becomes 0.
                bike.selectedColorThumbPosition = new System.Numerics.Vector3(x * 0.01f, y * 0.01f, 0);
                bike.decal1Index = d1; bike.decal2Index = d2; bike.decal3Index = d3; bike.decal4Index = d4;
            });
        }

        var gloves = new bool[Globals.gloveCount];
        // Parsed now, written later. A glove without an entry ends up not owned.
        for (int i = 0; i < gloves.Length; i++) gloves[i] = Bool(t, GLOVE_IS_OWNED + I(i), out bool g) && g;
        staged.Add(() =>
        {
            while (Globals.gloveOwningList.Count < gloves.Length) Globals.gloveOwningList.Add(false);
            // The list has been padded to at least this length, so writing by index is possible
            // even if it started shorter.
            for (int i = 0; i < gloves.Length; i++) Globals.gloveOwningList[i] = gloves[i];
            // Falls back to glove 0 when the selected one is past the end or no longer owned: with
            // glove 3 selected and gloves[3] false, the selection becomes 0. Math.Max stops a
            // negative selection from being used as an index.
            if (Globals.selectedGloveIndex >= gloves.Length || !gloves[Math.Max(0, Globals.selectedGloveIndex)]) Globals.selectedGloveIndex = 0;
        });

        var missions = CareerProgress.Manager?.missionList;
        if (missions != null)
        {
            // Takes the limit from the enum, so a state added with a higher number is accepted
            // without a change here.
            int stateMax = Enum.GetValues<MissionState>().Max(v => (int)v);
            for (int w = 0; w < missions.Count; w++)
                for (int i = 0; i < missions[w].Count; i++)
                {
                    var mission = missions[w][i];
                    // Missions missing from the record are reset to LockedHard with score 0 and do
                    // not keep their current progress.
                    int state = (int)MissionState.LockedHard, score = 0;
                    SetInt(t, MISSION + "_" + w + "_" + i, ref state, 0, stateMax);
                    SetInt(t, MISSION_SCORE + "_" + w + "_" + i, ref score);
                    // Holds the mission object itself, so the write does not depend on list
                    // positions when the queue runs.
                    staged.Add(() =>
                    {
                        mission.missionState = (MissionState)state;
                        mission.highestScore = score;
                    });
                }
        }

        // A flag without an entry queues nothing and keeps its current value, unlike bikes and
        // gloves.
        foreach (var (key, _, set) in lockFlags)
            if (Bool(t, key, out bool v))
                staged.Add(() => set(v));

        // The parsing and range checks are over at this point; from here on the player's data
        // changes, in the order the actions were queued.
        foreach (var a in staged) a();
    }

    /// <summary>Cash, gold, date and owned-bike count of a record, for the comparison panels.</summary>
    public static (string date, string cash, string gold, string bikes) Summary(string? text)
    {
        if (string.IsNullOrEmpty(text)) return ("-", "-", "-", "-");
        // Declared outside the try so that whatever was read before an error can still be
        // returned. A text that is no record at all gives "-" for the date and zero counts.
        int cash = 0, gold = 0, bikes = 0;
        string date = "-";
        try
        {
            var t = ConvertToObject(text);
            // The result is ignored on purpose of display: a missing total shows as 0, while a
            // malformed one throws and ends the reading.
            Int(t, TOTAL_CASH, 0, int.MaxValue, out cash);
            Int(t, TOTAL_GOLD, 0, int.MaxValue, out gold);
            // A missing or non-numeric date keeps "-". The culture is the player's own here
            // because the text is for display and is not parsed again.
            if (t.TryGetValue(DATE, out var d) && long.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
                date = DateTime.FromBinary(packed).ToString(CultureInfo.CurrentCulture);
            // Counts only bikes the game knows, read in the same way as Apply does.
            foreach (var m in MotorManager.Instance.motorProperties)
                if (Bool(t, MOTOR_IS_OWNED + I(m.uniqueId), out bool o) && o) bikes++;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            // ArgumentException is caught as well because FromBinary throws it for an impossible
            // date. The error is logged and the panel still gets its four texts.
            Debug.Log("Error in json: " + ex.Message);
        }
        return (date, Utility.IntToStr(cash), Utility.IntToStr(gold), Utility.IntToStr(bikes));
    }
}
