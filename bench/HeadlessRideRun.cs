using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;
using Random = RozOvudu.Engine.Random;

namespace RozOvudu.Bench;

/// <summary>
/// The start and end of a headless ride benchmark: fresh game statics, a data folder of its own
/// (deleted at the end), no log lines, and a seeded random so every run rides the same road.
/// </summary>
internal sealed class HeadlessRideRun
{
    public readonly HeadlessHost host;
    private readonly string dir;

    public HeadlessRideRun(string name, int seed)
    {
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        dir = Path.Combine(Path.GetTempPath(), "rz-" + name + "-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        DataFolder.Use(dir);
        Debug.enabled = false;
        host = new HeadlessHost();
        Random.InitState(seed);
    }

    public void End()
    {
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        DataFolder.Use(null);
        Debug.enabled = true;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
