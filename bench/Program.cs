using BenchmarkDotNet.Running;

namespace RozOvudu.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench -- --filter '*'; `--bare ride|menu ...` runs a bare Raylib scene.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare") return BareScenes.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
