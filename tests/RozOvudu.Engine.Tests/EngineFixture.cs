/*
 * Gives each test a unique temporary folder, set before the host is created, and drops cached
 * preferences before and after so that none pass between tests.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests;

/// <summary>A fresh headless runtime with its own data folder for each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly string dataDir;

    protected EngineTest()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "rozovudu-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataFolder.Use(dataDir);
        PlayerPrefs.Unload();
        Debug.toConsole = false;
        host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        PlayerPrefs.Unload();
        DataFolder.Use(null);
        // A folder that can't be deleted is left behind, so cleanup trouble doesn't fail the test.
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
