/*
 * Runs a real redis-server process for a test and ties its lifetime to one object. StartAsync
 * makes a temporary folder, picks a free port, launches the server and returns only once it
 * answers a PING, moving to another port when it does not. The caller owns the result and must
 * dispose it, which ends the process first and then removes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace RozOvudu.TestSupport;

/// <summary>A redis-server of the test's own on a free loopback port, without persistence; stopped and removed at the end.</summary>
public sealed class RedisServer : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;

    public int Port { get; }
    public string Address => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    private RedisServer(Process process, int port, string folder)
    {
        this.process = process;
        Port = port;
        this.folder = folder;
    }

    public static async Task<RedisServer> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "redis-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var psi = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            // Without daemonizing, the server stays the very process started here, so HasExited
            // and Kill act on it.
            foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder, "--daemonize", "no" })
                psi.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("redis-server is not installed (Debian package redis-server): " + e.Message);
            }
            // Both outputs are redirected and have to be drained, since a full pipe would block
            // the server on its next write. The lines themselves are discarded.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var server = new RedisServer(p, port, folder);
            if (await server.Answers()) return server;
            // The port was taken between finding it and binding it: try another one.
            await server.Stop();
            // Attempts count from 0, so the fourth failure throws. The folder is shared by the
            // attempts.
            if (attempt == 3) throw new InvalidOperationException("redis-server did not start");
        }
    }

    /// <summary>A loopback port nobody listens on right now.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The listener closes on return, so the port is free but
        // not reserved.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private async Task<bool> Answers()
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end && !process.HasExited)
        {
            try
            {
                using var tcp = new TcpClient();
                await tcp.ConnectAsync("127.0.0.1", Port);
                var stream = tcp.GetStream();
                await stream.WriteAsync("PING\r\n"u8.ToArray());
                var buffer = new byte[16];
                int n = await stream.ReadAsync(buffer);
                // A plus sign opens a simple reply such as +PONG; an error reply starts with a
                // minus and leads to another try after the pause.
                if (n > 0 && buffer[0] == (byte)'+') return true;
            }
            catch (SocketException)
            {
            }
            await Task.Delay(50);
        }
        return false;
    }

    private async Task Stop()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Kill does not wait, so this makes sure the process is gone before DisposeAsync
            // deletes its folder.
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
