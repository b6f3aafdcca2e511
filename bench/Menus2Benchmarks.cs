using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Bench;

/// <summary>
/// Cost of the cloud record (build and encode the player's record, decode and check a stored one)
/// and of one colour sample under the paint picker's thumb.
/// dotnet run -c Release --project bench -- --filter '*Menus2*'
/// </summary>
[MemoryDiagnoser]
public class Menus2Benchmarks
{
    private HeadlessHost host = null!;
    private string record = "";

    [GlobalSetup]
    public void Setup()
    {
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "rz-bench-menus2"));
        host = new HeadlessHost();
        MotorManager.EnsureCatalogue();
        foreach (var m in MotorManager.Instance.motorProperties) m.isOwned = true;
        Globals.gloveOwningList = Enumerable.Repeat(true, Globals.gloveCount).ToList();
        record = CloudRecord.ConvertToString(CloudRecord.Build());
    }

    [GlobalCleanup]
    public void Cleanup() => DataFolder.Use(null);

    [Benchmark(Description = "cloud record: build and encode")]
    public int Encode() => CloudRecord.ConvertToString(CloudRecord.Build()).Length;

    [Benchmark(Description = "cloud record: decode and check")]
    public int Decode() => CloudRecord.ConvertToObject(record).Count;

    [Benchmark(Description = "paint spectrum: one bilinear sample")]
    public float Sample() => ColorSpectrum.Sample(0.37f, 0.61f).g;
}
