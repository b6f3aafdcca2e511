namespace RozOvudu.Platform;

/// <summary>Puts the platform's pieces into the game's scenes.</summary>
public static class PlatformScenes
{
    public static void Register() => OrbeloMenuController.Register();
}
