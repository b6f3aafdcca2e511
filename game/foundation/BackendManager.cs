using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>The remote game data as the title screen reads it, field by field; absent fields keep their defaults.</summary>
public sealed class GameData
{
    public string forceUpdateVersion = "";
    public string force_update_title = "";
    public string force_update_message = "";
    public bool forceupdateEnabled;
    public bool enableRavidoSDK;
    public string ravidoGameId = "";

    /// <summary>Reads the JSON text; null when it is not a JSON object. Fields of the wrong kind are skipped.</summary>
    public static GameData? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var d = new GameData();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "forceUpdateVersion": d.forceUpdateVersion = Text(v) ?? d.forceUpdateVersion; break;
                    case "force_update_title": d.force_update_title = Text(v) ?? d.force_update_title; break;
                    case "force_update_message": d.force_update_message = Text(v) ?? d.force_update_message; break;
                    case "forceupdateEnabled": d.forceupdateEnabled = Flag(v) ?? d.forceupdateEnabled; break;
                    case "enableRavidoSDK": d.enableRavidoSDK = Flag(v) ?? d.enableRavidoSDK; break;
                    case "ravidoGameId": d.ravidoGameId = Text(v) ?? d.ravidoGameId; break;
                }
            }
            return d;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.GetRawText(),
        _ => null,
    };

    private static bool? Flag(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
        _ => null,
    };
}

/// <summary>
/// The title screen's side of the online back-end: login with the install's id, asking for the
/// title data, and the remote game data that came with it.
/// </summary>
public static class BackendManager
{
    public const string ProductionTitleKey = "GameData";
    public const string TestTitleKey = "testGameData";

    public static string myBackendID = "";

    /// <summary>The remote game data of the last login; null when the login carried none (or none readable).</summary>
    public static GameData? gameData;

    public static IReadOnlyDictionary<string, string> titleData = new Dictionary<string, string>();

    /// <summary>Starts a login; the screen hears the outcome through <see cref="HomeScreen.RemoteDataLoaded"/>.</summary>
    public static void execute(HomeScreen screen)
    {
        string id = DeviceInfo.DeviceUniqueIdentifier;
        bool production = screen.isProduction;
        GameServices.Backend.Login(id, result =>
        {
            if (!result.Success)
            {
                Debug.LogWarning("Backend: login failed");
                if (screen.Alive()) screen.RemoteDataLoaded(false);
                return;
            }
            myBackendID = result.PlayerId;
            titleData = result.TitleData;
            string key = production ? ProductionTitleKey : TestTitleKey;
            gameData = result.TitleData.TryGetValue(key, out var json) ? GameData.Parse(json) : null;
            if (gameData == null) Debug.LogWarning($"Backend: logged in without readable remote data \"{key}\"");
            if (screen.Alive()) screen.RemoteDataLoaded(true);
        });
    }

    internal static void ResetForRun()
    {
        myBackendID = "";
        gameData = null;
        titleData = new Dictionary<string, string>();
    }
}
