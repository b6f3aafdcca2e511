using System.Runtime.CompilerServices;

namespace RozOvudu.TestSupport;

/// <summary>
/// A test that sets no data folder of its own must never read or write the player's real one
/// (a saved name there once leaked into the menu tests): the default folder of every test run is a
/// fresh temporary one.
/// </summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Install()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("ROZOVUDU_DATA_DIR")))
            Environment.SetEnvironmentVariable("ROZOVUDU_DATA_DIR", TestPaths.TempDir());
    }
}
