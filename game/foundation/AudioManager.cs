/*
 * Owns the game's shared sound sources and turns play requests, player settings, fades and video
 * interruptions into changes on them. Awake creates the sources, then enters them with their base
 * volumes in an effect list and a music list. Settings, mutes, fades and StopAll walk those lists,
 * while the play methods address the sources directly. Fades are coroutines that keep their own
 * running level per list, so the player's setting stays intact as the start of a fade-out and the
 * target of a fade-in. Nothing may be played before Awake has run, because the source fields are
 * null until then.
 */
using System.Collections;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// Plays every sound effect and the menu music. Each slot is a source with a base volume; the
/// effect and music lists carry the player's volumes, mutes and the pause fades to all of them.
/// The clock tick is in neither list: only <see cref="SetClockTickVolume"/> sets its volume.
/// </summary>
public sealed class AudioManager : SingleBehaviour<AudioManager>
{
    public ISoundSource menuMusicSource = null!;
    /// <summary>
    /// Base volumes are copied into the lists when Register runs, so changing such a field later
    /// has no effect on its listed source. The heard volume is base times level: carCrash1Volume
    /// 0.7 at the initial effect level 0.7 gives 0.49. clockTickVolume differs, as it is read at
    /// each SetClockTickVolume call.
    /// </summary>
    public float menuMusicVolume = 1f;
    public ISoundSource carCrash1Source = null!;
    public float carCrash1Volume = 0.7f;
    public ISoundSource carCrash2Source = null!;
    public float carCrash2Volume = 0.6f;
    public ISoundSource carCrash3Source = null!;
    public float carCrash3Volume = 0.6f;
    public ISoundSource carCrash4Source = null!;
    public float carCrash4Volume = 0.6f;
    public ISoundSource carImpact1Source = null!;
    public float carImpact1Volume = 1f;
    public ISoundSource carImpact2Source = null!;
    public float carImpact2Volume = 1f;
    public ISoundSource carImpact3Source = null!;
    public float carImpact3Volume = 1f;
    public ISoundSource trafficPass1Source = null!;
    public float trafficPass1Volume = 1f;
    public ISoundSource trafficPass2Source = null!;
    public float trafficPass2Volume = 1f;
    public ISoundSource trafficPass3Source = null!;
    public float trafficPass3Volume = 1f;
    public ISoundSource carHorn1Source = null!;
    public float carHorn1Volume = 1f;
    public ISoundSource carHorn2Source = null!;
    public float carHorn2Volume = 1f;
    public ISoundSource busHorn1Source = null!;
    public float busHorn1Volume = 1f;
    public ISoundSource busHorn2Source = null!;
    public float busHorn2Volume = 1f;
    public ISoundSource truckHorn1Source = null!;
    public float truckHorn1Volume = 1f;
    public ISoundSource truckHorn2Source = null!;
    public float truckHorn2Volume = 1f;
    public ISoundSource metalScrapeLoopSource = null!;
    public float metalScrapeLoopVolume = 0.4f;
    public ISoundSource coinLoopSource = null!;
    public float coinLoopVolume = 1f;
    public ISoundSource explosionSource = null!;
    public float explosionVolume = 1f;
    public ISoundSource hitSource = null!;
    public float hitVolume = 1f;
    public ISoundSource levelUpSource = null!;
    public float levelUpVolume = 1f;
    public ISoundSource featureUnlockSource = null!;
    public float featureUnlockVolume = 1f;
    public ISoundSource missionRewardSource = null!;
    public float missionRewardVolume = 1f;
    public ISoundSource clockTickSource = null!;
    public float clockTickVolume = 1f;
    public ISoundSource buttonClickSource = null!;
    public float buttonClickVolume = 0.5f;
    public ISoundSource motorHornSource = null!;
    public float motorHornVolume = 1f;
    public ISoundSource wheelieEndSource = null!;
    public float wheelieEndVolume = 1f;
    public ISoundSource rainSource = null!;
    public float rainVolume = 1f;
    public ISoundSource thunder1Source = null!;
    public float thunder1Volume = 1f;
    public ISoundSource thunder2Source = null!;
    public float thunder2Volume = 1f;
    public ISoundSource thunder3Source = null!;
    public float thunder3Volume = 1f;
    /// <summary>
    /// Holds at least two sources once CreateSources has run, and Register indexes the first two.
    /// PlayBuy alternates between them, so a second purchase does not cut off the sound of the
    /// first.
    /// </summary>
    public List<ISoundSource> buySourceList = new();
    public float buyVolume = 0.8f;

