/*
 * Builds the bike catalogue from a JSON asset and answers lookups between a bike's fixed id and
 * its position in the list. EnsureCatalogue reads the records, turns each into a child object with
 * a MotorProperties component and appends it to the shared list. Start then loads the stored
 * stats, resolves the reference bikes' positions and works out the ownership flags. The catalogue
 * has to be filled before Start runs, because a lookup on an empty list gives position 0.
 */
using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>The bike catalogue in garage order (later means stronger), with lookups and the reference bikes.</summary>
public sealed class MotorManager : SingleBehaviour<MotorManager>
{
    public const string CatalogueAsset = "data/bikes.json";

    /// <summary>
    /// The position in this list is the selection index used throughout the class. Inserting or
    /// reordering bikes after Start leaves the static index fields pointing at the wrong bikes.
    /// </summary>
    public List<MotorProperties> motorProperties = new();

    /// <summary>
    /// Positions, not ids; they stay 0 until Start resolves them.
    /// </summary>
    public static int indexNinja300, indexHarleyDavidson, indexS1000RR, indexZX10R, indexYamahaR1, indexDucati1098R, indexMultistrada, indexH2R;

    /// <summary>
    /// Snapshots of ownership, not live values: call UpdateMotorOwningStates after changing a
    /// bike's isOwned.
    /// </summary>
    public static bool hasAnyBikeBetterThanNinja300, hasAnyBikeBetterThanMultistrada, hasAnyBikeBetterThanYamahaR1;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        // Runs before the ownership flags are computed at the end of Start, so that ownership it
        // restores is counted.
        SaveManager.LoadMotorStats();
        indexHarleyDavidson = GetSelectionIndexByMotorId(10);
        indexZX10R = GetSelectionIndexByMotorId(16);
        indexDucati1098R = GetSelectionIndexByMotorId(19);
        indexNinja300 = GetSelectionIndexByMotorId(8);
        indexYamahaR1 = GetSelectionIndexByMotorId(18);
        indexMultistrada = GetSelectionIndexByMotorId(22);
        indexS1000RR = GetSelectionIndexByMotorId(14);
        indexH2R = GetSelectionIndexByMotorId(24);
        UpdateMotorOwningStates();
    }

    /// <summary>
    /// Returns the first match, or 0 when the id is absent, so a caller can't tell an unknown id
    /// from the first bike. With ids 1, 8, 10 in the list, id 10 gives 2 and id 99 gives 0.
    /// </summary>
    public static int GetSelectionIndexByMotorId(int motorId)
    {
        var list = Instance.motorProperties;
        for (int i = 0; i < list.Count; i++)
            if (list[i].uniqueId == motorId) return i;
        return 0;
    }

    public static int GetMotorIdBySelectionIndex(int index)
    {
        var list = Instance.motorProperties;
        if (list.Count == 0) return 0;
        // Out-of-range indexes are clamped to the nearest end: -1 gives the first bike's id and an
        // index equal to the count gives the last one's.
        return list[Math.Clamp(index, 0, list.Count - 1)].uniqueId;
    }

    /// <summary>
    /// Compares the Android id only. Unlike the id lookup it returns -1 for no match; check for
    /// that first, since GetMotorIdBySelectionIndex would clamp -1 to the first bike.
    /// </summary>
    public static int GetSelectionIndexBy_IAP_Id(string iapId)
    {
        var list = Instance.motorProperties;
        for (int i = 0; i < list.Count; i++)
            if (list[i].iapId_Android == iapId) return i;
        return -1;
    }

    public static int GetMotorCount() => Instance.motorProperties.Count;

    public static void UpdateMotorOwningStates()
    {
        hasAnyBikeBetterThanNinja300 = AnyOwnedFrom(indexNinja300);
        hasAnyBikeBetterThanMultistrada = AnyOwnedFrom(indexMultistrada);
        hasAnyBikeBetterThanYamahaR1 = AnyOwnedFrom(indexYamahaR1);
    }

    /// <summary>
    /// The scan includes the start position itself, so owning the reference bike is enough to set
    /// its flag.
    /// </summary>
    private static bool AnyOwnedFrom(int start)
    {
        var list = Instance.motorProperties;
        for (int i = Math.Max(0, start); i < list.Count; i++)
            if (list[i].isOwned) return true;
        return false;
    }

    /// <summary>
    /// The one catalogue of the run: created from the asset the first time, found again on every
    /// later call, so a scene that loads again never makes a second set of bikes.
    /// </summary>
    public static MotorManager EnsureCatalogue()
    {
        // A manager that already has bikes ends the call here; without the count check, a repeated
        // call would append the whole catalogue again.
        var existing = Cached ?? FindObjectOfType<MotorManager>();
        if (existing != null && existing.motorProperties.Count > 0) return Instance;
        // An early look-up (a run started past the main scene reads the selection first) may have made
        // a manager with no bikes; it gets the catalogue rather than a second manager beside it.
        var manager = existing ?? new GameObject(nameof(MotorManager)).AddComponent<MotorManager>();
        foreach (var record in ReadCatalogue())
        {
            var go = new GameObject("Bike_" + record.nickName);
            go.transform.SetParent(manager.transform, false);
            var bike = go.AddComponent<MotorProperties>();
            record.ApplyTo(bike);
            // Records are appended in asset order without sorting, so the order in the JSON file
            // decides each selection index.
            manager.motorProperties.Add(bike);
        }
        return Instance;
    }

    /// <summary>
    /// Never returns an empty list: missing text, broken JSON, and a null or empty bikes array all
    /// end in one owned bike with id 1. The empty case logs nothing.
    /// </summary>
    internal static List<BikeRecord> ReadCatalogue()
    {
        var text = Resources.LoadText(CatalogueAsset);
        if (text == null)
        {
            Debug.LogError("MotorManager: the bike catalogue is missing; the garage has only the starter bike");
            return new List<BikeRecord> { new() { nickName = "Pello 125", uniqueId = 1, isOwned = true } };
        }
        try
        {
            // IncludeFields is required because the record classes use public fields, which
            // System.Text.Json skips by default; without it bikes would stay null and the fallback
            // would be used.
            var doc = JsonSerializer.Deserialize<BikeCatalogueFile>(text, new JsonSerializerOptions { IncludeFields = true });
            if (doc?.bikes is { Count: > 0 } bikes) return bikes;
        }
        catch (JsonException ex)
        {
            Debug.LogError($"MotorManager: the bike catalogue is unreadable ({ex.Message})");
        }
        return new List<BikeRecord> { new() { nickName = "Pello 125", uniqueId = 1, isOwned = true } };
    }

    internal sealed class BikeCatalogueFile
    {
        public List<BikeRecord>? bikes;
    }

    /// <summary>A bike as the catalogue asset writes it.</summary>
    internal sealed class BikeRecord
    {
        /// <summary>
        /// Field names must match the JSON keys, case included. A key left out of the asset keeps
        /// the initial value given here, such as a lifeCount of 1.
        /// </summary>
        public string nickName = "";
        public int uniqueId;
        public string modelName = "";
        public string soundEventName = "";
        public int requiredLevel;
        public bool isIAP;
        public string iapId_Android = "";
        public string iapId_IOS = "";
        public bool isGold;
        public int price;
        public bool isOwned;
        public int lifeCount = 1;
        public int baseUpgradePrice = 500;
        public float powerBase = 50, handlingBase = 50, brakingBase = 50;
        public int powerUpgradeMax = 3, handlingUpgradeMax = 3, brakingUpgradeMax = 3;
        public float[]? defaultColorThumbPosition;
        public int paintPrice = 500;
        public int decalPrice = 100;

        /// <summary>
        /// Overwrites isOwned and the selected colour position with catalogue values, so it must
        /// come before stored stats are loaded. Upgrade levels and decal indexes are not touched.
        /// </summary>
        public void ApplyTo(MotorProperties m)
        {
            m.nickName = nickName;
            m.uniqueId = uniqueId;
            m.modelName = modelName;
            m.soundEventName = soundEventName;
            // Image names derive from the model name: a modelName of "abc" gives "thumb_abc" and
            // "icon_abc".
            m.thumbnailName = "thumb_" + modelName;
            m.iconName = "icon_" + modelName;
            m.requiredLevel = requiredLevel;
            m.isIAP = isIAP;
            m.iapId_Android = iapId_Android;
            m.iapId_IOS = iapId_IOS;
            m.isGold = isGold;
            m.price = price;
            m.isOwned = isOwned;
            m.lifeCount = lifeCount;
            m.baseUpgradePrice = baseUpgradePrice;
            m.powerBase = powerBase;
            m.handlingBase = handlingBase;
            m.brakingBase = brakingBase;
            m.powerUpgradeMax = powerUpgradeMax;
            m.handlingUpgradeMax = handlingUpgradeMax;
            m.brakingUpgradeMax = brakingUpgradeMax;
            var p = defaultColorThumbPosition;
            // Only an array of exactly three numbers is used; null or any other length gives the
            // zero vector.
            m.defaultColorThumbPosition = p is { Length: 3 } ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;
            m.selectedColorThumbPosition = m.defaultColorThumbPosition;
            m.paintPrice = paintPrice;
            m.decalPrice = decalPrice;
        }
    }
}
