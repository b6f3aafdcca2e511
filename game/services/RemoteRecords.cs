/*
 * Turns remote JSON text into plain objects: switches in GameData, a named list of positions in
 * TourData. Both Parse methods open the text through RecordJson.Object and give up with null when
 * it does. They then read fields through Text, Flag or Number, where null means an unusable value
 * and the caller picks the fallback. The JSON document is disposed when Parse returns; the results
 * hold only copied strings, numbers and flags, so they outlive it.
 */
using System.Text.Json;

namespace RozOvudu.Foundation;

/// <summary>Reading remote records field by field: a missing or ill-typed field keeps its default.</summary>
internal static class RecordJson
{
    /// <summary>
    /// Blank text, malformed JSON and a valid non-object such as [1,2] all give null, so callers
    /// need one check. The caller owns a returned document and must dispose it.
    /// </summary>
    public static JsonDocument? Object(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            // A parsed document holds pooled memory, and nobody else will see this one, so it is
            // released here.
            doc.Dispose();
        }
        catch (JsonException)
        {
        }
        return null;
    }

    /// <summary>
    /// A number keeps its spelling in the JSON: an unquoted 1.10 becomes "1.10", not "1.1".
    /// </summary>
    public static string? Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.GetRawText(),
        _ => null,
    };

    /// <summary>
    /// "True" in quotes counts as true, since bool.TryParse ignores case; the number 1 or the text
    /// "1" gives null.
    /// </summary>
    public static bool? Flag(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
        _ => null,
    };

    /// <summary>
    /// The finite check drops values too large for a float, such as 1e50. Text is read with a point
    /// as the decimal mark on every machine, so "1.5" works and "1,5" gives null.
    /// </summary>
    public static float? Number(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetSingle(out var f) && float.IsFinite(f) => f,
        JsonValueKind.String when float.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) => f,
        _ => null,
    };
}

/// <summary>The game's remote switches from the title data ("GameData", or "testGameData" in a development build).</summary>
public sealed class GameData
{
    public bool forceupdateEnabled;
    public string forceUpdateVersion = "";
    public string force_update_title = "";
    public string force_update_message = "";
    public bool enableTournament;
    public bool enableRavidoSDK;
    public string ravidoGameId = "";

    /// <summary>Reads the JSON text; null when it is not a JSON object.</summary>
    public static GameData? Parse(string? json)
    {
        using var doc = RecordJson.Object(json);
        if (doc == null) return null;
        var d = new GameData();
        // Keys must match the field names exactly, case included, so renaming a field changes the
        // key it reads. Unknown keys are ignored, and a repeated key with an unusable value leaves
        // the earlier value standing.
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case nameof(forceupdateEnabled): d.forceupdateEnabled = RecordJson.Flag(v) ?? d.forceupdateEnabled; break;
                case nameof(forceUpdateVersion): d.forceUpdateVersion = RecordJson.Text(v) ?? d.forceUpdateVersion; break;
                case nameof(force_update_title): d.force_update_title = RecordJson.Text(v) ?? d.force_update_title; break;
                case nameof(force_update_message): d.force_update_message = RecordJson.Text(v) ?? d.force_update_message; break;
                case nameof(enableTournament): d.enableTournament = RecordJson.Flag(v) ?? d.enableTournament; break;
                case nameof(enableRavidoSDK): d.enableRavidoSDK = RecordJson.Flag(v) ?? d.enableRavidoSDK; break;
                case nameof(ravidoGameId): d.ravidoGameId = RecordJson.Text(v) ?? d.ravidoGameId; break;
            }
        }
        return d;
    }
}

/// <summary>One stage of the tour.</summary>
public sealed class Checkpoint
{
    public float xCoordinate, yCoordinate, zCoordinate;
    public string checkpointName = "";

    public Vector3 coordinatePos => new(xCoordinate, yCoordinate, zCoordinate);
}

/// <summary>The tour definition from the title data ("TourData").</summary>
public sealed class TourData
{
    public string tourName = "";
    public List<Checkpoint> tourCheckpoints = new();

    public static TourData? Parse(string? json)
    {
        using var doc = RecordJson.Object(json);
        if (doc == null) return null;
        var t = new TourData();
        var root = doc.RootElement;
        if (root.TryGetProperty(nameof(tourName), out var n)) t.tourName = RecordJson.Text(n) ?? "";
        if (root.TryGetProperty(nameof(tourCheckpoints), out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in list.EnumerateArray())
            {
                // Entries that are not objects are dropped, which closes the gap: [A, 5, B] gives
                // two checkpoints, with B at index 1.
                if (c.ValueKind != JsonValueKind.Object) continue;
                var cp = new Checkpoint();
                foreach (var p in c.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        // An unusable coordinate becomes 0 and the checkpoint is still added, so
                        // the list keeps its place for it.
                        case nameof(Checkpoint.xCoordinate): cp.xCoordinate = RecordJson.Number(p.Value) ?? 0f; break;
                        case nameof(Checkpoint.yCoordinate): cp.yCoordinate = RecordJson.Number(p.Value) ?? 0f; break;
                        case nameof(Checkpoint.zCoordinate): cp.zCoordinate = RecordJson.Number(p.Value) ?? 0f; break;
                        case nameof(Checkpoint.checkpointName): cp.checkpointName = RecordJson.Text(p.Value) ?? ""; break;
                    }
                }
                t.tourCheckpoints.Add(cp);
            }
        }
        return t;
    }
}
