namespace RozOvudu.Engine;

/// <summary>
/// The loop with no window and a steppable clock: each step is one frame of a chosen length, and
/// real time can jump (a stall). Tests and --headless runs drive the game through it.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly InputState devices = new();
    private double stall;

    public HeadlessHost() : this(new HostOptions { Headless = true }) { }

    public HeadlessHost(HostOptions options) : base(options)
    {
        Application.isHeadless = true;
        Application.isPlaying = true;
        Screen.width = options.Width;
        Screen.height = options.Height;
    }

    /// <summary>Scripted input for the next frames.</summary>
    public InputInjector Input => Engine.Input.Injected;

    public float FrameDelta
    {
        get => options.FrameDelta;
        set => options.FrameDelta = value;
    }

    /// <summary>One frame; <paramref name="delta"/> real seconds (default the host's frame time).</summary>
    public void Step(float? delta = null)
    {
        float d = delta ?? options.FrameDelta;
        if (stall > 0)
        {
            d += (float)stall;
            stall = 0;
        }
        options.PerFrame?.Invoke();
        ApplyScript();
        Engine.Input.BeginFrame(devices);
        Runtime.Frame(d);
    }

    public void StepFrames(int n, float? delta = null)
    {
        for (int i = 0; i < n; i++) Step(delta);
    }

    /// <summary>Steps whole frames until this much real time has passed.</summary>
    public void StepSeconds(double seconds, float? delta = null)
    {
        double end = Time.realtimeSinceStartupAsDouble + seconds - 1e-9;
        while (Time.realtimeSinceStartupAsDouble < end) Step(delta);
    }

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000, float? delta = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>The next frame will have taken this much more real time (a hitch or a stall).</summary>
    public void Stall(double seconds) => stall += Math.Max(0, seconds);

    /// <summary>Loads a scene and steps until it is the active one.</summary>
    public void LoadScene(string name, int maxFrames = 100)
    {
        SceneManager.LoadScene(name);
        Step();
        if (SceneManager.GetActiveScene().name != name)
            RunUntil(() => SceneManager.GetActiveScene().name == name, maxFrames);
    }

    public void SendPause(bool paused) => Runtime.SendApplicationPause(paused);

    /// <summary>As when another window comes in front of the game's window (false) or goes away (true).</summary>
    public void SendFocus(bool focused) => Runtime.SendApplicationFocus(focused);

    /// <summary>Quit callbacks and the final save, as closing the window would.</summary>
    public void Quit() => Runtime.SendApplicationQuit();

    public override int Run()
    {
        int frames = 0;
        while (!ShouldStop(frames))
        {
            Step();
            frames++;
        }
        Quit();
        return Application.QuitExitCode;
    }
}
