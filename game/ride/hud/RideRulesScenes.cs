using RozOvudu.Engine;

namespace RozOvudu.Ride;

/// <summary>Registers the eight ride scenes with their world, rules and HUD.</summary>
public static class RideRulesScenes
{
    public static void Register()
    {
        foreach (var road in RideScenes.Roads)
            foreach (var light in new[] { "Day", "Night" })
                SceneManager.Register("game" + road + light, _ => Build());
    }

    public static InGameHUDManager Build()
    {
        InGameHUDManager? hud = null;
        RideScene.Build(parts => hud = InGameHUDManager.Attach(parts));
        return hud!;
    }
}
