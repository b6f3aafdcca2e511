namespace RozOvudu;

/// <summary>The game's identity, shared by the app and the subsystems.</summary>
public static class GameIdentity
{
    public const string Title = "Roz Ovudu";
}
