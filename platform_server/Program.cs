namespace RozOvudu.PlatformServer;

/// <summary>
/// dotnet run --project platform_server -- [--urls "URL;URL;..."] [--data-dir DIR] [--settings-out FILE] [--redis HOST:PORT] [--media-relay auto|off|PATH] [--control] [--quiet]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new PlatformServerOptions { LogRequests = true };
        string? settingsOut = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--urls":
                    var urls = Next();
                    if (string.IsNullOrWhiteSpace(urls)) return Usage("--urls needs a list of addresses");
                    options.Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    break;
                case "--data-dir":
                    options.DataDirectory = Next() ?? throw new ArgumentException("--data-dir needs a folder");
                    break;
                case "--settings-out":
                    settingsOut = Next();
                    break;
                case "--media-relay":
                    var relay = Next();
                    if (string.IsNullOrWhiteSpace(relay)) return Usage("--media-relay needs auto, off or the path of nginx");
                    options.MediaRelay = relay;
                    break;
                case "--control":
                    options.EnableControlRoutes = true;
                    break;
                case "--redis":
                    var redis = Next();
                    if (string.IsNullOrWhiteSpace(redis) || !redis.Contains(':')) return Usage("--redis needs HOST:PORT");
                    options.Redis = redis;
                    break;
                case "--quiet":
                    options.LogRequests = false;
                    break;
                case "-h":
                case "--help":
                    return Usage(null);
                default:
                    return Usage("unknown argument " + args[i]);
            }
        }
        options.DataDirectory ??= Path.Combine(Environment.CurrentDirectory, "platform-server-data");
        foreach (var u in options.Urls)
        {
            if (!Uri.TryCreate(u, UriKind.Absolute, out var uri) || !uri.IsLoopback)
                return Usage("only loopback addresses are served: " + u);
        }

        LocalPlatformServer server;
        try
        {
            server = await PlatformServerHost.StartAsync(options);
        }
        catch (StackExchange.Redis.RedisConnectionException e)
        {
            Console.Error.WriteLine("cannot reach Redis at " + options.Redis + ": " + e.Message);
            return 1;
        }
        await using var running = server;
        var settings = server.SdkSettingsJson();
        if (settingsOut != null)
        {
            await File.WriteAllTextAsync(settingsOut, settings);
            Console.WriteLine("SDK settings written to " + Path.GetFullPath(settingsOut));
        }
        Console.WriteLine("Local platform server running (Ctrl+C stops it):");
        foreach (ServerRole role in Enum.GetValues<ServerRole>()) Console.WriteLine($"  {role,-10} {server.Root(role)}");
        Console.WriteLine("Data in " + server.DataDirectory);
        if (server.Relay is { } r) Console.WriteLine($"  media relay: push {r.PublishRoot}CHANNEL, HLS {server.ContentRoot}/live/CHANNEL/index.m3u8 (nginx: {r.HlsRoot}CHANNEL/index.m3u8)");
        if (options.EnableControlRoutes)
        {
            var tokenFile = Path.Combine(server.DataDirectory, "control-token");
            await File.WriteAllTextAsync(tokenFile, server.ControlToken);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tokenFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Console.WriteLine("Control routes on; their token is in " + tokenFile);
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        try
        {
            await server.WaitForShutdownAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }

    private static int Usage(string? error)
    {
        if (error != null) Console.Error.WriteLine(error);
        Console.Error.WriteLine("usage: dotnet run --project platform_server -- [--urls \"http://127.0.0.1:5101;http://127.0.0.2:5101;http://127.0.0.3:5101;http://127.0.0.4:5101;http://127.0.0.5:5101\"] [--data-dir DIR] [--settings-out FILE] [--redis HOST:PORT] [--media-relay auto|off|PATH-TO-NGINX] [--control] [--quiet]");
        return error == null ? 0 : 2;
    }
}
