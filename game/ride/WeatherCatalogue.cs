/*
 * Fills the lists of looks a road can have by day, evening and night, and holds the sky colours
 * that go with each look. Fill empties the manager's three lists and refills them for one location
 * through W, which turns colours, sun side and switches into a Weather.
 * WeatherManager.SetRandomWeather then draws one entry from the list for the ride's time of day,
 * so Fill has to run before it, or the draw finds an empty list and keeps the scene's own look.
 * Each name given to W has an entry of the same spelling in Skies, so a new look needs both.
 */
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>The looks each road can get at Noon, Evening and Night, and the sky colours of each look.</summary>
public static class WeatherCatalogue
{
    /// <summary>Sky colours by weather name: zenith, horizon, sun.</summary>
    public static readonly Dictionary<string, (Color top, Color horizon, Color sun)> Skies = new()
    {
        ["Clear"] = (new Color(0.22f, 0.45f, 0.85f), new Color(0.72f, 0.84f, 0.95f), new Color(1f, 0.97f, 0.9f)),
        ["Hazy"] = (new Color(0.42f, 0.58f, 0.78f), new Color(0.86f, 0.86f, 0.82f), new Color(1f, 0.95f, 0.85f)),
        ["Overcast"] = (new Color(0.45f, 0.5f, 0.56f), new Color(0.7f, 0.72f, 0.74f), new Color(0.85f, 0.86f, 0.88f)),
        ["DesertSun"] = (new Color(0.3f, 0.5f, 0.82f), new Color(0.93f, 0.85f, 0.7f), new Color(1f, 0.95f, 0.8f)),
        ["WinterSky"] = (new Color(0.5f, 0.62f, 0.78f), new Color(0.88f, 0.9f, 0.94f), new Color(1f, 1f, 1f)),
        ["Sunset"] = (new Color(0.2f, 0.22f, 0.45f), new Color(0.98f, 0.55f, 0.3f), new Color(1f, 0.7f, 0.4f)),
        ["Dusk"] = (new Color(0.12f, 0.14f, 0.3f), new Color(0.75f, 0.42f, 0.4f), new Color(0.95f, 0.6f, 0.45f)),
        ["StormEvening"] = (new Color(0.18f, 0.2f, 0.25f), new Color(0.45f, 0.42f, 0.45f), new Color(0.7f, 0.6f, 0.55f)),
        ["Night"] = (new Color(0.01f, 0.015f, 0.05f), new Color(0.06f, 0.08f, 0.16f), new Color(0.6f, 0.65f, 0.8f)),
        ["NightCity"] = (new Color(0.02f, 0.02f, 0.06f), new Color(0.2f, 0.13f, 0.16f), new Color(0.6f, 0.6f, 0.7f)),
        ["NightStorm"] = (new Color(0.02f, 0.02f, 0.03f), new Color(0.08f, 0.08f, 0.1f), new Color(0.5f, 0.5f, 0.6f)),
    };

    /// <summary>
    /// Makes a fresh Weather on each call. The fog colour doubles as the bottom colour. Dusk, with
    /// its sun on the left and evening set, gets its flare at (-5000, 1400, 3000); WinterSky, also
    /// left but by day, at (-5000, 5200, 3000). The last three switches are easy to swap when
    /// passed by position: effects, flare, evening.
    /// </summary>
    private static Weather W(string name, Color fog, Color ambient, Color diffuse, SunOrientation sun, bool effects, bool flare = true, bool evening = false) => new()
    {
        weatherName = name,
        fogColor = fog,
        ambientColor = ambient,
        diffuseColor = diffuse,
        bottomColor = fog,
        hasLensFlare = flare,
        // The bike keeps the flare 20,000 ahead: these heights put the sun some 14 degrees up by day and
        // 4 degrees at sunset, and a little to the side it leans to.
        lensFlarePosition = new Vector3(sun == SunOrientation.Left ? -5000f : sun == SunOrientation.Right ? 5000f : 0f, evening ? 1400f : 5200f, 3000f),
        sunOrientation = sun,
        hasWeatherEffects = effects,
    };

