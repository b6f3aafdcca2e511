namespace RozOvudu.Engine;

/// <summary>How a host runs the loop.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Stop cleanly after this many frames; null runs until closed or quit.</summary>
    public int? Frames { get; set; }

    /// <summary>With a window: write the last frame as a PNG here before closing.</summary>
    public string? ScreenshotPath { get; set; }

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Roz Ovudu";

    /// <summary>Frame time of the headless clock.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public InputScript? Script { get; set; }

    /// <summary>Called once per frame before the loop's frame (the automation channel runs here).</summary>
    public Action? PerFrame { get; set; }
}

/// <summary>Common part of the two hosts.</summary>
public abstract class Host
{
    protected readonly HostOptions options;

    public EngineRuntime Runtime { get; }

    protected Host(HostOptions options)
    {
        this.options = options;
        Runtime = EngineRuntime.Reset();
    }

    public HostOptions Options => options;

    /// <summary>Runs until closed, quit or the frame limit; returns the exit code.</summary>
    public abstract int Run();

    protected void ApplyScript()
    {
        options.Script?.ApplyDue(Time.frameCount + 1, Time.realtimeSinceStartupAsDouble, Input.Injected);
    }

    protected bool ShouldStop(int framesRun) =>
        Application.QuitRequested || (options.Frames is { } n && framesRun >= n);
}
