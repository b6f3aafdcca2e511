namespace RozOvudu.Engine;

/// <summary>
/// The game's sounds by name. A WAV file at assets/audio/&lt;name&gt;.wav wins; otherwise the clip is
/// synthesised in code the first time it is asked for (the same samples every run, nothing is
/// downloaded) and kept. Names ending in "_loop" (and "music_menu", "horn_motor", "clock_tick") join seamlessly
/// when played with loop on. <see cref="Names"/> lists every built-in name; README's Sound section
/// describes them.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, Lazy<AudioClip?>> cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Func<Tape>> recipes = new(StringComparer.Ordinal)
    {
        ["music_menu"] = ClipRecipes.MenuMusic,
        ["car_crash_1"] = () => ClipRecipes.Crash(1, 1.9f),
        ["car_crash_2"] = () => ClipRecipes.Crash(2, 1.6f),
        ["car_crash_3"] = () => ClipRecipes.Crash(3, 2.2f),
        ["car_crash_4"] = () => ClipRecipes.Crash(4, 1.7f),
        ["car_impact_1"] = () => ClipRecipes.Impact(1),
        ["car_impact_2"] = () => ClipRecipes.Impact(2),
        ["car_impact_3"] = () => ClipRecipes.Impact(3),
        ["traffic_pass_1"] = () => ClipRecipes.TrafficPass(1, 1.2f),
        ["traffic_pass_2"] = () => ClipRecipes.TrafficPass(2, 1.0f),
        ["traffic_pass_3"] = () => ClipRecipes.TrafficPass(3, 1.5f),
        ["horn_car_1"] = () => ClipRecipes.Horn("horn_car_1", new[] { 415f, 494f }, 0.65f, Wave.Square, 1, 2200f),
        ["horn_car_2"] = () => ClipRecipes.Horn("horn_car_2", new[] { 440f, 554f }, 0.22f, Wave.Square, 2, 2400f),
        ["horn_bus_1"] = () => ClipRecipes.Horn("horn_bus_1", new[] { 277f, 349f }, 1.0f, Wave.Saw, 1, 1500f),
        ["horn_bus_2"] = () => ClipRecipes.Horn("horn_bus_2", new[] { 262f, 330f, 392f }, 0.45f, Wave.Saw, 2, 1400f),
        ["horn_truck_1"] = () => ClipRecipes.AirHorn("horn_truck_1", new[] { 165f, 208f, 247f }, 1.5f),
        ["horn_truck_2"] = () => ClipRecipes.AirHorn("horn_truck_2", new[] { 139f, 175f, 208f }, 1.9f),
        ["horn_motor"] = ClipRecipes.MotorHorn,
        ["metal_scrape_loop"] = ClipRecipes.MetalScrape,
        ["coin_loop"] = ClipRecipes.CoinLoop,
        ["coin"] = ClipRecipes.Coin,
        ["explosion"] = ClipRecipes.Explosion,
        ["hit"] = ClipRecipes.Hit,
        ["jingle_level_up"] = ClipRecipes.LevelUp,
        ["jingle_feature_unlock"] = ClipRecipes.FeatureUnlock,
        ["jingle_mission_reward"] = ClipRecipes.MissionReward,
        ["buy"] = ClipRecipes.Buy,
        ["clock_tick"] = ClipRecipes.ClockTick,
        ["click"] = ClipRecipes.Click,
        ["tap"] = ClipRecipes.Tap,
        ["wheelie_end"] = ClipRecipes.WheelieEnd,
        ["rain_loop"] = ClipRecipes.Rain,
        ["thunder_1"] = () => ClipRecipes.Thunder(1, 4.5f, true),
        ["thunder_2"] = () => ClipRecipes.Thunder(2, 5.5f, false),
        ["thunder_3"] = () => ClipRecipes.Thunder(3, 3.8f, true),
    };

    /// <summary>Short names for the first of a family.</summary>
    private static readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal)
    {
        ["horn_car"] = "horn_car_1",
        ["horn_bus"] = "horn_bus_1",
        ["horn_truck"] = "horn_truck_1",
        ["car_crash"] = "car_crash_1",
        ["car_impact"] = "car_impact_1",
        ["traffic_pass"] = "traffic_pass_1",
        ["thunder"] = "thunder_1",
        ["metal_scrape"] = "metal_scrape_loop",
        ["rain"] = "rain_loop",
        ["clock_tick_loop"] = "clock_tick",
        // The names the game's sound manager asks for.
        ["menu_music"] = "music_menu",
        ["crash1"] = "car_crash_1",
        ["crash2"] = "car_crash_2",
        ["crash3"] = "car_crash_3",
        ["crash4"] = "car_crash_4",
        ["impact1"] = "car_impact_1",
        ["impact2"] = "car_impact_2",
        ["impact3"] = "car_impact_3",
        ["pass1"] = "traffic_pass_1",
        ["pass2"] = "traffic_pass_2",
        ["pass3"] = "traffic_pass_3",
        ["horn_car1"] = "horn_car_1",
        ["horn_car2"] = "horn_car_2",
        ["horn_bus1"] = "horn_bus_1",
        ["horn_bus2"] = "horn_bus_2",
        ["horn_truck1"] = "horn_truck_1",
        ["horn_truck2"] = "horn_truck_2",
        ["horn_bike"] = "horn_motor",
        ["level_up"] = "jingle_level_up",
        ["feature_unlock"] = "jingle_feature_unlock",
        ["mission_reward"] = "jingle_mission_reward",
        ["thunder1"] = "thunder_1",
        ["thunder2"] = "thunder_2",
        ["thunder3"] = "thunder_3",
        ["tap_start"] = "tap",
    };

    /// <summary>Every built-in clip name (aliases not included).</summary>
    public static IReadOnlyCollection<string> Names => recipes.Keys;

    /// <summary>Other names for built-in clips, each with the name it stands for.</summary>
    public static IReadOnlyDictionary<string, string> Aliases => aliases;

    public static bool Exists(string name) =>
        recipes.ContainsKey(Resolve(name)) || Resources.Exists($"audio/{name}.wav") || IsRegistered(name);

    /// <summary>The clip of this name, or null (logged once) for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var key = Resolve(name);
        Lazy<AudioClip?> entry;
        lock (cache)
        {
            if (!cache.TryGetValue(key, out entry!))
            {
                // One maker per name: a preload and a caller asking at the same time share the work.
                entry = new Lazy<AudioClip?>(() => Make(key), LazyThreadSafetyMode.ExecutionAndPublication);
                cache[key] = entry;
            }
        }
        var clip = entry.Value;
        if (clip == null)
        {
            lock (cache) cache.Remove(key);
            lock (reportedUnknown)
                if (reportedUnknown.Add(name)) Debug.LogWarning($"AudioClips: no clip named '{name}'");
        }
        return clip;
    }

    private static AudioClip? Make(string key)
    {
        if (Resources.Exists($"audio/{key}.wav"))
        {
            var loaded = AudioClip.Load($"audio/{key}.wav");
            if (loaded != null) return loaded;
        }
        if (!recipes.TryGetValue(key, out var recipe)) return null;
        return AudioClip.Create(key, recipe().s, 1, Tape.Rate);
    }

    /// <summary>Adds or replaces a clip under a name (game code's own sounds).</summary>
    public static void Register(string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (cache) cache[name] = new Lazy<AudioClip?>(clip);
    }

    /// <summary>Makes every built-in clip now, on worker threads (a loading screen can call it).</summary>
    public static Task PreloadAsync() => Task.Run(() => Parallel.ForEach(recipes.Keys, n => Get(n)));

    /// <summary>Writes every built-in clip as name.wav into a folder (for listening and inspection).</summary>
    public static void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var n in recipes.Keys) Get(n)?.SaveWav(Path.Combine(folder, n + ".wav"));
    }

    private static bool IsRegistered(string name)
    {
        lock (cache) return cache.ContainsKey(name);
    }

    private static string Resolve(string name) => aliases.TryGetValue(name, out var a) ? a : name;
}