    public List<BikeSoundPair> bikeSounds = new()
    {
        new("engine_single", "Single"), new("engine_twin", "Twin"), new("engine_vtwin", "VTwin"),
        new("engine_triple", "Triple"), new("engine_four", "Four"), new("engine_super", "Super"),
    };

    /// <summary>The reverb zone's switch; the zone is off outside rides that turn it on.</summary>
    public bool reverbZoneEnabled;

    /// <summary>
    /// The player's levels, stored as given without clamping. Fades read them but never write them.
    /// </summary>
    private float sfxVolume = 0.7f;
    private float musicVolume = 0.7f;
    private bool sfxMute;
    private bool musicMute;

    /// <summary>
    /// Each entry pairs a source with a copy of its base volume, so a level can be applied again
    /// and again without losing the original balance between sounds.
    /// </summary>
    public readonly List<(ISoundSource source, float baseVolume)> sfxList = new();
    public readonly List<(ISoundSource source, float baseVolume)> musicList = new();

    /// <summary>
    /// Current level of the fade on each list, shared by the fade coroutines of both directions. It
    /// is kept apart from the player's setting, which a fade-in needs as its target.
    /// </summary>
    public float fadingSfxVolume;
    public float fadingMusicVolume;
    public int buySourceIndex;
    /// <summary>
    /// The two ForAd flags record which lists the video itself muted, so that its end lifts only
    /// those mutes and not the player's own.
    /// </summary>
    public bool isVideoShowingAd, musicMutedForAd, sfxMutedForAd;

    protected override void Awake()
    {
        // The sources are created on this game object, so keeping it across scene loads keeps them
        // too.
        DontDestroyOnLoad(gameObject);
        reverbZoneEnabled = false;
        // Must come before Register, which copies the source references into the lists and would
        // otherwise store nulls.
        CreateSources();
        Register();
    }

    private ISoundSource Make(string clip, bool loop) => SoundSources.Create(gameObject, clip, loop);

    /// <summary>
    /// The ??= assignments keep a source that was set beforehand and create only the absent ones.
    /// The boolean marks clips that loop until something stops them.
    /// </summary>
    private void CreateSources()
    {
        menuMusicSource ??= Make("music_menu", true);
        carCrash1Source ??= Make("car_crash_1", false);
        carCrash2Source ??= Make("car_crash_2", false);
        carCrash3Source ??= Make("car_crash_3", false);
        carCrash4Source ??= Make("car_crash_4", false);
        carImpact1Source ??= Make("car_impact_1", false);
        carImpact2Source ??= Make("car_impact_2", false);
        carImpact3Source ??= Make("car_impact_3", false);
        trafficPass1Source ??= Make("traffic_pass_1", false);
        trafficPass2Source ??= Make("traffic_pass_2", false);
        trafficPass3Source ??= Make("traffic_pass_3", false);
        carHorn1Source ??= Make("horn_car_1", false);
        carHorn2Source ??= Make("horn_car_2", false);
        busHorn1Source ??= Make("horn_bus_1", false);
        busHorn2Source ??= Make("horn_bus_2", false);
        truckHorn1Source ??= Make("horn_truck_1", false);
        truckHorn2Source ??= Make("horn_truck_2", false);
        metalScrapeLoopSource ??= Make("metal_scrape_loop", true);
        coinLoopSource ??= Make("coin_loop", true);
        explosionSource ??= Make("explosion", false);
        hitSource ??= Make("hit", false);
        levelUpSource ??= Make("jingle_level_up", false);
        featureUnlockSource ??= Make("jingle_feature_unlock", false);
        missionRewardSource ??= Make("jingle_mission_reward", false);
        clockTickSource ??= Make("clock_tick_loop", true);
        buttonClickSource ??= Make("click", false);
        motorHornSource ??= Make("horn_motor", true);
        wheelieEndSource ??= Make("wheelie_end", false);
        rainSource ??= Make("rain_loop", true);
        thunder1Source ??= Make("thunder_1", false);
        thunder2Source ??= Make("thunder_2", false);
        thunder3Source ??= Make("thunder_3", false);
        while (buySourceList.Count < 2) buySourceList.Add(Make("buy", false));
    }

