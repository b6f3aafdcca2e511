/*
 * Runs the game in a Raylib window, reading the devices, advancing the runtime and drawing once
 * per loop. Run opens the window and audio, then repeats: report focus changes, poll the devices
 * into one InputState, hand it to Input, and let Runtime.Frame call back into Draw. The host does
 * its own pacing, buffer swap and event polling in place of Raylib's EndDrawing, so a frame may
 * skip drawing and still keep time and input going. Run returns 3 when no window can be opened, 4
 * when a requested screenshot is missing, otherwise the game's exit code. DesktopOpener separately
 * passes links to the system.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace RozOvudu.Engine;

/// <summary>
/// The loop in a real, resizable window through Raylib. Escape is the game's back key, so
/// Raylib's own exit key is switched off; closing the window ends the loop.
/// </summary>
public sealed class DesktopHost : Host
{
    /// <summary>
    /// One instance for the whole run, refilled by Poll each frame and not replaced.
    /// </summary>
    private readonly InputState devices = new();
    /// <summary>
    /// Last state reported to the runtime; PollFocus compares against it so that only changes are
    /// sent.
    /// </summary>
    private bool focused = true;
    private bool minimised;
    private bool screenshotTaken;
    private int framesRun;

    public DesktopHost(HostOptions options) : base(options)
    {
        Application.isHeadless = false;
        Application.isPlaying = true;
    }

    /// <summary>Set once the window is open; drawing services load textures only after this.</summary>
    public static bool WindowOpen { get; private set; }

    /// <summary>
    /// Raised after WindowOpen turns true, so a handler may load textures at once. WindowClosing
    /// comes while the window and audio device still exist, the last chance to release what depends
    /// on them.
    /// </summary>
    public static event Action? WindowOpened;
    public static event Action? WindowClosing;

    public override int Run()
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Debug.LogError($"DesktopHost: {noDisplay}; {DisplayCheck.Advice}");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so this must come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("DesktopHost: the window could not be opened (is a display available?)");
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.InitAudioDevice();
        // The event only reports later changes, so the current rate is applied by hand first.
        ApplyFrameRate(Application.targetFrameRate);
        Application.TargetFrameRateChanged += ApplyFrameRate;
        // Keeps a handler that was installed before the host started.
        Application.OpenUrlHandler ??= DesktopOpener.Open;
        WindowOpen = true;
        WindowOpened?.Invoke();
        ShownFrame.Forget();
        try
        {
            // The host paces the frames itself (Raylib's own pacing lives in the end of a drawing, and
            // a frame that shows what the window shows already is not drawn): show, wait out the
            // frame, then read the devices, as Raylib does.
            double boundary = Raylib.GetTime();
            // The first frame has no frame before it to measure, so it advances the game by 0
            // seconds.
            float delta = 0f;
            while (!Raylib.WindowShouldClose() && !ShouldStop(framesRun))
            {
                // The window can be resized at any time, so the size is read again each frame,
                // before input and drawing use it.
                Screen.width = Raylib.GetScreenWidth();
                Screen.height = Raylib.GetScreenHeight();
                PollFocus();
                options.PerFrame?.Invoke();
                ApplyScript();
                Poll();
                Input.BeginFrame(devices);
                // Set before Runtime.Frame because the draw callback reads the field. With a limit
                // of 10 frames the last is framesRun 9; without a limit no frame counts as last.
                lastFrame = options.Frames is { } n && framesRun == n - 1;
                Runtime.Frame(delta, drawFrame);
                if (frameSeconds > 0)
                {
                    // Waits only for what the work left over: at 60 frames a second, 5 ms of work
                    // leaves about 11.7 ms. A frame that ran too long does not wait.
                    double left = frameSeconds - (Raylib.GetTime() - boundary);
                    if (left > 0) Raylib.WaitTime(left);
                }
                // Polled after the wait so the next frame sees the newest input, and outside Draw
                // so that events still arrive when drawing is skipped.
                Raylib.PollInputEvents();
                double now = Raylib.GetTime();
                // Measured from the end of one wait to the end of the next, so the delta includes
                // work and wait, and no time is lost between frames.
                delta = (float)(now - boundary);
                boundary = now;
                FrameMeter.Current?.AfterFrame();
                framesRun++;
            }
            // Sent while the window is still open, and only when the loop ends normally; an
            // exception goes straight to the cleanup.
            Runtime.SendApplicationQuit();
        }
        finally
        {
            // The event is static and outlives this host, so a handler left behind would pile up
            // with each run.
            Application.TargetFrameRateChanged -= ApplyFrameRate;
            WindowClosing?.Invoke();
            WindowOpen = false;
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        // A missing screenshot overrides the game's own exit code, so a script that asked for the
        // picture can tell that it failed.
        if (options.ScreenshotPath != null && !screenshotTaken)
        {
            Debug.LogError($"DesktopHost: no screenshot was written to {options.ScreenshotPath}");
            return 4;
        }
        return Application.QuitExitCode;
    }

    // Seconds a frame lasts at least; 0 when uncapped.
    private static double frameSeconds;

    /// <summary>
    /// A rate of 0 or less falls back to 60, so -1 gives 1/60 s and 30 gives 1/30 s. The uncapped
    /// switch is looked at only when a rate is applied.
    /// </summary>
    private static void ApplyFrameRate(int fps) => frameSeconds = FrameMeter.Current?.uncapped == true ? 0 : 1.0 / (fps > 0 ? fps : 60);

    /// <summary>
    /// A minimised window is a program sent to the background (a pause); a window that only loses
    /// the focus to another one in front still runs and shows, so it gets the focus reports alone.
    /// </summary>
    private void PollFocus()
    {
        bool min = Raylib.IsWindowMinimized();
        if (min != minimised)
        {
            minimised = min;
            // The pause report stands for the focus change too, so the remembered focus is set to
            // match. If the window comes back without the focus, the next frame reports that loss.
            focused = !min;
            Runtime.SendApplicationPause(min);
            return;
        }
        // While minimised, focus changes are not reported.
        if (min) return;
        bool now = Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        Runtime.SendApplicationFocus(now);
    }

    private bool lastFrame;
    /// <summary>
    /// Made on first use. It captures the host and reads lastFrame when called, so the single
    /// delegate sees each frame's value.
    /// </summary>
    private Action? drawFrameAction;

    // One delegate for the whole run: a closure made each frame would be garbage each frame.
    private Action drawFrame => drawFrameAction ??= () => Draw(lastFrame);

    private void Draw(bool lastFrame)
    {
        // The final frame is drawn even if nothing changed, because the screenshot is read from
        // what this frame draws.
        bool screenshot = lastFrame && options.ScreenshotPath != null;
        double now = Raylib.GetTime();
        // Uncapped, a kept frame would only spin; capped, the window keeps showing the last one.
        if (!screenshot && frameSeconds > 0 && ShownFrame.Unchanged(now)) return;
        Raylib.BeginDrawing();
        // Later layers cover earlier ones: scene, interface, then overlay. The screenshot comes
        // after all of them and before the swap, while the picture is still in the back buffer.
        RenderPipeline.ClearScreen();
        RenderPipeline.DrawScene?.Invoke();
        RenderPipeline.DrawInterface?.Invoke();
        DrawOverlay();
        RenderPipeline.AfterDraw?.Invoke();
        if (screenshot) screenshotTaken = WriteScreenshot(options.ScreenshotPath!);
        // Stands in for EndDrawing, which would also wait and poll events. The batch must be
        // flushed before the swap, or the last shapes would miss this frame.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        ShownFrame.Shown(now);
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    public static bool WriteScreenshot(string path)
    {
        // A bare name such as "shot.png" has no directory part; the full path does, and its folder
        // is created when absent.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Drawing is batched until the frame ends; flush it so the read sees everything drawn so far.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(img, full);
            if (ok) Debug.Log($"Screenshot written to {full}");
            return ok;
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when the export throws.
            Raylib.UnloadImage(img);
        }
    }

    internal static RlColor ToRl(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    private static void DrawOverlay()
    {
        var cmds = Overlay.Pending;
        if (cmds.Count == 0) return;
        // Overlay commands are in virtual units. Points go through VirtualToWindow, while extents
        // and thicknesses are only multiplied by the scale: at 1.5, a 100 x 20 rectangle covers
        // 150 x 30 pixels.
        float s = Screen.VirtualScale;
        foreach (var c in cmds)
        {
            var a = Input.VirtualToWindow(c.A);
            switch (c.Kind)
            {
                case Overlay.Kind.Rect:
                    Raylib.DrawRectangleV(a, c.B * s, ToRl(c.Color));
                    break;
                case Overlay.Kind.RectLines:
                    Raylib.DrawRectangleLinesEx(new Rectangle(a.X, a.Y, c.B.X * s, c.B.Y * s), c.Size * s, ToRl(c.Color));
                    break;
                case Overlay.Kind.Text:
                    // The size is cut to a whole number, so a small window could turn it into 0;
                    // it is held at 1 or more.
                    Raylib.DrawText(c.Text ?? "", (int)a.X, (int)a.Y, Math.Max(1, (int)(c.Size * s)), ToRl(c.Color));
                    break;
                case Overlay.Kind.Line2D:
                    Raylib.DrawLineEx(a, Input.VirtualToWindow(c.B), c.Size * s, ToRl(c.Color));
                    break;
            }
        }
    }

    /// <summary>
    /// Poll asks only about the keys in this table, so a key without a pair here never reaches the
    /// game.
    /// </summary>
    private static readonly (KeyCode code, KeyboardKey key)[] keyMap = BuildKeyMap();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        };
        // Relies on both enums numbering these runs without gaps and in the same order: i = 3
        // pairs D with D.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>
    /// Pad buttons go into the same set as keyboard keys, so both are looked up alike. The triggers
    /// appear here as buttons and in Poll as axes 4 and 5.
    /// </summary>
    private static readonly (KeyCode code, GamepadButton button)[] padMap =
    {
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown), (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft), (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1), (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft), (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb), (KeyCode.JoystickButton9, GamepadButton.RightThumb),
        (KeyCode.JoystickButton10, GamepadButton.LeftTrigger2), (KeyCode.JoystickButton11, GamepadButton.RightTrigger2),
        (KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp), (KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft), (KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight),
    };

    private void Poll()
    {
        // The set holds what is down now, so it is rebuilt each time; a released key would
        // otherwise stay down.
        devices.keys.Clear();
        foreach (var (code, key) in keyMap)
            if (Raylib.IsKeyDown(key)) devices.keys.Add(code);
        devices.pointer = Raylib.GetMousePosition();
        devices.pointerButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        devices.pointerButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        devices.pointerButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        devices.wheel = Raylib.GetMouseWheelMove();
        devices.gamepadConnected = Raylib.IsGamepadAvailable(0);
        // Cleared first so that a pad pulled out mid-run does not leave its last stick position
        // behind.
        Array.Clear(devices.axes);
        if (devices.gamepadConnected)
        {
            devices.axes[0] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            devices.axes[1] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            devices.axes[2] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            devices.axes[3] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // Raylib reports a trigger from -1 (released) to 1 (pressed); this maps it to 0 to 1,
            // so halfway, 0, becomes 0.5.
            devices.axes[4] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f;
            devices.axes[5] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f;
            foreach (var (code, b) in padMap)
                if (Raylib.IsGamepadButtonDown(0, b)) devices.keys.Add(code);
        }
        // Must follow the key and axis reads above, since the tilt is derived from them.
        devices.acceleration = DesktopTilt();
        // Each call takes one character off Raylib's queue and gives 0 when it is empty, so this
        // first one has to be kept for the loop below.
        int first = Raylib.GetCharPressed();
        if (first == 0)
        {
            // Most frames type nothing: no builder, no string.
            devices.typed = "";
            return;
        }
        var sb = new System.Text.StringBuilder();
        // Drains the queue, as several characters can arrive in one frame. The conversion turns
        // code points above U+FFFF, such as emoji, into two chars, which a plain cast would cut.
        for (int ch = first; ch != 0; ch = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(ch));
        devices.typed = sb.ToString();
    }

    /// <summary>
    /// A desktop has no accelerometer: the left stick, else the A/D or arrow keys, stand in for
    /// tilting the phone (x is the steering tilt).
    /// </summary>
    private Vector3 DesktopTilt()
    {
        float x = 0f;
        // The stick wins once it is past the dead zone: 0.05 counts as rest and lets the keys
        // decide, 0.5 is used as it is.
        if (devices.gamepadConnected && Math.Abs(devices.axes[0]) > 0.08f) x = devices.axes[0];
        else
        {
            // Left and right add up, so holding both gives 0.
            if (devices.keys.Contains(KeyCode.A) || devices.keys.Contains(KeyCode.LeftArrow)) x -= 1f;
            if (devices.keys.Contains(KeyCode.D) || devices.keys.Contains(KeyCode.RightArrow)) x += 1f;
        }
        return new Vector3(x, 0, -1);
    }
}

/// <summary>Hands an address to the desktop's opener.</summary>
internal static class DesktopOpener
{
    public static void Open(string url)
    {
        // Only absolute addresses with one of these four schemes go on, so a file path or a
        // program name is logged and dropped. Uri lower-cases the scheme, so "HTTPS:" matches too.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "mailto" && uri.Scheme != "market"))
        {
            Debug.LogWarning($"OpenURL: refused to open '{url}'");
            return;
        }
        try
        {
            // Windows opens the address itself through the shell's associations; macOS and the
            // others start a helper program that takes the address as an argument.
            var psi = OperatingSystem.IsWindows()
                ? new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // ArgumentList passes the address as a single argument, so characters such as & or
            // quotes in it are not split or interpreted.
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A system without the helper program ends up here, so a link that cannot be opened
            // costs a warning and does not stop the game.
            Debug.LogWarning($"OpenURL: no opener for {url} ({ex.Message})");
        }
    }
}
