using BenchmarkDotNet.Running;

namespace RozOvudu.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench -- --filter '*'   (or: -- server-load, the platform server under load)</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server-load")
        {
            Environment.ExitCode = ServerLoad.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
