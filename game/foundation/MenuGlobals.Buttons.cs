namespace RozOvudu.Menus;

/// <summary>
/// Screen state shared by the menu and the ride. This file holds the button block that the main
/// manager counts down; the menus add the rest of the class in their own files.
/// </summary>
public static partial class MenuGlobals
{
    public static bool isButtonsReady = true;
    public static float animationTimer = 0f;
    public static float animationDuration = 0.3f;
    public static float animationDelay = 0.1f;

    /// <summary>Blocks menu and ride buttons for a panel animation.</summary>
    public static void BlockButtons(float seconds = -1f)
    {
        isButtonsReady = false;
        animationTimer = seconds < 0f ? animationDuration : seconds;
    }

    public static void UnblockButtons()
    {
        isButtonsReady = true;
        animationTimer = 0f;
    }

    internal static void ResetButtonBlock()
    {
        isButtonsReady = true;
        animationTimer = 0f;
    }
}
