namespace RozOvudu.Menus;

/// <summary>
/// The requests a ride leaves for the menu (what to open when it loads) and the modal flag the
/// message box raises in the menu. The menus add the rest of the class in their own files.
/// </summary>
public static partial class MenuGlobals
{
    /// <summary>Open the career map when the menu loads (next mission from the results).</summary>
    public static bool willOpenCareerMenu;

    /// <summary>Open the garage on <see cref="bikeIdToBeShown"/> when the menu loads (unlock panel's view button).</summary>
    public static bool willOpenGarageMenu;

    public static int bikeIdToBeShown;

    /// <summary>The next ride uses the rented bike.</summary>
    public static bool isRentedBike;

    public static bool isModalBackgroundLevel3Active;

    internal static void ResetRideRequests()
    {
        willOpenCareerMenu = false;
        willOpenGarageMenu = false;
        bikeIdToBeShown = 0;
        isRentedBike = false;
        isModalBackgroundLevel3Active = false;
    }
}
