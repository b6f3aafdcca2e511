/*
 * Drives the automation server with TCP clients while the test's thread plays the game loop. A
 * command travels from a Client through the server to the runner, which advances when host.Step
 * calls its PerFrame, and the answer comes back as a line of JSON. A client that waits for an
 * answer therefore runs on another thread while the test steps frames, which WhileTheGameRuns
 * arranges. The tests cover answers and their order, refused input, cancelled waits and the
 * closing of the game.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using RozOvudu.App.Automation;
using RozOvudu.Engine;

namespace RozOvudu.Game.Tests.Automation;

/// <summary>The loopback socket over real TCP, with the game stepping on the test's thread.</summary>
public sealed class AutomationServerTests : AutomationTest
{
    private readonly AutomationRunner runner;
    private readonly AutomationServer server;

    /// <summary>
    /// Port 0 lets the system pick a free port, so clients take the real one from server.EndPoint.
    /// </summary>
    public AutomationServerTests()
    {
        runner = new AutomationRunner(auto);
        host.Options.PerFrame = runner.PerFrame;
        server = AutomationServer.Start(0, runner);
    }

    /// <summary>
    /// Both calls must bear being repeated, because the last test closes the runner and the server
    /// itself before this runs. The base class comes last, as it puts the shared state back.
    /// </summary>
    public override void Dispose()
    {
        runner.Close();
        server.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("192.168.1.20")]
    [InlineData("::")]
    [InlineData("::1")]
    public void ItRefusesToListenAnywhereButLoopback(string address)
    {
        // Even ::1, the IPv6 loopback address, is refused.
        var ex = Assert.Throws<ArgumentException>(() => new AutomationServer(IPAddress.Parse(address), 0, runner));
        Assert.Contains("loopback", ex.Message);
    }

    private sealed class Client : IDisposable
    {
        private readonly TcpClient tcp = new();
        private readonly NetworkStream stream;
        /// <summary>
        /// One reader serves the whole connection because it reads ahead: when two answers arrive
        /// together, a new reader for each line would lose the second.
        /// </summary>
        private readonly StreamReader reader;

        public Client(IPEndPoint at)
        {
            Assert.Equal(IPAddress.Loopback, at.Address);
            tcp.Connect(at);
            stream = tcp.GetStream();
            reader = new StreamReader(stream, Encoding.UTF8);
        }

        public void Send(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
        }

        /// <summary>
        /// Gives null once the server has closed the connection, and throws when no line comes
        /// within 20 seconds, so a lost answer cannot hang the test.
        /// </summary>
        public async Task<string?> ReadLine()
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            return await reader.ReadLineAsync(cts.Token);
        }

        public async Task<JsonObject> Ask(string command)
        {
            Send(command + "\n");
            var line = await ReadLine() ?? throw new IOException($"the connection closed instead of answering '{command}'");
            return JsonNode.Parse(line)!.AsObject();
        }

        public void Dispose() => tcp.Dispose();
    }

    /// <summary>Runs the client while the game steps frames here, as the main thread would.</summary>
    private T WhileTheGameRuns<T>(Func<Task<T>> client)
    {
        // The client goes to the thread pool because its answers depend on the frames stepped
        // below. The loop allows 20000 frames with a sleep of about 1 ms or more after each, so at
        // least some 20 seconds. A client that throws also completes its task, and GetResult then
        // rethrows its own exception rather than an AggregateException.
        var task = Task.Run(client);
        for (int i = 0; i < 20000 && !task.IsCompleted; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the client got no answers");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits without stepping any frames, for an answer that has to come from the closing alone.
    /// </summary>
    private static T Finished<T>(Task<T> task)
    {
        Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20)), "no answer came");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void OneCommandALineOneAnswerALineAndAMalformedCommandDoesNotStopTheGame()
    {
        var answers = WhileTheGameRuns(async () =>
        {
            using var c = new Client(server.EndPoint);
            var list = new List<JsonObject>
            {
                await c.Ask("bogus command"),
                await c.Ask("click \"btnStart"),
                await c.Ask("get System.IO.File.Exists"),
                await c.Ask("click btnStart"),
                await c.Ask("wait-scene autoMenu 5"),
                await c.Ask("text lblGreeting"),
            };
            // Two commands in one packet, answered in order; CRLF line ends work too.
            c.Send("set AutomationProbe.counter 4\r\nget AutomationProbe.counter\r\n");
            list.Add(JsonNode.Parse((await c.ReadLine())!)!.AsObject());
            list.Add(JsonNode.Parse((await c.ReadLine())!)!.AsObject());
            list.Add(await c.Ask("quit"));
            return list;
        });
        // The first three are an unknown command, an unclosed quote and a name outside the allowed
        // assemblies. The successes after them show that the same connection goes on working.
        Assert.All(answers.Take(3), a => Assert.False(a["ok"]!.GetValue<bool>()));
        Assert.Contains("unknown command 'bogus'", answers[0]["error"]!.GetValue<string>());
        Assert.All(answers.Skip(3), a => Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString()));
        Assert.Equal("Hello rider", answers[5]["text"]!.GetValue<string>());
        // Index 7 is the get: the six Ask calls in the initializer fill 0 to 5, and the packet
        // with two commands fills 6 and 7.
        Assert.Equal(4, answers[7]["value"]!.GetValue<int>());
        Assert.Equal(MenuScene, SceneManager.GetActiveScene().name);
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// A null answerPart means the connection closes without an answer; otherwise one error line
    /// comes before it closes. The set and quit commands inside the payloads must have no effect.
    /// </summary>
    [Theory]
    [InlineData("POST / HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: text/plain\r\n\r\nset AutomationProbe.counter 9\nquit\n", null)]
    [InlineData("GET /?set%20AutomationProbe.counter%209 HTTP/1.1\r\n", null)]
    [InlineData("too long", "longer than")]
    public void AWebRequestOrAnEndlessLineIsNotRun(string payload, string? answerPart)
    {
        // An attribute argument has to be a constant, so a marker is passed and the line, 10
        // characters over the limit, is built here.
        if (payload == "too long") payload = new string('x', AutomationServer.MaxLineBytes + 10) + "\nquit\n";
        var (first, second) = WhileTheGameRuns(async () =>
        {
            using var c = new Client(server.EndPoint);
            c.Send(payload);
            return (await c.ReadLine(), await c.ReadLine());
        });
        if (answerPart == null) Assert.Null(first);
        else Assert.Contains(answerPart, JsonNode.Parse(first!)!["error"]!.GetValue<string>());
        Assert.Null(second);
        Assert.Equal(0, AutomationProbe.counter);
        Assert.False(Application.QuitRequested);

        // The game and the socket carry on for the next client.
        var scene = WhileTheGameRuns(async () =>
        {
            using var c = new Client(server.EndPoint);
            return await c.Ask("scene");
        });
        Assert.Equal(TitleScene, scene["scene"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("wait-real 1e308", "at most 3600")]
    [InlineData("wait 3601", "at most 3600")]
    [InlineData("wait-scene menuScene 1e9", "at most 3600")]
    [InlineData("wait-until scene == x 86400", "at most 3600")]
    [InlineData("wait-frames 2000000000", "at most 216000")]
    public void AnEndlessWaitIsRefusedAtOnce(string command, string why)
    {
        var answer = WhileTheGameRuns(async () =>
        {
            using var c = new Client(server.EndPoint);
            return await c.Ask(command);
        });
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.Contains(why, answer["error"]!.GetValue<string>());
    }

    [Fact]
    public void ClientsThatLeaveMidCommandHaveTheirCommandsCancelledAndTheirSlotsFreed()
    {
        using var log = Debug.Capture();
        // Every slot taken by a client that asks for a long wait and goes away without its answer.
        var leavers = Enumerable.Range(0, AutomationServer.MaxConnections).Select(_ => new Client(server.EndPoint)).ToList();
        foreach (var c in leavers) c.Send("wait 3000\n");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Ends as soon as one wait has reached the runner; the others may still be on their way.
        while (runner.Idle && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.False(runner.Idle, "the waits never reached the game");
        foreach (var c in leavers) c.Dispose();
        deadline = DateTime.UtcNow.AddSeconds(20);
        while (!runner.Idle && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(runner.Idle, "the waits of the clients that left are still running");
        // Leaves time for the connections themselves to end, since an idle runner speaks only for
        // the commands.
        Thread.Sleep(300);

        // The next client is served at once: the waits were stopped and no slot is held by a dead connection.
        var scene = WhileTheGameRuns(async () =>
        {
            using var c = new Client(server.EndPoint);
            return await c.Ask("scene");
        });
        Assert.True(scene["ok"]!.GetValue<bool>(), scene.ToJsonString());
        Assert.True(log.ContainsPart("'wait 3000' was cancelled"));
    }

    [Fact]
    public void ACommandStillRunningWhenTheGameClosesIsAnsweredWithAnError()
    {
        var c = new Client(server.EndPoint);
        try
        {
            var answer = Task.Run(() => c.Ask("wait 1000"));
            // The command crosses a real socket: wait on the wall clock, not a frame count, for it to arrive.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (runner.Idle && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(1);
            }
            Assert.False(runner.Idle, "the command never reached the game");
            host.StepFrames(3);
            // The answer is checked only after both are closed, so the error has to be sent before
            // the connection goes down.
            runner.Close();
            server.Dispose();
            Assert.Equal("the game closed before 'wait 1000' finished", Finished(answer)["error"]!.GetValue<string>());
        }
        finally
        {
            // The client stays open until its answer is read: one that leaves early has its
            // command cancelled, as in the test above.
            c.Dispose();
        }
    }
}
