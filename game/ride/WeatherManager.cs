using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>One look of a ride: sky, fog, ambient light, scenery tint, sun side, flare and weather effects.</summary>
public sealed class Weather
{
    public string weatherName = "";
    public Color fogColor = new(1, 1, 1, 1);
    public Color ambientColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color diffuseColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color bottomColor = new(0, 0, 0, 1);
    public bool hasLensFlare = true;
    public Vector3 lensFlarePosition;
    public SunOrientation sunOrientation = SunOrientation.Middle;
    public bool hasWeatherEffects;
}

/// <summary>What the drawing side does with the chosen weather (sky, fog, ambient, sun, tints).</summary>
public interface IWeatherLook
{
    void Apply(Weather weather, float carShade);
}

/// <summary>Picks the ride's look for its time of day and publishes rain, snow and the lens flare.</summary>
public sealed class WeatherManager : SingleBehaviour<WeatherManager>
{
    public List<Weather> weatherList = new();
    public List<Weather> eveningWeatherList = new();
    public List<Weather> nightWeatherList = new();
    public Weather? activeWeather;
    public GameObject? lensFlare;
    public IWeatherLook? look;

    private static WeatherManager? current;

    /// <summary>The chosen weather of the running ride, or null.</summary>
    public static Weather? ActiveWeather => current.Alive() ? current.activeWeather : null;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public Weather? GetActiveWeather() => activeWeather;

    /// <summary>The tint of the traffic's materials by time of day.</summary>
    public static float CarShade(TimeOfDay t) => t switch { TimeOfDay.Noon => 0.85f, TimeOfDay.Evening => 0.55f, _ => 0.35f };

    public void SetRandomWeather()
    {
        var list = GameStateManager.timeOfDay switch
        {
            TimeOfDay.Night => nightWeatherList,
            TimeOfDay.Evening => eveningWeatherList,
            _ => weatherList,
        };
        if (list.Count == 0)
        {
            Debug.LogError("WeatherManager: no weather for " + GameStateManager.timeOfDay + "; the ride keeps the scene's own look");
            GameStateManager.isRaining = GameStateManager.isSnowing = GameStateManager.isLensFlareActive = false;
            return;
        }
        var w = list[Random.Range(0, list.Count)];

        var holder = SceneObjectHolder.Current;
        if (holder?.directionalLight != null)
        {
            if (w.sunOrientation == SunOrientation.Right) holder.directionalLight.transform.Rotate(0f, 10f, 0f);
            else if (w.sunOrientation == SunOrientation.Left) holder.directionalLight.transform.Rotate(0f, -10f, 0f);
        }

        GameStateManager.isLensFlareActive = true;
        lensFlare ??= holder?.lensFlare;
        if (GameStateManager.location != Location.City && w.hasLensFlare)
        {
            if (lensFlare != null)
            {
                lensFlare.transform.position = w.lensFlarePosition;
                lensFlare.SetActive(true);
            }
        }
        else
        {
            lensFlare?.SetActive(false);
            GameStateManager.isLensFlareActive = false;
        }

        bool rain = false, snow = false;
        if (Globals.showWeatherEffects && w.hasWeatherEffects && Random.Range(0, 4) == 0)
        {
            if (GameStateManager.location == Location.Winter) snow = true;
            else rain = true;
        }
        GameStateManager.isRaining = rain;
        GameStateManager.isSnowing = snow;
        activeWeather = w;
        look?.Apply(w, CarShade(GameStateManager.timeOfDay));
    }
}

/// <summary>A zone of a crossing road: while the bike is in it, leaning into the border does not scrape.</summary>
public sealed class CrossroadZone : MonoBehaviour
{
    // Only the bike counts: a traffic vehicle passing through must not switch the zone for the rider.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Motor")) GameStateManager.isInCrossroad = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Motor")) GameStateManager.isInCrossroad = false;
    }

    internal void SendMessageForTest(Collider other, bool enter)
    {
        if (enter) OnTriggerEnter(other);
        else OnTriggerExit(other);
    }
}
