using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;
using RozOvudu.Engine;

namespace RozOvudu.Platform.WebView;

/// <summary>
/// Pages shown by the machine's own Chromium, run headless and driven over its DevTools protocol. One
/// browser serves every view of the process; it starts with the first page, with an empty profile of
/// its own under the data folder, and is never downloaded: the browser is found on PATH or named by
/// the ROZOVUDU_BROWSER variable.
/// </summary>
public sealed class ChromiumWebViewEngine : IWebViewEngine
{
    public const string BrowserVariable = "ROZOVUDU_BROWSER";
    private static readonly string[] Names = { "chromium", "chromium-browser", "google-chrome", "google-chrome-stable" };

    private readonly string executable;
    private Task<IBrowser>? browser;
    private string? profile;

    private ChromiumWebViewEngine(string executable) => this.executable = executable;

    public bool Available => true;
    public string UnavailableReason => "";
    public string Executable => executable;

    /// <summary>Set while the game quits: a browser that goes away then is not started again.</summary>
    internal bool Closing { get; private set; }

    private static ChromiumWebViewEngine? shared;

    /// <summary>The process's browser, or the no-browser stand-in when none is on this machine.</summary>
    public static IWebViewEngine CreateDefault()
    {
        if (shared != null) return shared;
        var path = FindBrowser();
        if (path == null)
        {
            var reason = "no Chromium browser found on PATH (install chromium or set " + BrowserVariable + " to its path)";
            Debug.LogWarning("[WebView] " + reason);
            return new NoBrowserWebViewEngine(reason);
        }
        return shared = new ChromiumWebViewEngine(path);
    }

    /// <summary>The browser named by the setting when that file exists, else the first Chromium on PATH.</summary>
    public static string? FindBrowser()
    {
        var named = Environment.GetEnvironmentVariable(BrowserVariable);
        if (!string.IsNullOrWhiteSpace(named)) return File.Exists(named) ? Path.GetFullPath(named) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in Names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public IWebViewSession Open(IWebViewSessionEvents events, WebViewSessionOptions options)
    {
        // A page opened after a quit belongs to a game that runs again (a test's next run in the same process).
        Closing = false;
        return new ChromiumSession(this, events, options);
    }

    internal Task<IBrowser> Browser()
    {
        var b = browser;
        if (b != null && !(b.IsCompleted && (b.IsFaulted || b.IsCanceled || b.Result.IsClosed))) return b;
        return browser = Launch();
    }

    private async Task<IBrowser> Launch()
    {
        profile = Path.Combine(DataFolder.Path, "webview", "profile-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(profile);
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--hide-scrollbars", "--mute-audio",
        };
        if (RunningAsRoot()) args.Add("--no-sandbox");
        InGameWebView.Log(WebViewLogLevel.Info, "starting " + executable);
        var launched = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            UserDataDir = profile,
            Args = args.ToArray(),
            DefaultViewport = null,
            Timeout = 30000,
            // A command to a page that has just died may never be answered.
            ProtocolTimeout = 15000,
            // Over a pipe the browser ends with the game, even one that is killed.
            Pipe = true,
            // An address of a scheme the browser does not know must never start a program of the desktop.
            Env = { ["BROWSER"] = "true" },
        }).ConfigureAwait(false);
        var dir = profile;
        launched.Disconnected += (_, _) => TryDelete(dir);
        Application.quitting += () =>
        {
            Closing = true;
            Close(launched);
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Closing = true;
            Close(launched);
        };
        return launched;
    }

    private static void Close(IBrowser b)
    {
        try
        {
            if (!b.IsClosed) b.CloseAsync().Wait(TimeSpan.FromSeconds(3));
        }
        catch (Exception ex) when (ex is AggregateException or PuppeteerException or ObjectDisposedException)
        {
            // The browser is gone already.
        }
        try
        {
            var process = b.Process;
            if (process is { HasExited: false }) process.Kill(true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Nothing left to end.
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The browser may still hold a file for a moment; the folder is per run, so it does no harm.
        }
    }

    private static bool RunningAsRoot() => OperatingSystem.IsLinux() && Environment.UserName == "root";
}

/// <summary>
/// One page of the browser. Commands run one at a time in the order they were given, off the main
/// thread; everything the page reports is posted back to the main thread.
/// </summary>
internal sealed class ChromiumSession : IWebViewSession
{
    private readonly ChromiumWebViewEngine engine;
    private readonly IWebViewSessionEvents events;
    private readonly WebViewSessionOptions options;
    private readonly Channel<Func<Task>> work = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private IPage? page;
    private string mainFrame = "";
    private string mainRequest = "";

