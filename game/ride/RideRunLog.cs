using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// Writes how a ride went to the game log when the game closes (speed, frames, frame rate, traffic),
/// and applies the development flags that measure a ride: all vehicles from the start and no frame cap.
/// </summary>
public sealed class RideRunLog : MonoBehaviour
{
    public RideParts? parts;
    private float startReal, fullReal = -1f;
    private int startFrame, fullFrame;

    protected override void Start()
    {
        // A measured ride started straight from the command line has had no menu to make its sounds
        // in the background: made now, the first passing car does not make one on the main thread mid-ride.
        if (RideScene.MaxTraffic) AudioClips.PreloadAsync().Wait();
        startReal = Time.realtimeSinceStartup;
        startFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (RideScene.Uncapped && Application.targetFrameRate != 100000) Application.targetFrameRate = 100000;
        var traffic = parts?.traffic;
        if (!RideScene.MaxTraffic || traffic == null) return;
        if (traffic.targetTrafficVehicleCount < traffic.maxNumberOfTrafficVehicles)
        {
            traffic.forceRespawn = true;
            traffic.minNumberOfTrafficVehicles = traffic.targetTrafficVehicleCount = traffic.maxNumberOfTrafficVehicles;
        }
        if (fullReal < 0f && traffic.activeTrafficVehicleCount >= traffic.maxNumberOfTrafficVehicles)
        {
            fullReal = Time.realtimeSinceStartup;
            fullFrame = Time.frameCount;
        }
    }

    protected override void OnApplicationQuit()
    {
        var motor = parts?.motor;
        if (!motor.Alive()) return;
        if (fullReal >= 0f)
        {
            float fr = Time.realtimeSinceStartup - fullReal;
            int ff = Time.frameCount - fullFrame;
            Debug.Log($"Ride: with all {parts!.traffic.maxNumberOfTrafficVehicles} vehicles {ff} frames in {fr:F1} s ({(fr > 0 ? ff / fr : 0):F1} frames a second)");
        }
        float real = Time.realtimeSinceStartup - startReal;
        int frames = Time.frameCount - startFrame;
        Debug.Log($"Ride: left at {motor.GetSpeedKmh():F0} km/h in gear {motor.GetGear()} after {Time.time:F1} s, {frames} frames in {real:F1} s ({(real > 0 ? frames / real : 0):F1} frames a second), {parts!.traffic.activeTrafficVehicleCount} vehicles, {GameStateManager.gameMode} ride");
    }
}
