using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Look;

/// <summary>
/// The ride's sky and air, once the weather is drawn: the sky with sun or moon, clouds and stars,
/// fog that meets the sky at the horizon, and in rain or snow a lower, greyer sky, nearer fog and a
/// wet sheen on the road (lamps mirrored in it after dark).
/// </summary>
public sealed class RideSky : MonoBehaviour
{
    public Camera? cam;

    /// <summary>The road's material: it shines when wet.</summary>
    public Material? scenery;

    /// <summary>The street lamps' light on each road piece, shown after dark, mirrored in a wet road.</summary>
    public LampLightSet lampLight = new();

    public SkyDome? dome;

    /// <summary>The clouds a look brings, by its name: 0 clear to 1 overcast.</summary>
    internal static float Cloudiness(string weather) => weather switch
    {
        "Clear" => 0.15f, "Hazy" => 0.35f, "Overcast" => 0.9f, "DesertSun" => 0.05f, "WinterSky" => 0.3f,
        "Sunset" => 0.35f, "Dusk" => 0.45f, "StormEvening" => 0.9f, "Night" => 0.2f, "NightCity" => 0.35f, "NightStorm" => 0.9f,
        _ => 0.3f,
    };

    /// <summary>
    /// The sky of a weather at a time of day. Rain and snow close it over: grey, no sun, the fog's colour
    /// pulled toward the cloud's. The fog colour comes back in <see cref="SkyLook.fog"/>.
    /// </summary>
    internal static SkyLook For(Weather w, TimeOfDay time, Location location, bool falling)
    {
        var (top, horizon, sunColour) = WeatherCatalogue.Skies.TryGetValue(w.weatherName, out var s)
            ? s
            : (new Color(0.3f, 0.5f, 0.8f), w.fogColor, Color.white);
        bool night = time == TimeOfDay.Night;
        var flare = w.lensFlarePosition;
        var look = new SkyLook
        {
            zenith = top,
            horizon = horizon,
            fog = w.fogColor,
            sun = sunColour,
            night = night,
            // The flare is kept 20,000 ahead of the bike; the moon stands higher and to the left.
            sunDirection = night ? Vector3.Normalize(new Vector3(-0.42f, 0.3f, 0.86f)) : Vector3.Normalize(new Vector3(flare.X, flare.Y, 20000f)),
            sunGlow = time switch { TimeOfDay.Evening => 1f, TimeOfDay.Night => 0.12f, _ => 0.3f },
            cloudiness = Cloudiness(w.weatherName),
        };
        look.cloud = time switch
        {
            TimeOfDay.Evening => look.cloudiness > 0.8f ? new Color(0.42f, 0.42f, 0.46f) : new Color(1f, 0.72f, 0.58f),
            // Night clouds catch the moon (and over a city its lights): a little lighter than the sky.
            TimeOfDay.Night => location == Location.City ? new Color(0.32f, 0.23f, 0.25f) : new Color(0.2f, 0.21f, 0.27f),
            _ => look.cloudiness > 0.8f ? new Color(0.74f, 0.76f, 0.79f) : new Color(1f, 1f, 1f),
        };
        if (falling)
        {
            float bright = time switch { TimeOfDay.Noon => 1f, TimeOfDay.Evening => 0.55f, _ => 0.14f };
            var grey = new Color(0.46f * bright, 0.48f * bright, 0.52f * bright);
            if (location == Location.Winter) grey = new Color(0.72f * bright, 0.74f * bright, 0.78f * bright);
            look.zenith = Color.Lerp(top, grey * 0.8f, 0.8f).WithAlpha(1f);
            look.horizon = Color.Lerp(horizon, grey, 0.85f).WithAlpha(1f);
            look.fog = Color.Lerp(w.fogColor, grey, 0.7f).WithAlpha(1f);
            // A closed grey lid: no banks of cloud, no sun.
            look.cloudiness = 1f;
            look.cloudBanks = false;
        }
        return look;
    }

    // The fog's upper colour is the ride's sky: a scene after the ride keeps one-colour fog.
    protected override void OnDestroy() => RenderSettings.fogColorUp = new Color(0, 0, 0, 0);

    protected override void Start()
    {
        var w = WeatherManager.ActiveWeather;
        if (w == null || cam == null) return;
        bool rain = GameStateManager.isRaining, snow = GameStateManager.isSnowing;
        var time = GameStateManager.timeOfDay;
        var look = For(w, time, GameStateManager.location, rain || snow);
        if (rain || snow)
        {
            // The air thickens: nearer fog, a duller light.
            RenderSettings.fogStartDistance = time == TimeOfDay.Night ? 8f : 12f;
            RenderSettings.fogEndDistance = snow ? 130f : 150f;
            RenderSettings.ambientLight = RenderSettings.ambientLight * 0.85f;
            if (RenderSettings.sun != null) RenderSettings.sun.intensity *= 0.55f;
            var glare = SceneObjectHolder.Current?.lensFlare?.GetComponent<SunGlare>();
            if (glare != null) glare.veiled = true;
        }
        RenderSettings.fogColor = look.fog;
        RenderSettings.fogColorUp = look.horizon;
        RenderSettings.fogUpElevation = SkyDome.FogUpElevation;
        dome = SkyDome.Create(cam, look, (int)GameStateManager.location * 7 + (int)time);
        if (rain && scenery != null)
        {
            scenery.SetFloat("_Glossiness", 0.55f);
            scenery.color = new Color(0.82f, 0.83f, 0.85f);
        }
        bool dark = time != TimeOfDay.Noon;
        foreach (var f in lampLight.pieces)
        {
            if (rain && lampLight.wet != null) f.sharedMesh = lampLight.wet;
            f.gameObject.SetActive(dark);
        }
    }
}

/// <summary>The lamp-light objects of a ride's road pieces and the two meshes they show, dry and wet.</summary>
public sealed class LampLightSet
{
    public readonly List<MeshFilter> pieces = new();
    public Mesh? dry, wet;
}