    private int lastStatus;
    private string lastUrl = "";
    private bool lastFailed;
    private volatile bool visible;
    private int capturing;
    private volatile bool disposed;
    private string? startError;

    /// <summary>Pictures a second while the view shows.</summary>
    public const int PicturesPerSecond = 6;

    public ChromiumSession(ChromiumWebViewEngine engine, IWebViewSessionEvents events, WebViewSessionOptions options)
    {
        this.engine = engine;
        this.events = events;
        this.options = options;
        _ = Task.Run(Run);
        _ = Task.Run(CaptureLoop);
    }

    private async Task Run()
    {
        await Live().ConfigureAwait(false);
        while (!disposed)
        {
            Func<Task> op;
            try
            {
                op = await work.Reader.ReadAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            try
            {
                // A command under way when its page is lost is left behind, so the reload gets through.
                var signal = lostSignal.Task;
                var t = op();
                if (signal.IsCompleted) await t.ConfigureAwait(false);
                else if (await Task.WhenAny(t, signal).ConfigureAwait(false) == t) await t.ConfigureAwait(false);
                else _ = t.ContinueWith(x => _ = x.Exception, TaskScheduler.Default);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                InGameWebView.Log(WebViewLogLevel.Warning, "page command failed: " + ex.Message);
            }
        }
        if (page != null) await ClosePage(page).ConfigureAwait(false);
    }

    public const int NoStartCode = -1001;

    /// <summary>
    /// The page, opened again (in a browser started again if need be) when it was closed or the
    /// browser went away; null when that fails, with the reason in <see cref="startError"/>.
    /// </summary>
    private async Task<IPage?> Live()
    {
        if (page != null && !page.IsClosed) return page;
        if (disposed || engine.Closing) return null;
        try
        {
            page = await Open().ConfigureAwait(false);
            startError = null;
            if (lastViewport is var (w, h, k) && w > 0) await page.SetViewportAsync(new ViewPortOptions { Width = w, Height = h, DeviceScaleFactor = k }).ConfigureAwait(false);
            if (lastBackground is { } c) await page.Client.SendAsync("Emulation.setDefaultBackgroundColorOverride", BackgroundArgs(c)).ConfigureAwait(false);
            return page;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Commands still get their answers: loads report this, scripts answer "no page".
            startError = "the browser did not start: " + ex.Message;
            InGameWebView.Log(WebViewLogLevel.Error, startError);
            return null;
        }
    }

    private IPage? reportedGone;
    private volatile bool lost;
    private volatile TaskCompletionSource lostSignal = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>One report for each loss of a page, however many of the browser's signs of it arrive.</summary>
    private void Gone(IPage which, string why)
    {
        if (disposed || engine.Closing || Interlocked.Exchange(ref reportedGone, which) == which) return;
        lost = true;
        lostSignal.TrySetResult();
        InGameWebView.Log(WebViewLogLevel.Error, why);
        Post(events.ContentProcessTerminated);
    }

    private string requested = "";
    private (int w, int h, double k) lastViewport;
    private Color? lastBackground;

    private async Task<IPage> Open()
    {
        var b = await engine.Browser().ConfigureAwait(false);
        var p = await b.NewPageAsync().ConfigureAwait(false);
        lostSignal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A picture left waiting on the lost page must not hold back those of the new one.
        Interlocked.Exchange(ref capturing, 0);
        b.Disconnected += (_, _) => Gone(p, "the browser went away");
        mainFrame = p.MainFrame.Id;
        var client = p.Client;
        client.MessageReceived += OnProtocol;
        p.Error += (_, e) => Gone(p, "page content process ended: " + e.Error);
        p.Close += (_, _) => Gone(p, "the page was closed by the browser");
        p.Console += (_, e) =>
        {
            if (InGameWebView.contentDebugging) InGameWebView.Log(WebViewLogLevel.Info, "page console " + e.Message.Type + ": " + e.Message.Text);
        };
        await client.SendAsync("Page.enable").ConfigureAwait(false);
        await client.SendAsync("Network.enable").ConfigureAwait(false);
        // Message addresses are caught in the page before they become navigations: a page whose own
        // frame started a navigation that the browser then drops can stop taking input. The catcher
        // lives in a world of its own, so the page never sees its reporting function.
        await client.SendAsync("Runtime.addBinding", new Dictionary<string, object> { ["name"] = BindingName, ["executionContextName"] = WorldName }).ConfigureAwait(false);
        await client.SendAsync("Page.addScriptToEvaluateOnNewDocument", new Dictionary<string, object>
        {
            ["source"] = CatcherScript(options.messageScheme), ["worldName"] = WorldName, ["runImmediately"] = true,
        }).ConfigureAwait(false);
        await client.SendAsync("Fetch.enable", new Dictionary<string, object>
        {
            ["patterns"] = new object[] { new Dictionary<string, object> { ["urlPattern"] = "*", ["resourceType"] = "Document", ["requestStage"] = "Request" } },
        }).ConfigureAwait(false);
        return p;
    }

    private const string BindingName = "__webViewMessage";
    private const string WorldName = "webViewMessages";

    /// <summary>Reports and cancels navigations to the scheme that the page could also cancel itself.</summary>
    private static string CatcherScript(string scheme) =>
        "(function () { if (!window.navigation) return; var p = " + JsonSerializer.Serialize(scheme.ToLowerInvariant() + ":") + ";" +
        " navigation.addEventListener('navigate', function (e) { var u = e.destination.url;" +
        " if (u.slice(0, p.length).toLowerCase() !== p || !e.cancelable) return; e.preventDefault(); " + BindingName + "(JSON.stringify({ type: 'webViewMessage', url: u, origin: location.origin })); }); })();";

    private void OnProtocol(object? sender, MessageEventArgs e)
    {
        try
        {
            Handle(e.MessageID, e.MessageData);
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException or JsonException)
        {
            InGameWebView.Log(WebViewLogLevel.Warning, "unreadable browser event " + e.MessageID + ": " + ex.Message);
        }
    }

    private void Handle(string id, JsonElement d)
    {
        switch (id)
        {
            case "Inspector.targetCrashed":
                if (page != null) Gone(page, "page content process ended");
                break;
            case "Runtime.bindingCalled":
            {
                if (Str(d, "name") != BindingName) break;
                // The payload is an object, as the driver library expects of every binding call.
                using var payload = JsonDocument.Parse(Str(d, "payload"));
                // The catcher runs in each frame's own world, so the origin it names is that frame's
                // real one: a page cannot forge it, and a frame of another site is told apart.
                var url = Str(payload.RootElement, "url");
                var origin = Str(payload.RootElement, "origin");
                if (IsMessage(url)) Post(() => events.MessageAddress(url, origin));
                break;
            }
            case "Page.frameRequestedNavigation":
            {
                // Which document asked for this navigation is not reported here (another frame may
                // have started it), so its sender is unknown.
                var url = Str(d, "url");
                if (IsMessage(url)) Post(() => events.MessageAddress(url, ""));
                break;
            }
            case "Fetch.requestPaused":
            {
                var requestId = Str(d, "requestId");
                var url = d.GetProperty("request").GetProperty("url").GetString() ?? "";
                bool allowed = Uri.TryCreate(url, UriKind.Absolute, out var uri) && !IsMessage(url) && options.mayLoad(uri);
                var client = page?.Client;
                if (client == null) break;
                if (allowed)
                {
                    _ = Send(client, "Fetch.continueRequest", new Dictionary<string, object> { ["requestId"] = requestId });
                }
                else
                {
                    if (!IsMessage(url)) InGameWebView.Log(WebViewLogLevel.Warning, "blocked a page outside the allowed hosts: " + (uri?.GetLeftPart(UriPartial.Path) ?? "(not an address)"));
                    _ = Send(client, "Fetch.failRequest", new Dictionary<string, object> { ["requestId"] = requestId, ["errorReason"] = "Aborted" });
                }
                break;
            }
            case "Network.requestWillBeSent":
            {
                if (Str(d, "type") != "Document" || Str(d, "frameId") != mainFrame) break;
                var url = d.GetProperty("request").GetProperty("url").GetString() ?? "";
                if (IsMessage(url)) break;
                mainRequest = Str(d, "requestId");
                lastFailed = false;
                lastStatus = 0;
                lastUrl = url;
                Post(() => events.PageStarted(url));
                break;
            }
            case "Network.responseReceived":
            {
                if (Str(d, "requestId") != mainRequest) break;
                var r = d.GetProperty("response");
                lastStatus = r.GetProperty("status").GetInt32();
                lastUrl = r.GetProperty("url").GetString() ?? lastUrl;
                break;
            }
            case "Network.loadingFailed":
            {
                if (Str(d, "requestId") != mainRequest) break;
                bool canceled = d.TryGetProperty("canceled", out var c) && c.ValueKind == JsonValueKind.True;
                if (canceled) break;
                lastFailed = true;
                var text = Str(d, "errorText");
                var url = lastUrl;
                Post(() => events.PageFailed(ErrorCode(text), text, url));
                break;
            }
            case "Page.loadEventFired":
            {
                Interlocked.Exchange(ref reportedGone, null);
                if (lastFailed) break;
                int status = lastStatus == 0 ? 200 : lastStatus;
                var url = lastUrl;
                Post(() => events.PageFinished(status, url));
                RequestPicture();
                break;
            }
        }
    }

    private static string Str(JsonElement d, string key) => d.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>Network failures as a small negative code, as browsers number them.</summary>
    private static int ErrorCode(string text) => text switch
    {
        "net::ERR_BLOCKED_BY_CLIENT" => -20,
        "net::ERR_CONNECTION_REFUSED" => -102,
        "net::ERR_NAME_NOT_RESOLVED" => -105,
        "net::ERR_TIMED_OUT" => -7,
        _ => -2,
    };

    private bool IsMessage(string url) => url.StartsWith(options.messageScheme + ":", StringComparison.OrdinalIgnoreCase);

    private void Post(Action a) => MainThread.Post(() =>
    {
        if (!disposed) a();
    });

    private static async Task Send(ICDPSession client, string method, Dictionary<string, object> args)
    {
        try
        {
            await client.SendAsync(method, args).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            InGameWebView.Log(WebViewLogLevel.Debug, method + ": " + ex.Message);
        }
    }

    private void Enqueue(Func<IPage, Task> op)
    {
        if (disposed) return;
        work.Writer.TryWrite(async () =>
        {
            var p = await Live().ConfigureAwait(false);
            if (p != null) await op(p).ConfigureAwait(false);
        });
    }

    public void Load(string url)
    {
        requested = url;
        Navigate(url, false);
    }

    /// <summary>A page opened again has nothing to reload, so it is sent to the address last asked for.</summary>
    public void Reload() => Navigate(requested, true);

    private void Navigate(string url, bool reload)
    {
        if (disposed) return;
        work.Writer.TryWrite(async () =>
        {
            if (lost)
            {
                // A crashed page does not always take a reload; a new page in its place always loads.
                lost = false;
                var old = page;
                page = null;
                if (old != null) _ = ClosePage(old);
            }
            bool fresh = page == null || page.IsClosed;
            var p = await Live().ConfigureAwait(false);
            if (p == null)
            {
                var reason = startError ?? "the page is closed";
                Post(() => events.PageFailed(NoStartCode, reason, url));
                return;
            }
            if (reload && !fresh) await p.Client.SendAsync("Page.reload", new Dictionary<string, object>()).ConfigureAwait(false);
            else if (url.Length > 0) await p.Client.SendAsync("Page.navigate", new Dictionary<string, object> { ["url"] = url }).ConfigureAwait(false);
        });
    }

    public void Evaluate(string script, Action<WebViewResult>? completion)
    {
        if (disposed) return;
        work.Writer.TryWrite(async () =>
        {
            WebViewResult result;
            var p = await Live().ConfigureAwait(false);
            if (p == null) result = new WebViewResult(WebViewResult.NoPage, startError ?? "no page");
            else
            {
                try
                {
                    var r = await p.Client.SendAsync<JsonElement>("Runtime.evaluate", new Dictionary<string, object>
                    {
                        ["expression"] = script, ["returnByValue"] = true, ["awaitPromise"] = true,
                    }).ConfigureAwait(false);
                    result = Read(r);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    result = new WebViewResult(WebViewResult.NoPage, ex.Message);
                }
            }
            if (completion != null) Post(() => completion(result));
        });
    }

    private static WebViewResult Read(JsonElement r)
    {
        if (r.TryGetProperty("exceptionDetails", out var ex))
        {
            var text = ex.TryGetProperty("exception", out var e) && e.TryGetProperty("description", out var desc) ? desc.GetString() : Str(ex, "text");
            return new WebViewResult(WebViewResult.ScriptError, text ?? "");
        }
        if (!r.TryGetProperty("result", out var res) || !res.TryGetProperty("value", out var v)) return new WebViewResult(WebViewResult.Success, "");
        return new WebViewResult(WebViewResult.Success, v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText());
    }

    public void Resize(int cssWidth, int cssHeight, float deviceScale)
    {
        var size = (Math.Max(1, cssWidth), Math.Max(1, cssHeight), Math.Max(0.25, deviceScale));
        Enqueue(async p =>
        {
            lastViewport = size;
            await p.SetViewportAsync(new ViewPortOptions { Width = size.Item1, Height = size.Item2, DeviceScaleFactor = size.Item3 }).ConfigureAwait(false);
            RequestPicture();
        });
    }

    public void SetVisible(bool show)
    {
        visible = show;
        if (show) RequestPicture();
    }

    public void SetBackground(Color color) =>
        Enqueue(p =>
        {
            lastBackground = color;
            return p.Client.SendAsync("Emulation.setDefaultBackgroundColorOverride", BackgroundArgs(color));
        });

    private static Dictionary<string, object> BackgroundArgs(Color color) => new()
    {
        ["color"] = new Dictionary<string, object>
        {
            ["r"] = (int)Color.ToByte(color.r), ["g"] = (int)Color.ToByte(color.g), ["b"] = (int)Color.ToByte(color.b), ["a"] = Math.Clamp(color.a, 0f, 1f),
        },
    };

    private async Task CaptureLoop()
    {
        while (!disposed)
        {
            try
            {
                await Task.Delay(1000 / PicturesPerSecond, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (visible) RequestPicture();
        }
    }

    /// <summary>At most one picture is waiting at a time, so a slow page never piles them up.</summary>
    private void RequestPicture()
    {
        if (!visible || disposed || Interlocked.Exchange(ref capturing, 1) == 1) return;
        work.Writer.TryWrite(async () =>
        {
            try
            {
                if (page == null || page.IsClosed) return;
                var r = await page.Client.SendAsync<JsonElement>("Page.captureScreenshot", new Dictionary<string, object> { ["format"] = "png" }).ConfigureAwait(false);
                var png = Convert.FromBase64String(r.GetProperty("data").GetString() ?? "");
                Post(() => events.Picture(png));
            }
            finally
            {
                Interlocked.Exchange(ref capturing, 0);
            }
        });
    }

    /// <summary>Ends the page's content process, as a renderer crash would.</summary>
    internal void CrashForTests() => Enqueue(p =>
    {
        _ = Send(p.Client, "Page.crash", new Dictionary<string, object>());
        return Task.CompletedTask;
    });

    public void PointerMove(float x, float y) => Enqueue(p => p.Mouse.MoveAsync((decimal)x, (decimal)y));

    public void PointerButton(float x, float y, int button, bool down)
    {
        var options = new PuppeteerSharp.Input.ClickOptions
        {
            Button = button switch { 1 => PuppeteerSharp.Input.MouseButton.Right, 2 => PuppeteerSharp.Input.MouseButton.Middle, _ => PuppeteerSharp.Input.MouseButton.Left },
        };
        Enqueue(async p =>
        {
            await p.Mouse.MoveAsync((decimal)x, (decimal)y).ConfigureAwait(false);
            if (down) await p.Mouse.DownAsync(options).ConfigureAwait(false);
            else await p.Mouse.UpAsync(options).ConfigureAwait(false);
            RequestPicture();
        });
    }

    public void Wheel(float x, float y, float deltaX, float deltaY) =>
        Enqueue(async p =>
        {
            await p.Mouse.MoveAsync((decimal)x, (decimal)y).ConfigureAwait(false);
            await p.Mouse.WheelAsync((decimal)deltaX, (decimal)deltaY).ConfigureAwait(false);
        });

    public void TypeText(string text) => Enqueue(p => p.Keyboard.SendCharacterAsync(text));

    public void PressKey(KeyCode key)
    {
        var name = key switch
        {
            KeyCode.Backspace => "Backspace",
            KeyCode.Tab => "Tab",
            KeyCode.Return => "Enter",
            KeyCode.Delete => "Delete",
            KeyCode.Home => "Home",
            KeyCode.End => "End",
            KeyCode.PageUp => "PageUp",
            KeyCode.PageDown => "PageDown",
            KeyCode.UpArrow => "ArrowUp",
            KeyCode.DownArrow => "ArrowDown",
            KeyCode.LeftArrow => "ArrowLeft",
            KeyCode.RightArrow => "ArrowRight",
            _ => null,
        };
        if (name != null) Enqueue(p => p.Keyboard.PressAsync(name));
    }

    private static async Task ClosePage(IPage p)
    {
        try
        {
            if (!p.IsClosed) await p.CloseAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            InGameWebView.Log(WebViewLogLevel.Debug, "page close: " + ex.Message);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        work.Writer.TryComplete();
        stop.Cancel();
        var p = page;
        if (p != null) _ = Task.Run(() => ClosePage(p));
    }
}
