using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Look;

/// <summary>
/// For scripted pictures of the game (store shots, the look scenario): a few vehicles of different
/// kinds placed just ahead of the bike, in its direction and oncoming, so a picture taken a moment
/// later shows the traffic close up. It touches only vehicles that are parked in the pool.
/// </summary>
public static class RideShowcase
{
    public static int TrafficInView()
    {
        var t = EngineObject.FindObjectOfType<TrafficManager>();
        var bike = EngineObject.FindObjectOfType<MotorMover>();
        if (t == null || bike == null || t.activeTrafficSegment == null) return 0;
        float z = bike.GetPosZ();
        var ahead = new[] { 24f, 38f, 55f, 75f, 100f };
        var oncoming = new[] { 45f, 90f };
        var seenKinds = new HashSet<string>();
        int placed = 0, sameIndex = 0, oppIndex = 0;
        foreach (var tv in t.trafficVehicles)
        {
            var m = tv.trafficMover;
            if (m.isActive) continue;
            // One of each kind first: the name says which ("Traffic_sedan_3(Clone)").
            var parts = tv.obj.name.Split('_');
            string kind = parts.Length > 1 ? parts[1] : tv.obj.name;
            if (!seenKinds.Add(kind) && seenKinds.Count < 6) continue;
            bool opp = t.activeTrafficSegment.IsTwoWay && oppIndex < oncoming.Length && (placed % 3 == 2);
            var lanes = t.LanesFor(opp);
            if (lanes.Count == 0) continue;
            float at;
            int lane;
            if (opp)
            {
                at = z + oncoming[oppIndex];
                lane = oppIndex % lanes.Count;
                oppIndex++;
            }
            else
            {
                if (sameIndex >= ahead.Length) continue;
                at = z + ahead[sameIndex];
                lane = (sameIndex + 1) % lanes.Count;
                sameIndex++;
            }
            m.Activate(lane, opp, new Vector3(lanes[lane], 0f, at), false);
            if (!opp) m.curSpeed = m.targetSpeed = bike.curSpeed * 0.6f;
            placed++;
            if (sameIndex >= ahead.Length && (oppIndex >= oncoming.Length || !t.activeTrafficSegment.IsTwoWay)) break;
        }
        Debug.Log($"Showcase: {placed} vehicles placed in view");
        return placed;
    }
}
