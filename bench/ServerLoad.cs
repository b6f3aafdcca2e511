/*
 * Starts the platform server as a child process, drives it with simulated clients and prints
 * throughput, latency, errors and resident memory. Run reads the options and blocks on RunAsync,
 * which holds the whole sequence: wait for the settings file, take addresses and keys from it,
 * sign the clients in, fill one stream with comments, run the timed load, then post the large
 * bodies. The order matters because Pick builds requests from the tokens, users and streams that
 * sign-in stored by client index. Client tasks add their results to two shared Minute tallies
 * under a lock. The server is killed and its directory deleted even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace RozOvudu.Bench;

/// <summary>
/// Load on the local platform server, run as its own process on loopback: 200 signed-in clients
/// making the requests a running game makes, for two minutes, with throughput, p99 and errors
/// given per minute; then the server's resident memory before and after 200 bodies of 1 MB.
///   dotnet run -c Release --project bench -- server-load [--clients N] [--seconds S]
/// </summary>
public static class ServerLoad
{
    /// <summary>
    /// Larger values are cut to these limits: --clients 2000 becomes 500, and --seconds 900 becomes
    /// 600 for each of the two periods, 20 minutes of load in all.
    /// </summary>
    private const int MaxClients = 500;
    private const int MaxSeconds = 600;

    public static int Run(string[] args)
    {
        // The seconds are the length of one period, and two are run, so the default load lasts 120
        // s.
        int clients = 200, seconds = 60;
        // Stops one short of the end because an option reads the argument after it. A last
        // argument of --clients with no value is therefore ignored, while a value that is not a
        // number throws.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--clients") clients = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, MaxClients);
            if (args[i] == "--seconds") seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 5, MaxSeconds);
        }
        return RunAsync(clients, seconds).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Tally of one load period, which lasts the chosen number of seconds and not always a minute.
    /// Client tasks must lock the instance to write; the report reads it without a lock because
    /// they have all ended by then.
    /// </summary>
    private sealed class Minute
    {
        public readonly List<double> Latencies = new();
        public int Errors;
        /// <summary>
        /// Keyed by status code and a path segment, or by exception type name; the counts add up to
        /// Errors.
        /// </summary>
        public readonly Dictionary<string, int> ErrorKinds = new();
    }

    /// <summary>
    /// Returns 0 once the report is printed. Refused requests during the load are only counted, but
    /// a failure in the preparation leaves as an exception, after the clean-up.
    /// </summary>
    private static async Task<int> RunAsync(int clients, int seconds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "server-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var settingsFile = Path.Combine(dataDir, "settings.json");
        var serverDll = Path.Combine(AppContext.BaseDirectory, "RozOvudu.PlatformServer.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose free ports, so the real addresses are known only from the
        // settings file.
        foreach (var a in new[] { serverDll, "--urls", "http://127.0.0.1:0;http://127.0.0.2:0;http://127.0.0.3:0;http://127.0.0.4:0;http://127.0.0.5:0",
                     "--data-dir", Path.Combine(dataDir, "data"), "--settings-out", settingsFile, "--quiet" })
            psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // The output is read and dropped: with no reader the redirected pipe could fill up and
        // block the server.
        proc.OutputDataReceived += (_, _) => { };
        proc.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // The file's appearance with some content is the sign that the server is up. The wait
            // ends early if the process exits, and after 60 s in any case.
            while (!File.Exists(settingsFile) || new FileInfo(settingsFile).Length == 0)
            {
                if (DateTime.UtcNow > deadline || proc.HasExited) throw new InvalidOperationException("the server did not start");
                await Task.Delay(100);
            }
            // A file that is no longer empty may still be in the middle of being written, so
            // parsing waits a little longer.
            await Task.Delay(200);
            var settings = JsonNode.Parse(await File.ReadAllTextAsync(settingsFile))!;
            var t = settings["staging"]!;
            string Root(string key) => new Uri(t[key]!.GetValue<string>()).GetLeftPart(UriPartial.Authority);
            var live = Root("liveApi");
            var community = Root("community");
            var services = Root("analytics");
            var configUrl = t["remoteConfig"]!.GetValue<string>() + "/rozovudu-desktop.json";
            // Checked before the first request goes out, so the load cannot reach another machine
            // whatever the settings say.
            foreach (var r in new[] { live, community, services, configUrl })
                if (!new Uri(r).IsLoopback) throw new InvalidOperationException("only a loopback server is loaded: " + r);
            var apiKey = settings["liveApiKey"]!.GetValue<string>();

            // Each client has one request in flight, so 200 clients with a limit of 216
            // connections never queue for one, which would add to the measured latency.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients + 16, PooledConnectionLifetime = TimeSpan.FromMinutes(10), UseProxy = false };
            using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
            var cp = JsonNode.Parse(await http.GetStringAsync(configUrl))!["zelkoConfig"]!["communityParams"]!;

            // Sign every client in and give each a live stream of its own; one busy stream holds a long chat.
            var tokens = new string[clients];
            var users = new string[clients];
            var streams = new string[clients];
            // Each worker writes only slot i of the three arrays, so they need no lock. Within a
            // client the order is fixed: the token is needed to ask for the user id, and both go
            // into the stream request.
            await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
            {
                var req = new HttpRequestMessage(HttpMethod.Post, community + "/api/v2/users/auth/token")
                {
                    Content = Json($$"""{"fingerprint":"ad-{{i}}","identities":[{"provider":"rozovudu-desktop","identityType":"RAVIDO_SDK","identityValue":"load-{{i}}"}]}"""),
                };
                req.Headers.Add("clientId", cp["clientId"]!.GetValue<string>());
                req.Headers.Add("clientSecret", cp["clientSecret"]!.GetValue<string>());
                req.Headers.Add("communityId", cp["communityId"]!.GetValue<string>());
                tokens[i] = (await Read(http, req))["token"]!.GetValue<string>();
                users[i] = (await Read(http, User(HttpMethod.Get, community + "/api/v2/users/details", tokens[i], apiKey)))["userId"]!.GetValue<string>();
                var add = User(HttpMethod.Post, live + "/api/v2/livesdk/addstream", tokens[i], apiKey);
                // In these $$ strings a single brace is plain JSON and a doubled one inserts a
                // value.
                add.Content = Json($$"""{"streamTitle":"load {{i}}","channelName":"load-{{i}}","isLive":true,"gameid":"rozovudu-desktop","userId":"{{users[i]}}"}""");
                streams[i] = (await Read(http, add))["streamId"]!.GetValue<string>();
            });
            // The first client's stream gets the long chat, which all clients then read in step 3
            // of Pick.
            var busy = streams[0];
            // 23 batches of 100 make 2,300 comments. Batch 2 with k = 5 gets id 205, so no id
            // repeats across batches.
            for (int batch = 0; batch < 23; batch++)
            {
                var sb = new StringBuilder("[");
                for (int k = 0; k < 100; k++)
                    sb.Append(k == 0 ? "" : ",").Append($$"""{"commentId":"{{batch * 100 + k}}","chatType":22,"streamId":"{{busy}}","commentContents":"comment number {{batch * 100 + k}} on the busy stream","timeStamp":"{{k * 1000}}","userName":"rider","userId":"{{users[0]}}","profilepicurl":""}""");
                var add = User(HttpMethod.Post, live + "/api/v1/livesdk/addComments", tokens[0], apiKey);
                add.Content = Json(sb.Append(']').ToString());
                (await http.SendAsync(add)).EnsureSuccessStatusCode();
            }

            // Taken after sign-in and the chat fill, so their memory is part of the starting
            // figure and not of the growth.
            long rssStart = Rss(proc.Id);
            Console.WriteLine($"server pid {proc.Id}, {clients} clients signed in, resident {Mb(rssStart)} MB");

            // The load: what a running game asks for, in a fixed mix, for two periods of the given length.
            var minutes = new[] { new Minute(), new Minute() };
            var started = Stopwatch.StartNew();
            var total = TimeSpan.FromSeconds(seconds * 2);
            // Each client sends its next request only when the last one has ended, so at most one
            // per client is in flight and a slower server also lowers the request rate.
            await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
            {
                // Seeding with the client index makes each client draw the same numbers in every
                // run.
                var rng = new Random(i);
                int step = 0;
                while (started.Elapsed < total)
                {
                    var req = Pick(step++, i, rng);
                    var t0 = started.Elapsed;
                    string? error = null;
                    try
                    {
                        using var res = await http.SendAsync(req);
                        // Reading the whole body here makes the latency cover the full answer and
                        // not just its headers.
                        await res.Content.ReadAsByteArrayAsync();
                        // The path splits into an empty piece, then api, then the piece used here:
                        // a 503 from /api/v2/users/details is counted as "503 v2".
                        if (!res.IsSuccessStatusCode) error = ((int)res.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + req.RequestUri!.AbsolutePath.Split('/').Skip(2).FirstOrDefault();
                    }
                    catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // A timeout or broken connection is counted like a refused request, and
                        // the client carries on.
                        error = ex.GetType().Name;
                    }
                    // A request belongs to the period in which it started: with 60 s periods, one
                    // sent at 59.9 s and answered at 61 s counts in the first. Min covers a start
                    // just after the loop's last check, where 120.0 / 60 would give index 2.
                    var m = minutes[Math.Min(1, (int)(t0.TotalSeconds / seconds))];
                    lock (m)
                    {
                        // Failed requests are added too, so they are part of the percentiles and
                        // of the requests per second.
                        m.Latencies.Add((started.Elapsed - t0).TotalMilliseconds);
                        if (error != null)
                        {
                            m.Errors++;
                            m.ErrorKinds[error] = m.ErrorKinds.GetValueOrDefault(error) + 1;
                        }
                    }
                }
            })));

            for (int k = 0; k < 2; k++)
            {
                var m = minutes[k];
                m.Latencies.Sort();
                // Indexes into the sorted list: of 1,000 latencies, p50 is at index 500 and p99 at
                // index 990.
                double p50 = m.Latencies[m.Latencies.Count / 2], p99 = m.Latencies[(int)(m.Latencies.Count * 0.99)];
                Console.WriteLine($"period {k + 1} ({seconds} s): {m.Latencies.Count / (double)seconds:F0} requests/s, p50 {p50:F1} ms, p99 {p99:F1} ms, errors {m.Errors}" +
                                  (m.Errors > 0 ? " (" + string.Join(", ", m.ErrorKinds.Select(e => e.Key + " x" + e.Value)) + ")" : ""));
            }
            long rssAfterLoad = Rss(proc.Id);

            // Memory: 200 bodies of 1 MB, the way a client would send them (game status documents).
            var big = "{\"status\":\"" + new string('x', 1024 * 1024 - 64) + "\"}";
            int bigErrors = 0;
            // Each body is 1,048,512 letters and 13 characters of JSON around them, 51 bytes short
            // of 1,048,576. Up to 20 are sent at once.
            await Parallel.ForEachAsync(Enumerable.Range(0, 200), new ParallelOptions { MaxDegreeOfParallelism = 20 }, async (i, _) =>
            {
                // The remainder reuses clients when there are fewer than 200: with 50, body 60 is
                // sent as client 10.
                var req = User(HttpMethod.Post, community + "/api/community/" + cp["communityId"]!.GetValue<string>() + "/update-game-status", tokens[i % clients], apiKey);
                req.Content = Json(big);
                using var res = await http.SendAsync(req);
                if (!res.IsSuccessStatusCode) Interlocked.Increment(ref bigErrors);
            });
            long rssAfterBodies = Rss(proc.Id);
            // The pause shows how much of the memory the server gives back once the bodies are
            // done.
            await Task.Delay(TimeSpan.FromSeconds(10));
            long rssSettled = Rss(proc.Id);
            Console.WriteLine($"resident memory: {Mb(rssStart)} MB at start, {Mb(rssAfterLoad)} MB after the load, {Mb(rssAfterBodies)} MB after 200 bodies of 1 MB ({bigErrors} refused), {Mb(rssSettled)} MB 10 s later");
            return 0;

            // Builds the request for a client's step from a cycle of ten, seven GETs and three
            // POSTs; step 13 is case 3. It makes a new message each time because HttpClient
            // refuses to send the same one twice.
            HttpRequestMessage Pick(int step, int i, Random rng)
            {
                var token = tokens[i];
                switch (step % 10)
                {
                    case 0: return new HttpRequestMessage(HttpMethod.Get, configUrl);
                    case 1:
                    case 6: return User(HttpMethod.Get, live + "/api/v1/livesdk/getstreams/rozovudu-desktop", token, apiKey);
                    // Reads the stream of a random client, while the POSTs below write to the
                    // client's own stream.
                    case 2: return User(HttpMethod.Get, live + "/api/v1/livesdk/getstream/" + streams[rng.Next(clients)], token, apiKey);
                    case 3: return User(HttpMethod.Get, live + "/api/v1/livesdk/getcomments/" + busy, token, apiKey);
                    case 4:
                        var ping = User(HttpMethod.Post, live + "/api/v1/livesdk/updatestream", token, apiKey);
                        ping.Content = Json($$"""{"streamId":"{{streams[i]}}","isLive":true,"viewCount":{{rng.Next(100)}}}""");
                        return ping;
                    case 5:
                        var chat = User(HttpMethod.Post, live + "/api/v1/livesdk/addComments", token, apiKey);
                        // The step number serves as comment id, so one client's comments get 5,
                        // 15, 25 and so on, without repeats.
                        chat.Content = Json($$"""[{"commentId":"{{step}}","chatType":22,"streamId":"{{streams[i]}}","commentContents":"gg","timeStamp":"{{step}}","userName":"r","userId":"{{users[i]}}","profilepicurl":""}]""");
                        return chat;
                    case 7:
                        var track = User(HttpMethod.Post, services + "/api/v0/ravido/load-" + i, token, apiKey);
                        track.Content = Json("""{"events":[{"name":"ride_end","value":"1"}]}""");
                        return track;
                    case 8: return User(HttpMethod.Get, live + "/api/v1/liveapi/rtc/token/load-" + i + "?expiryDurationInSecs=3600&role=2&channel=load-" + i, token, apiKey);
                    default: return User(HttpMethod.Get, community + "/api/v2/users/details", token, apiKey);
                }
            }
        }
        finally
        {
            try
            {
                proc.Kill(entireProcessTree: true);
                // Waits for the process to end so that it no longer holds files in the directory
                // deleted next. If it cannot be killed because it was never running, the exception
                // is ignored.
                proc.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            try
            {
                // A directory that cannot be deleted stays in the temp folder and does not hide
                // the result or an earlier exception.
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Builds a request as a signed-in client, so the token must already have been fetched. It is
    /// sent under two header names, beside the API key.
    /// </summary>
    private static HttpRequestMessage User(HttpMethod method, string url, string token, string apiKey)
    {
        var req = new HttpRequestMessage(method, url);
        req.Headers.Add("x-api-key", apiKey);
        req.Headers.Add("ravido-sdk", "3");
        req.Headers.Add("X-User-Token", "Bearer " + token);
        req.Headers.Add("auth", "Bearer " + token);
        return req;
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Used while preparing the load, where a failure must end the run. Any status but 200, even
    /// 204, throws with the address, status and body.
    /// </summary>
    private static async Task<JsonNode> Read(HttpClient http, HttpRequestMessage req)
    {
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        if (res.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException(req.RequestUri + ": " + (int)res.StatusCode + " " + text);
        return JsonNode.Parse(text)!;
    }

    /// <summary>Resident memory of a process in bytes (Linux).</summary>
    private static long Rss(int pid)
    {
        // A line "VmRSS:   51200 kB" loses its six-character label, is trimmed and cut at the
        // space, and 51200 times 1024 gives 52,428,800 bytes. Without such a line the result is 0.
        foreach (var line in File.ReadLines("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    /// <summary>
    /// Whole megabytes, rounded down: 1,900,000 bytes give 1.
    /// </summary>
    private static long Mb(long bytes) => bytes / (1024 * 1024);
}
