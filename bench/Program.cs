using BenchmarkDotNet.Running;

namespace RozOvudu.Bench;

public static class Program
{
    /// <summary>
    /// dotnet run -c Release --project bench -- --filter '*'   (or: -- server-load, the platform server
    /// under load; -- --bare ride|menu ..., a bare Raylib scene for the frame-cost benchmarks)
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server-load") return ServerLoad.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--bare") return BareScenes.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