    /// <summary>
    /// Only the day looks depend on the location; the evening and night looks are added for each
    /// one, a desert included.
    /// </summary>
    public static void Fill(WeatherManager wm, Location location)
    {
        // The lists are emptied first, so filling the same manager again replaces the looks
        // instead of doubling them.
        wm.weatherList.Clear();
        wm.eveningWeatherList.Clear();
        wm.nightWeatherList.Clear();
        switch (location)
        {
            // Neither desert day look has weather effects, so a desert ride at noon stays dry,
            // while its storm looks can still bring rain.
            case Location.Desert:
                wm.weatherList.Add(W("DesertSun", new Color(0.9f, 0.83f, 0.7f), new Color(0.62f, 0.58f, 0.52f), new Color(1f, 0.95f, 0.85f), SunOrientation.Right, false));
                wm.weatherList.Add(W("Hazy", new Color(0.86f, 0.84f, 0.78f), new Color(0.58f, 0.56f, 0.52f), new Color(0.95f, 0.92f, 0.85f), SunOrientation.Middle, false));
                break;
            // Both winter looks allow effects, which the manager turns into snow here: one ride in
            // four by day, when effects are shown.
            case Location.Winter:
                wm.weatherList.Add(W("WinterSky", new Color(0.86f, 0.89f, 0.94f), new Color(0.62f, 0.66f, 0.72f), new Color(0.95f, 0.97f, 1f), SunOrientation.Left, true));
                wm.weatherList.Add(W("Overcast", new Color(0.74f, 0.76f, 0.79f), new Color(0.6f, 0.62f, 0.66f), new Color(0.85f, 0.87f, 0.9f), SunOrientation.Middle, true, false));
                break;
            // Any other location, the city among them. One look of three allows rain and the
            // manager then rolls one in four, so about one day ride in twelve is wet.
            default:
                wm.weatherList.Add(W("Clear", new Color(0.72f, 0.82f, 0.92f), new Color(0.55f, 0.57f, 0.6f), new Color(1f, 1f, 1f), SunOrientation.Right, false));
                wm.weatherList.Add(W("Hazy", new Color(0.82f, 0.84f, 0.82f), new Color(0.56f, 0.56f, 0.56f), new Color(0.95f, 0.95f, 0.92f), SunOrientation.Left, false));
                wm.weatherList.Add(W("Overcast", new Color(0.68f, 0.7f, 0.73f), new Color(0.55f, 0.56f, 0.58f), new Color(0.85f, 0.86f, 0.88f), SunOrientation.Middle, true, false));
                break;
        }
        wm.eveningWeatherList.Add(W("Sunset", new Color(0.85f, 0.52f, 0.36f), new Color(0.42f, 0.34f, 0.34f), new Color(1f, 0.8f, 0.65f), SunOrientation.Right, false, evening: true));
        wm.eveningWeatherList.Add(W("Dusk", new Color(0.55f, 0.36f, 0.38f), new Color(0.3f, 0.26f, 0.32f), new Color(0.9f, 0.72f, 0.7f), SunOrientation.Left, false, evening: true));
        wm.eveningWeatherList.Add(W("StormEvening", new Color(0.4f, 0.4f, 0.43f), new Color(0.3f, 0.3f, 0.33f), new Color(0.75f, 0.75f, 0.78f), SunOrientation.Middle, true, false, evening: true));
        // Only the name differs for the city: fog, ambient and tint are the same, and the name
        // leads to another entry in Skies.
        wm.nightWeatherList.Add(W(location == Location.City ? "NightCity" : "Night", new Color(0.05f, 0.06f, 0.1f), new Color(0.24f, 0.25f, 0.34f), new Color(0.6f, 0.62f, 0.7f), SunOrientation.Middle, false, false));
        wm.nightWeatherList.Add(W("NightStorm", new Color(0.06f, 0.06f, 0.08f), new Color(0.2f, 0.2f, 0.26f), new Color(0.55f, 0.55f, 0.6f), SunOrientation.Middle, true, false));
    }
}
