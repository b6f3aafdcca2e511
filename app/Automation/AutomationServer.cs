using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using RozOvudu.Engine;

namespace RozOvudu.App.Automation;

/// <summary>
/// The automation commands over TCP, for test tools: one command a line in, one JSON answer a
/// line out. It listens on the loopback interface only and refuses any other address, so only
/// programs on this machine can reach it. Connections are served on background threads; the
/// commands themselves run on the main thread through the <see cref="AutomationRunner"/>.
/// A line that looks like a web request is never run: a web page cannot use a browser to send
/// commands to the game.
/// </summary>
public sealed partial class AutomationServer : IDisposable
{
    public const int MaxLineBytes = 64 * 1024;
    public const int MaxConnections = 8;

    private readonly TcpListener listener;
    private readonly AutomationRunner runner;
    private readonly Thread acceptThread;
    private readonly List<Connection> connections = new();
    private volatile bool stopping;

    public IPEndPoint EndPoint { get; }

    public AutomationServer(IPAddress address, int port, AutomationRunner runner)
    {
        if (address.AddressFamily != AddressFamily.InterNetwork || !IPAddress.IsLoopback(address))
            throw new ArgumentException($"the automation socket listens on loopback (127.0.0.1) only, not on {address}", nameof(address));
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        this.runner = runner;
        listener = new TcpListener(address, port);
        listener.Start();
        EndPoint = (IPEndPoint)listener.LocalEndpoint;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "automation accept" };
        acceptThread.Start();
        Debug.Log($"automation: listening on {EndPoint} (a testing tool; loopback connections only)");
    }

    /// <summary>Listens on 127.0.0.1 at this port (0 picks a free one).</summary>
    public static AutomationServer Start(int port, AutomationRunner runner) => new(IPAddress.Loopback, port, runner);

    private void AcceptLoop()
    {
        while (!stopping)
        {
            Socket socket;
            try
            {
                socket = listener.AcceptSocket();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            if (socket.RemoteEndPoint is not IPEndPoint remote || !IPAddress.IsLoopback(remote.Address))
            {
                Debug.LogWarning($"automation: refused a connection from {socket.RemoteEndPoint}");
                socket.Dispose();
                continue;
            }
            var c = new Connection(this, socket);
            lock (connections)
            {
                connections.RemoveAll(x => x.Finished);
                if (connections.Count >= MaxConnections || stopping)
                {
                    c.Refuse("too many automation connections");
                    continue;
                }
                connections.Add(c);
            }
            c.Start();
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        listener.Stop();
        List<Connection> open;
        lock (connections) open = connections.ToList();
        foreach (var c in open) c.Stop();
        acceptThread.Join(1000);
    }

    // A request line of HTTP, or one of its headers: what a browser sends when a page aims at this port.
    [GeneratedRegex(@"^([A-Z]+ \S+ HTTP/\d|Host:|Origin:|User-Agent:)", RegexOptions.IgnoreCase)]
    private static partial Regex WebRequest();

    private sealed class Connection(AutomationServer server, Socket socket)
    {
        private Thread? thread;
        private readonly NetworkStream stream = new(socket, ownsSocket: true);
        public volatile bool Finished;

        public void Start()
        {
            thread = new Thread(Serve) { IsBackground = true, Name = "automation connection" };
            thread.Start();
        }

        public void Refuse(string why)
        {
            TryWrite(AutomationReply.Failure(why).Json);
            stream.Dispose();
            Finished = true;
        }

        public void Stop()
        {
            try
            {
                // Wakes the reader; an answer already on its way is still written.
                socket.Shutdown(SocketShutdown.Receive);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
            }
            thread?.Join(1000);
            stream.Dispose();
        }

        private bool TryWrite(string line)
        {
            try
            {
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                stream.Write(bytes, 0, bytes.Length);
                return true;
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException)
            {
                return false;
            }
        }

        private void Serve()
        {
            var reader = new LineReader(stream);
            try
            {
                while (!server.stopping)
                {
                    string? line;
                    try
                    {
                        line = reader.ReadLine();
                    }
                    catch (InvalidDataException ex)
                    {
                        TryWrite(AutomationReply.Failure(ex.Message).Json);
                        return;
                    }
                    catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException)
                    {
                        return;
                    }
                    if (line == null) return;
                    if (WebRequest().IsMatch(line))
                    {
                        Debug.LogWarning("automation: a web request reached the automation socket; the connection was closed");
                        return;
                    }
                    if (Run(line) is not { } answer || !TryWrite(answer)) return;
                }
            }
            finally
            {
                Finished = true;
                stream.Dispose();
            }
        }

        private string? Run(string line)
        {
            using var answered = new ManualResetEventSlim();
            using var gone = new CancellationTokenSource();
            AutomationReply? reply = null;
            server.runner.Enqueue(line, r =>
            {
                reply = r;
                answered.Set();
            }, gone.Token);
            while (!answered.Wait(250))
            {
                if (server.stopping && !answered.Wait(1000)) return AutomationReply.Failure("the game is closing").Json;
                if (PeerClosed())
                {
                    // Nobody is left to read the answer: stop the command so the next client is not stuck behind it.
                    gone.Cancel();
                    answered.Wait(2000);
                    return null;
                }
            }
            return reply!.Json;
        }

        /// <summary>The client has closed its end: the socket reads as ready with nothing to read.</summary>
        private bool PeerClosed()
        {
            try
            {
                return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return true;
            }
        }
    }

    /// <summary>UTF-8 lines of at most <see cref="MaxLineBytes"/> bytes; a longer one is refused.</summary>
    private sealed class LineReader(Stream stream)
    {
        private readonly byte[] buffer = new byte[4096];
        private int start, end;
        private readonly MemoryStream line = new();

        public string? ReadLine()
        {
            line.SetLength(0);
            while (true)
            {
                if (start == end)
                {
                    end = stream.Read(buffer, 0, buffer.Length);
                    start = 0;
                    if (end <= 0)
                    {
                        end = 0;
                        return line.Length > 0 ? Decode() : null;
                    }
                }
                int nl = Array.IndexOf(buffer, (byte)'\n', start, end - start);
                int take = (nl < 0 ? end : nl) - start;
                if (line.Length + take > MaxLineBytes) throw new InvalidDataException($"a command is longer than {MaxLineBytes} bytes");
                line.Write(buffer, start, take);
                start += take;
                if (nl >= 0)
                {
                    start++;
                    return Decode();
                }
            }
        }

        private string Decode() => Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length).TrimEnd('\r');
    }
}
