namespace RozOvudu.App.Automation;

/// <summary>
/// A little static state that scripts and tests can set and read back to check the automation
/// channel end to end, whatever screens the game has.
/// </summary>
public static class AutomationProbe
{
    public static int counter;
    public static float level;
    public static string note = "";
    public static bool flag;

    public static int Add(int amount)
    {
        counter += amount;
        return counter;
    }

    public static void Reset()
    {
        counter = 0;
        level = 0;
        note = "";
        flag = false;
    }
}
