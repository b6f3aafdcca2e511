using RozOvudu.Engine;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>Reads the career table of the scene without creating one where none was loaded.</summary>
public static class CareerProgress
{
    public static MissionManager? Manager => MissionManager.Cached ?? EngineObject.FindObjectOfType<MissionManager>();

    /// <summary>True when that mission (world and index counted from 0) exists and is completed.</summary>
    public static bool IsCompleted(int world, int mission)
    {
        var list = Manager?.missionList;
        if (list == null || world < 0 || world >= list.Count || mission < 0 || mission >= list[world].Count) return false;
        return list[world][mission].IsCompleted();
    }
}