    private void Register()
    {
        // Clearing first keeps a repeated call from entering a source twice.
        sfxList.Clear();
        musicList.Clear();
        foreach (var (s, v) in new[]
        {
            (carCrash1Source, carCrash1Volume), (carCrash2Source, carCrash2Volume), (carCrash3Source, carCrash3Volume), (carCrash4Source, carCrash4Volume),
            (carImpact1Source, carImpact1Volume), (carImpact2Source, carImpact2Volume), (carImpact3Source, carImpact3Volume),
            (trafficPass1Source, trafficPass1Volume), (trafficPass2Source, trafficPass2Volume), (trafficPass3Source, trafficPass3Volume),
            (carHorn1Source, carHorn1Volume), (carHorn2Source, carHorn2Volume), (busHorn1Source, busHorn1Volume), (busHorn2Source, busHorn2Volume),
            (truckHorn1Source, truckHorn1Volume), (truckHorn2Source, truckHorn2Volume),
            (metalScrapeLoopSource, metalScrapeLoopVolume), (coinLoopSource, coinLoopVolume), (explosionSource, explosionVolume), (hitSource, hitVolume),
            (levelUpSource, levelUpVolume), (featureUnlockSource, featureUnlockVolume), (missionRewardSource, missionRewardVolume),
            (buySourceList[0], buyVolume), (buySourceList[1], buyVolume),
            (motorHornSource, motorHornVolume), (buttonClickSource, buttonClickVolume), (wheelieEndSource, wheelieEndVolume), (rainSource, rainVolume),
            (thunder1Source, thunder1Volume), (thunder2Source, thunder2Volume), (thunder3Source, thunder3Volume),
        })
            sfxList.Add((s, v));
        musicList.Add((menuMusicSource, menuMusicVolume));
        // Brings new sources to the current levels at once, as otherwise they would keep their own
        // volume until a setting changed or a fade ran.
        ApplyVolume(sfxList, sfxVolume);
        ApplyVolume(musicList, musicVolume);
    }

    // ---- settings ----

