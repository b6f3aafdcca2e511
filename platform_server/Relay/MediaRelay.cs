using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace RozOvudu.PlatformServer.Relay;

/// <summary>Live channel names as the relay takes them: they end up in addresses and file names.</summary>
public static partial class ChannelNames
{
    [GeneratedRegex(@"\A[A-Za-z0-9_-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    public static bool IsValid(string? name) => name != null && Pattern().IsMatch(name);
}

/// <summary>
/// The media relay: Debian's nginx with its RTMP module, run as a child of the platform server with
/// a configuration of its own in the server's data folder (loopback only, free ports, its own pid,
/// log and temporary paths, in the foreground, one process). Broadcasters push RTMP to
/// <see cref="PublishRoot"/> + channel; viewers read the same address back (the lowest delay), and
/// web pages play HLS from <see cref="HlsRoot"/> + channel + "/index.m3u8". Every publish is recorded as
/// an FLV; when it ends, nginx tells the platform server, which copies the recording into an MP4.
/// </summary>
public sealed class MediaRelay : IAsyncDisposable
{
    /// <summary>Where Debian puts the RTMP module.</summary>
    public const string DebianModulePath = "/usr/lib/nginx/modules/ngx_rtmp_module.so";

    private static readonly string[] NginxCandidates = ["/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx"];

    private readonly Process process;
    private readonly StringBuilder output = new();

    public string Folder { get; }
    public int RtmpPort { get; }
    public int HttpPort { get; }

    /// <summary>The push and play address of the live application, ending in "/": add the channel name.</summary>
    public string PublishRoot => $"rtmp://127.0.0.1:{RtmpPort.ToString(CultureInfo.InvariantCulture)}/live/";

    /// <summary>The HLS folder as nginx serves it, ending in "/": add channel + "/index.m3u8".</summary>
    public string HlsRoot => $"http://127.0.0.1:{HttpPort.ToString(CultureInfo.InvariantCulture)}/hls/";

    public string RecordFolder => Path.Combine(Folder, "rec");
    public string HlsFolder => Path.Combine(Folder, "hls");
    public string ErrorLog => Path.Combine(Folder, "logs", "error.log");
    public int ProcessId => process.Id;
    public bool Running
    {
        get
        {
            try
            {
                return !process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    private volatile bool stopping;

    /// <summary>True once the relay was asked to stop: the publishes it ends then were not ended by their broadcasters.</summary>
    public bool Stopping => stopping;

    /// <summary>nginx ended without being asked to (with what it said), from a worker thread.</summary>
    public event Action<string>? Died;

    private MediaRelay(Process process, string folder, int rtmpPort, int httpPort)
    {
        this.process = process;
        Folder = folder;
        RtmpPort = rtmpPort;
        HttpPort = httpPort;
    }

    /// <summary>
    /// The nginx binary a setting names: "auto" looks in the usual places and on PATH, "off" gives
    /// none (with no reason), a path is taken as it is. Null with a plain reason when it is not there.
    /// </summary>
    public static string? FindNginx(string setting, out string? reason)
    {
        reason = null;
        if (string.Equals(setting, "off", StringComparison.OrdinalIgnoreCase)) return null;
        if (!string.Equals(setting, "auto", StringComparison.OrdinalIgnoreCase))
        {
            if (File.Exists(setting)) return Path.GetFullPath(setting);
            reason = "nginx was not found at " + setting;
            return null;
        }
        foreach (var c in NginxCandidates)
            if (File.Exists(c)) return c;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var c = Path.Combine(dir, "nginx");
            if (File.Exists(c)) return c;
        }
        reason = "nginx is not installed (Debian package nginx)";
        return null;
    }

    /// <summary>
    /// The nginx configuration of a relay in <paramref name="folder"/>. A new viewer's stream starts
    /// on a key frame with the sound held until then (wait_key, wait_video), so the first thing a
    /// decoder reads is a picture it can show, whenever in the broadcaster's key-frame interval it
    /// comes in. A broadcaster that comes back after a lost connection (or a restart of the relay)
    /// goes on in the same recording rather than writing over it.
    /// </summary>
    public static string Configuration(string folder, string modulePath, int rtmpPort, int httpPort, string? notifyRoot, bool asRoot)
    {
        string F(string sub) => Path.Combine(folder, sub);
        string rtmp = rtmpPort.ToString(CultureInfo.InvariantCulture), http = httpPort.ToString(CultureInfo.InvariantCulture);
        var notify = notifyRoot == null ? "" : "      on_record_done " + notifyRoot + "record-done;";
        // Run as root, nginx would hand its worker to "nobody", which then cannot write the
        // folders made here; the relay is the server's own child, so it keeps the server's user.
        var user = asRoot ? "user root;\n" : "";
        return $$"""
            load_module {{modulePath}};
            daemon off;
            master_process off;
            worker_processes 1;
            {{user}}pid {{F("nginx.pid")}};
            error_log {{F("logs/error.log")}} warn;
            events { worker_connections 256; }

            rtmp {
              server {
                listen 127.0.0.1:{{rtmp}};
                chunk_size 4096;
                application live {
                  live on;
                  allow publish 127.0.0.1;
                  deny publish all;
                  allow play all;
                  wait_key on;
                  wait_video on;
                  hls on;
                  hls_path {{F("hls")}};
                  hls_nested on;
                  hls_fragment 1s;
                  hls_playlist_length 6s;
                  record all;
                  record_append on;
                  record_path {{F("rec")}};
                  record_suffix _0.flv;
            {{notify}}
                }
              }
            }

            http {
              access_log off;
              client_body_temp_path {{F("temp/body")}};
              proxy_temp_path {{F("temp/proxy")}};
              fastcgi_temp_path {{F("temp/fastcgi")}};
              uwsgi_temp_path {{F("temp/uwsgi")}};
              scgi_temp_path {{F("temp/scgi")}};
              types {
                application/vnd.apple.mpegurl m3u8;
                video/mp2t ts;
              }
              server {
                listen 127.0.0.1:{{http}};
                location /hls/ {
                  alias {{F("hls")}}/;
                  add_header Cache-Control no-cache;
                  add_header Access-Control-Allow-Origin *;
                }
              }
            }
            """;
    }

    /// <summary>
    /// Starts nginx on loopback ports and waits until both ports answer: the ports the relay of this
    /// folder had before when they are free (a restarted server keeps the address the games were
    /// given), else free ones. Throws
    /// <see cref="MediaRelayUnavailableException"/> with a plain reason when it cannot run.
    /// </summary>
    public static async Task<MediaRelay> StartAsync(string nginx, string folder, string? notifyRoot, string modulePath = DebianModulePath, CancellationToken cancel = default)
    {
        if (!File.Exists(modulePath))
            throw new MediaRelayUnavailableException("the nginx RTMP module is not installed (Debian package libnginx-mod-rtmp; looked for " + modulePath + ")");
        folder = Path.GetFullPath(folder);
        foreach (var sub in new[] { "", "logs", "hls", "rec", "temp" }) Directory.CreateDirectory(Path.Combine(folder, sub));
        await EndLeftoverAsync(folder).ConfigureAwait(false);
        string? lastError = null;
        // A port picked free can be taken by someone else before nginx binds it: try again then.
        var portsFile = Path.Combine(folder, "ports");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var (rtmp, http) = attempt == 0 && FormerPorts(portsFile) is { } former ? former : (FreePort(), FreePort());
            while (http == rtmp) http = FreePort();
            var conf = Path.Combine(folder, "nginx.conf");
            await File.WriteAllTextAsync(conf, Configuration(folder, modulePath, rtmp, http, notifyRoot, Environment.IsPrivilegedProcess), cancel).ConfigureAwait(false);
            var log = Path.Combine(folder, "logs", "error.log");
            if (File.Exists(log)) File.Delete(log);
            var psi = new ProcessStartInfo(nginx)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            foreach (var a in new[] { "-c", conf, "-p", folder + "/", "-e", log }) psi.ArgumentList.Add(a);
            Process? p;
            try
            {
                p = Process.Start(psi);
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                throw new MediaRelayUnavailableException("nginx could not start: " + ex.Message);
            }
            if (p == null) throw new MediaRelayUnavailableException("nginx could not start");
            var relay = new MediaRelay(p, folder, rtmp, http);
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                if (!relay.stopping) relay.Died?.Invoke(relay.Failure());
            };
            p.ErrorDataReceived += (_, e) => relay.Note(e.Data);
            p.OutputDataReceived += (_, e) => relay.Note(e.Data);
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (await relay.WaitReadyAsync(TimeSpan.FromSeconds(10), cancel).ConfigureAwait(false))
            {
                await File.WriteAllTextAsync(portsFile, string.Create(CultureInfo.InvariantCulture, $"{rtmp} {http}\n"), cancel).ConfigureAwait(false);
                return relay;
            }
            lastError = relay.Failure();
            await relay.DisposeAsync().ConfigureAwait(false);
            if (!lastError.Contains("Address already in use", StringComparison.Ordinal)) break;
        }
        throw new MediaRelayUnavailableException("nginx did not start: " + lastError);
    }

    /// <summary>
    /// A server that was killed leaves its nginx running on this folder: end it, but only when the
    /// pid file names an nginx started on this folder's configuration.
    /// </summary>
    private static async Task EndLeftoverAsync(string folder)
    {
        var pidFile = Path.Combine(folder, "nginx.pid");
        if (!File.Exists(pidFile)) return;
        try
        {
            if (!int.TryParse((await File.ReadAllTextAsync(pidFile).ConfigureAwait(false)).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return;
            var cmdline = Path.Combine("/proc", pid.ToString(CultureInfo.InvariantCulture), "cmdline");
            if (!File.Exists(cmdline)) return;
            var args = (await File.ReadAllTextAsync(cmdline).ConfigureAwait(false)).Split('\0');
            if (!args.Contains(Path.Combine(folder, "nginx.conf")) || !Path.GetFileName(args[0]).StartsWith("nginx", StringComparison.Ordinal)) return;
            Console.Error.WriteLine("media relay: ending the nginx a previous run left behind (pid " + pid.ToString(CultureInfo.InvariantCulture) + ")");
            SendTerm(pid);
            for (int i = 0; i < 100 && File.Exists(cmdline); i++) await Task.Delay(20).ConfigureAwait(false);
        }
        catch (IOException)
        {
        }
    }

    private void Note(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (output) output.AppendLine(line);
    }

    /// <summary>What nginx said about its failure: its own output, else the end of its error log.</summary>
    private string Failure()
    {
        string said;
        lock (output) said = output.ToString().Trim();
        if (said.Length == 0 && File.Exists(ErrorLog))
        {
            try
            {
                said = string.Join(" ", File.ReadLines(ErrorLog).TakeLast(3)).Trim();
            }
            catch (IOException)
            {
            }
        }
        return said.Length > 0 ? said : "it ended without a message";
    }

    private async Task<bool> WaitReadyAsync(TimeSpan limit, CancellationToken cancel)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (!Running) return false;
            if (await Answers(RtmpPort).ConfigureAwait(false) && await Answers(HttpPort).ConfigureAwait(false)) return true;
            await Task.Delay(20, cancel).ConfigureAwait(false);
        }
        return false;
    }

    private static async Task<bool> Answers(int port)
    {
        using var c = new TcpClient();
        try
        {
            await c.ConnectAsync(IPAddress.Loopback, port).ConfigureAwait(false);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The ports a former relay of this folder used, when both can be taken now.</summary>
    private static (int rtmp, int http)? FormerPorts(string file)
    {
        try
        {
            var parts = File.Exists(file) ? File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int rtmp)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int http)
                || rtmp is < 1024 or > 65535 || http is < 1024 or > 65535 || rtmp == http)
                return null;
            return Free(rtmp) && Free(http) ? (rtmp, http) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static bool Free(int port)
    {
        try
        {
            var l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
            l.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The FLV nginx records for a channel (null for a name that is no channel).</summary>
    public string? RecordingOf(string channel) => ChannelNames.IsValid(channel) ? Path.Combine(RecordFolder, channel + "_0.flv") : null;

    /// <summary>Stops nginx (SIGTERM, then a kill after a grace period) and waits for it to be gone.</summary>
    public async ValueTask DisposeAsync()
    {
        stopping = true;
        try
        {
            if (!process.HasExited)
            {
                // SIGTERM lets nginx close its recordings; Process.Kill would cut them off.
                _ = SendTerm(process.Id);
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                try
                {
                    await process.WaitForExitAsync(grace.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    process.Kill(entireProcessTree: true);
                    await process.WaitForExitAsync().ConfigureAwait(false);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped.
        }
        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static bool SendTerm(int pid)
    {
        try
        {
            return Kill(pid, 15) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}

/// <summary>The relay cannot run here; the message says why, in words a person can act on.</summary>
public sealed class MediaRelayUnavailableException(string message) : Exception(message);
