using System.Text;

namespace RozOvudu.PlatformServer.Auth;

/// <summary>What of a request may appear in a log line or leave the server: no token, key or secret.</summary>
public static class Redaction
{
    private static readonly HashSet<string> SecretHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "x-api-key", "auth", "authorization", "x-user-token", "clientsecret", "clientid", "cookie", "set-cookie", "x-control-token",
    };

    public const string Mask = "***";

    public static bool IsSecretHeader(string name) => SecretHeaders.Contains(name);

    /// <summary>The header's value, or the mask for a credential header.</summary>
    public static string Header(string name, string value) => IsSecretHeader(name) ? Mask : value;

    /// <summary>A request target with every query value masked ("/page?token=***&amp;auth=***"); the path stays as it is.</summary>
    public static string Target(string target)
    {
        int q = target.IndexOf('?');
        if (q < 0) return target;
        var sb = new StringBuilder(target, 0, q + 1, target.Length);
        var pairs = target[(q + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0) sb.Append('&');
            int eq = pairs[i].IndexOf('=');
            sb.Append(eq < 0 ? pairs[i] : pairs[i][..eq]).Append('=').Append(Mask);
        }
        return sb.ToString();
    }
}
