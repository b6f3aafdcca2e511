using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation.Desktop;

public enum SignInStatus
{
    Success = 0,
    Canceled = 1,
    NotConfigured = 2,
    InternalError = 3,
}

/// <summary>The phone's game-services sign-in: a user id and name on success, a status otherwise.</summary>
public interface IGamesSignInService
{
    bool IsAuthenticated { get; }
    void Authenticate(bool silent, Action<SignInStatus, string, string> done);
    void SignOut();
}

/// <summary>
/// Games sign-in on a desktop: a local profile (services/games_profile.json in the data folder, made
/// from the computer's user name on first use and editable) stands in for the phone's account. A
/// profile without a usable name fails the sign-in; the script can also make it fail or stay silent.
/// </summary>
public sealed class LocalGamesProfile : IGamesSignInService
{
    public const string ProfileFile = "services/games_profile.json";

    public bool IsAuthenticated { get; private set; }

    public ServiceScript Script { get; } = new() { FailureReason = "The player cancelled the sign-in" };

    public void Authenticate(bool silent, Action<SignInStatus, string, string> done)
    {
        Script.Answer(() =>
        {
            var (id, name) = ReadProfile();
            if (string.IsNullOrWhiteSpace(name))
            {
                IsAuthenticated = false;
                done(SignInStatus.NotConfigured, id, "");
                return;
            }
            IsAuthenticated = true;
            done(SignInStatus.Success, id, name.Trim());
        }, _ =>
        {
            IsAuthenticated = false;
            done(silent ? SignInStatus.NotConfigured : SignInStatus.Canceled, "", "");
        });
    }

    public void SignOut() => IsAuthenticated = false;

    public static (string id, string name) ReadProfile()
    {
        var path = DataFolder.File(ProfileFile);
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var r = doc.RootElement;
                string id = r.TryGetProperty("playerId", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
                string name = r.TryGetProperty("playerName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                return (id, name.Length > 64 ? name[..64] : name);
            }
            var made = (id: "local-" + Guid.NewGuid().ToString("N")[..12], name: Environment.UserName ?? "");
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["playerId"] = made.id, ["playerName"] = made.name },
                new JsonSerializerOptions { WriteIndented = true }));
            return made;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"LocalGamesProfile: the profile is unusable ({ex.Message}); the sign-in fails");
            return ("", "");
        }
    }

    /// <summary>Writes the profile (tests, or a developer setting a name).</summary>
    public static void WriteProfile(string id, string name) =>
        AtomicFile.WriteAllText(DataFolder.File(ProfileFile), JsonSerializer.Serialize(new Dictionary<string, string> { ["playerId"] = id, ["playerName"] = name }));
}
