using System.Runtime.CompilerServices;

namespace RozOvudu.Engine;

/// <summary>Scene-wide drawing and physics settings return to their defaults with every new runtime.</summary>
internal static class DrawingAndPhysicsDefaults
{
#pragma warning disable CA2255 // the engine owns its runtime; its settings must reset before any scene code runs
    [ModuleInitializer]
    internal static void Init() => EngineRuntime.Created += static _ =>
    {
        RenderSettings.Reset();
        Physics.ResetSettings();
        ScreenCapture.ResetPending();
        GpuResources.ClearQueue();
    };
#pragma warning restore CA2255
}
