namespace RozOvudu.PlatformServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The local platform server is not built yet.");
        return 1;
    }
}
