using System.Net.Sockets;
using System.Text;
using RozOvudu.Engine;

namespace RozOvudu.App.Desktop;

/// <summary>
/// One running game per data folder. The first game holds a lock file in the folder and listens on
/// a local socket beside it (the folder is the player's own, and the socket file is made readable
/// and writable by its owner only); a second start with the same folder hands its link, if it has
/// one, to the running game over that socket and ends. The running game takes a handed link down
/// the same deep-link path as a link given with --link at start.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string LockName = "instance.lock";
    public const string SocketName = "instance.sock";
    public const int MaxMessageBytes = 8 * 1024;

    private readonly FileStream lockFile;
    private readonly Socket listener;
    private readonly string socketPath;
    private readonly Thread acceptThread;
    private volatile bool stopping;

    private Action<string>? linkReceived;
    // Links that came before anyone listened (a second start while this game is still starting): kept
    // for the first listener, since the second start was already told its link was taken.
    private readonly List<string> early = new();

    /// <summary>Where a handed link goes (on a background thread); the app posts it to the main thread.</summary>
    public event Action<string>? LinkReceived
    {
        add
        {
            string[] held;
            lock (early)
            {
                linkReceived += value;
                held = early.ToArray();
                early.Clear();
            }
            foreach (var link in held) value?.Invoke(link);
        }
        remove
        {
            lock (early) linkReceived -= value;
        }
    }

    private void Deliver(string link)
    {
        Action<string>? to;
        lock (early)
        {
            to = linkReceived;
            if (to == null)
            {
                // A few are plenty for a start-up's moment; a flood of them is not kept.
                if (early.Count < 16) early.Add(link);
                return;
            }
        }
        to(link);
    }

    private SingleInstance(FileStream lockFile, Socket listener, string socketPath)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        this.socketPath = socketPath;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "single instance" };
        acceptThread.Start();
    }

    /// <summary>Becomes the folder's running game, or null when another game already runs on it.</summary>
    public static SingleInstance? TryAcquire(string folder)
    {
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(Path.Combine(folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        var socketPath = Path.Combine(folder, SocketName);
        try
        {
            // A socket file left by a game that crashed: the lock says nobody listens on it any more.
            if (File.Exists(socketPath)) File.Delete(socketPath);
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(4);
            return new SingleInstance(lockFile, listener, socketPath);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // Links cannot reach this game while it runs, but the game itself still starts.
            Debug.LogWarning($"SingleInstance: links opened while the game runs cannot reach it ({ex.Message})");
            return new SingleInstance(lockFile, new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified), socketPath) { stopping = true };
        }
    }

    /// <summary>Hands a link (empty: none) to the game running on the folder; true when it took it.</summary>
    public static bool HandOver(string folder, string link, out string error)
    {
        error = "";
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.ReceiveTimeout = s.SendTimeout = 5000;
            s.Connect(new UnixDomainSocketEndPoint(Path.Combine(folder, SocketName)));
            var bytes = Encoding.UTF8.GetBytes(link.Replace("\r", "").Replace("\n", "") + "\n");
            if (bytes.Length > MaxMessageBytes)
            {
                error = "the link is too long";
                return false;
            }
            s.Send(bytes);
            var reply = new byte[16];
            int n = s.Receive(reply);
            if (Encoding.ASCII.GetString(reply, 0, n).StartsWith("ok", StringComparison.Ordinal)) return true;
            error = "the running game did not take the link";
            return false;
        }
        catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException)
        {
            error = ex.Message;
            return false;
        }
    }

    private void AcceptLoop()
    {
        while (!stopping)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = client.SendTimeout = 5000;
                    var line = ReadLine(client);
                    if (line == null)
                    {
                        client.Send("refused\n"u8.ToArray());
                        continue;
                    }
                    client.Send("ok\n"u8.ToArray());
                    Deliver(line);
                }
                catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException)
                {
                }
            }
        }
    }

    /// <summary>One UTF-8 line of at most <see cref="MaxMessageBytes"/>; null for anything else.</summary>
    private static string? ReadLine(Socket client)
    {
        var buffer = new byte[MaxMessageBytes + 1];
        int have = 0;
        while (have < buffer.Length)
        {
            int n = client.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
            if (n <= 0) break;
            int nl = Array.IndexOf(buffer, (byte)'\n', have, n);
            have += n;
            if (nl >= 0)
            {
                try
                {
                    return new UTF8Encoding(false, true).GetString(buffer, 0, nl).TrimEnd('\r');
                }
                catch (DecoderFallbackException)
                {
                    return null;
                }
            }
        }
        return null;
    }

    public void Dispose()
    {
        stopping = true;
        try
        {
            listener.Dispose();
        }
        catch (SocketException)
        {
        }
        try
        {
            if (File.Exists(socketPath)) File.Delete(socketPath);
        }
        catch (IOException)
        {
        }
        lockFile.Dispose();
    }
}