    public float SfxVolume
    {
        get => sfxVolume;
        // Takes effect immediately, but a running fade writes its own level again at its next
        // step. A fade-in also reads the new value as its target.
        set
        {
            sfxVolume = value;
            ApplyVolume(sfxList, value);
        }
    }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = value;
            ApplyVolume(musicList, value);
        }
    }

    /// <summary>
    /// Muting leaves volumes alone, so unmuting returns to whatever level the setting or a fade
    /// last applied. The clock tick is not reached from here; it follows the mute at the next
    /// SetClockTickVolume call.
    /// </summary>
    public bool SfxMute
    {
        get => sfxMute;
        set
        {
            sfxMute = value;
            foreach (var (s, _) in sfxList) s.mute = value;
        }
    }

    public bool MusicMute
    {
        get => musicMute;
        set
        {
            musicMute = value;
            foreach (var (s, _) in musicList) s.mute = value;
        }
    }

    /// <summary>
    /// Computes from the base volume each time instead of scaling the current one, so repeated
    /// calls do not add up.
    /// </summary>
    private static void ApplyVolume(List<(ISoundSource source, float baseVolume)> list, float level)
    {
        foreach (var (s, b) in list) s.volume = b * level;
    }

    // ---- playing ----

    private static void Restart(ISoundSource s)
    {
        // Stopping first makes a source that is still sounding begin anew, so one source never
        // overlaps itself.
        s.Stop();
        s.Play();
    }

    // Fixed counts rather than a params array: a passing car would otherwise leave an array behind.
    private static void PlayOneOf(ISoundSource a, ISoundSource b) => Restart(Random.Range(0, 2) == 0 ? a : b);

    /// <summary>
    /// The last arm takes every remaining draw, so the switch yields a source for any number.
    /// </summary>
    private static void PlayOneOf(ISoundSource a, ISoundSource b, ISoundSource c) =>
        Restart(Random.Range(0, 3) switch { 0 => a, 1 => b, _ => c });

    private static void PlayOneOf(ISoundSource a, ISoundSource b, ISoundSource c, ISoundSource d) =>
        Restart(Random.Range(0, 4) switch { 0 => a, 1 => b, 2 => c, _ => d });

    public void PlayMenuMusic() => Restart(menuMusicSource);
    public void PlayCarCrash() => PlayOneOf(carCrash1Source, carCrash2Source, carCrash3Source, carCrash4Source);
    public void PlayCarImpact() => PlayOneOf(carImpact1Source, carImpact2Source, carImpact3Source);
    public void PlayTrafficPass() => PlayOneOf(trafficPass1Source, trafficPass2Source, trafficPass3Source);
    public void PlayCarHorn() => PlayOneOf(carHorn1Source, carHorn2Source);
    public void PlayBusHorn() => PlayOneOf(busHorn1Source, busHorn2Source);
    public void PlayTruckHorn() => PlayOneOf(truckHorn1Source, truckHorn2Source);

    /// <summary>
    /// A type without a case here plays nothing.
    /// </summary>
    public void PlayHorn(HornType type)
    {
        switch (type)
        {
            case HornType.Car: PlayCarHorn(); break;
            case HornType.Bus: PlayBusHorn(); break;
            case HornType.Truck: PlayTruckHorn(); break;
        }
    }

    public void PlayMetalScrapeLoop()
    {
        // Unlike Restart, this leaves a running loop alone, so calling it repeatedly during one
        // long scrape does not make the sound stutter.
        if (!metalScrapeLoopSource.isPlaying) metalScrapeLoopSource.Play();
    }

    public void StopMetalScrapeLoop()
    {
        if (metalScrapeLoopSource.isPlaying) metalScrapeLoopSource.Stop();
    }

    /// <summary>
    /// This source loops, so it sounds until it is stopped, for example by StopAll with stopSfx
    /// set.
    /// </summary>
    public void PlayCoinCounter() => Restart(coinLoopSource);
    public void PlayExplosion() => Restart(explosionSource);

    public void PlayHit()
    {
        // A new pitch for each hit keeps repeated hits from sounding identical. It is set before
        // the restart so that it holds from the first moment.
        hitSource.pitch = Random.Range(0.7f, 1.3f);
        Restart(hitSource);
    }

    public void PlayLevelUp() => Restart(levelUpSource);
    public void PlayFeatureUnlock() => Restart(featureUnlockSource);
    public void PlayMissionReward() => Restart(missionRewardSource);

    public void PlayBuy()
    {
        // Guards the modulo below against division by zero.
        if (buySourceList.Count == 0) return;
        // The index is public, so the modulo also brings a value past the end back into range.
        // With two sources and index 0, the calls play 0, 1, 0, 1.
        Restart(buySourceList[buySourceIndex % buySourceList.Count]);
        buySourceIndex = (buySourceIndex + 1) % buySourceList.Count;
    }

    /// <summary>
    /// The tick loops until StopClockTick. StopAll and the fades do not reach it, because it is in
    /// neither list.
    /// </summary>
    public void PlayClockTick() => Restart(clockTickSource);
    public void StopClockTick() => clockTickSource.Stop();

    /// <summary>
    /// Applies the effect level and mute by hand, since the list walks skip this source. With level
    /// 0.7, v 0.5 and base 1 the volume is 0.35. A later change of level or mute is heard only
    /// after another call.
    /// </summary>
    public void SetClockTickVolume(float v) => clockTickSource.volume = sfxMute ? 0f : sfxVolume * v * clockTickVolume;

    public void PlayButtonClick() => Restart(buttonClickSource);
    /// <summary>
    /// Loops until StopMotorHorn, so each press needs a matching release.
    /// </summary>
    public void PlayMotorHorn() => Restart(motorHornSource);
    public void StopMotorHorn() => motorHornSource.Stop();
    public void PlayWheelieEnd() => Restart(wheelieEndSource);
    public void PlayRain() => Restart(rainSource);
    public void StopRain() => rainSource.Stop();
    public void PlayThunder() => PlayOneOf(thunder1Source, thunder2Source, thunder3Source);

    // The ride's own music and looping effects are not used by this game.
    public void PlayInGameMusic() { }
    public void StopInGameMusic() { }
    public void StartLoopSfx() { }

    /// <summary>
    /// Stops playback only: volumes and mutes stay as they are, and a running fade goes on changing
    /// levels.
    /// </summary>
    public void StopAll(bool stopSfx, bool stopMusic)
    {
        if (stopSfx) foreach (var (s, _) in sfxList) s.Stop();
        if (stopMusic) foreach (var (s, _) in musicList) s.Stop();
    }

    // ---- fades (per frame on MainManager.SmartRealTime, so they run on while the game is paused) ----

    public void FadeOut()
    {
        FadeOutOnyMusic();
        FadeOutOnlySfx();
    }

    /// <summary>
    /// In the fade helpers true selects the music list and its level, false the effects. The two
    /// fades run independently, so one list can fade out while the other fades in.
    /// </summary>
    public void FadeOutOnyMusic() => StartCoroutine(FadeOutStep(true));
    public void FadeOutOnlySfx() => StartCoroutine(FadeOutStep(false));

    public void FadeIn()
    {
        FadeInOnlyMusic();
        FadeInOnlySfx();
    }

    public void FadeInOnlyMusic() => StartCoroutine(FadeInStep(true));
    public void FadeInOnlySfx() => StartCoroutine(FadeInStep(false));

    // The direction of the newest fade of each list. A fade of the other direction ends at its next
    // step, so the newest fade takes over even when its first step has already moved the level.
    private int musicFadeDirection, sfxFadeDirection;

    private void SetDirection(bool music, int direction)
    {
        if (music) musicFadeDirection = direction;
        else sfxFadeDirection = direction;
    }

    private bool IsNewestDirection(bool music, int direction) => (music ? musicFadeDirection : sfxFadeDirection) == direction;

    private IEnumerator FadeOutStep(bool music)
    {
        SetDirection(music, -1);
        // Begins at the player's full setting, whatever level an earlier fade had reached.
        SetFading(music, music ? musicVolume : sfxVolume);
        // Ends at 0.02 or below, and leaves the sources playing. With SmartRealTime at 0.02 each
        // step removes 0.05, so a level of 0.7 takes 14 steps.
        while (GetFading(music) > 0.02f && IsNewestDirection(music, -1))
        {
            SetFading(music, Math.Max(0f, GetFading(music) - 2.5f * MainManager.SmartRealTime));
            ApplyVolume(music ? musicList : sfxList, GetFading(music));
            yield return null;
        }
    }

    private IEnumerator FadeInStep(bool music)
    {
        SetDirection(music, 1);
        SetFading(music, 0f);
        // Begins from silence, and with a setting of 0 the loop body does not run at all.
        while (GetFading(music) < (music ? musicVolume : sfxVolume) && IsNewestDirection(music, 1))
        {
            // Read again at each step so that a setting changed during the fade is followed.
            // Math.Min lands exactly on it, which ends the loop.
            float target = music ? musicVolume : sfxVolume;
            SetFading(music, Math.Min(target, GetFading(music) + 2.5f * MainManager.SmartRealTime));
            ApplyVolume(music ? musicList : sfxList, GetFading(music));
            yield return null;
        }
    }

    private float GetFading(bool music) => music ? fadingMusicVolume : fadingSfxVolume;

    private void SetFading(bool music, float v)
    {
        if (music) fadingMusicVolume = v;
        else fadingSfxVolume = v;
    }

    // ---- full-screen video ----

    public void OnVideoStarted()
    {
        // A second start must not pass: it would find both lists already muted, clear the flags
        // and leave the sound off after the video.
        if (isVideoShowingAd) return;
        isVideoShowingAd = true;
        // If the player had music muted and effects on, only sfxMutedForAd becomes true, and the
        // end of the video unmutes only the effects.
        musicMutedForAd = !musicMute;
        sfxMutedForAd = !sfxMute;
        if (musicMutedForAd) MusicMute = true;
        if (sfxMutedForAd) SfxMute = true;
    }

    public void OnVideoEnded()
    {
        // An end without a start changes nothing.
        if (!isVideoShowingAd) return;
        isVideoShowingAd = false;
        if (musicMutedForAd) MusicMute = false;
        if (sfxMutedForAd) SfxMute = false;
        musicMutedForAd = sfxMutedForAd = false;
    }
}
