using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace RozOvudu.PlatformServer.Auth;

/// <summary>
/// Upload addresses that name their user: the live API hands a user an address under /upload/
/// with the user, an expiry and an HMAC in its query, and the upload route takes a file only with
/// a valid one. The key is made anew at each start, so addresses do not outlive the server.
/// </summary>
public sealed class UploadGrant
{
    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    /// <summary>How long an address stays good.</summary>
    public TimeSpan Lifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>The query of an upload address for the path under /upload/ (already escaped as it will be sent).</summary>
    public string Query(string escapedPath, string userId)
    {
        long exp = DateTimeOffset.UtcNow.Add(Lifetime).ToUnixTimeSeconds();
        var e = exp.ToString(CultureInfo.InvariantCulture);
        return "?user=" + Uri.EscapeDataString(userId) + "&exp=" + e + "&sig=" + Sign(Unescape(escapedPath), userId, e);
    }

    /// <summary>The user the upload is granted to, or null with the reason it is not.</summary>
    public string? Check(string path, string? user, string? exp, string? sig, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(user) || string.IsNullOrEmpty(exp) || string.IsNullOrEmpty(sig))
        {
            reason = "an upload address from the live API is required";
            return null;
        }
        if (!long.TryParse(exp, NumberStyles.None, CultureInfo.InvariantCulture, out var e) || e < DateTimeOffset.UtcNow.ToUnixTimeSeconds())
        {
            reason = "the upload address has expired";
            return null;
        }
        if (!Access.Same(sig, Sign(path, user, exp)))
        {
            reason = "the upload address is not valid for this file";
            return null;
        }
        return user;
    }

    private static string Unescape(string escapedPath) => string.Join('/', escapedPath.Split('/').Select(Uri.UnescapeDataString));

    private string Sign(string path, string user, string exp) =>
        Convert.ToHexString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(path + "\n" + user + "\n" + exp))).ToLowerInvariant();
}
