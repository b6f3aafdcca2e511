/*
 * Drives the audio manager inside a running game and reads back the volumes, mutes and play states
 * of its sources. The fixture boots the game and the constructor taps through to the menu, so a
 * test starts from default levels. Fade tests start a fade, step the headless host so that frames
 * pass, then compare levels. An expected volume is the source's own level times the group volume,
 * which starts at 0.7.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class AudioTests : IDisposable
{
    private readonly GameFixture game = new();

    public AudioTests() => game.ToMenu();

    public void Dispose() => game.Dispose();

    private static AudioManager Audio => AudioManager.Instance;

    [Fact]
    public void VolumesAndMutesApplyToEveryRegisteredSourceAtOnce()
    {
        // The setter multiplies each source's own level by the group volume: 0.7 x 0.5 gives 0.35
        // for the crash, 0.5 x 0.5 gives 0.25 for the click.
        Audio.SfxVolume = 0.5f;
        Assert.Equal(0.35f, Audio.carCrash1Source.volume, 5);
        Assert.Equal(0.25f, Audio.buttonClickSource.volume, 5);
        Assert.Equal(0.4f, Audio.buySourceList[1].volume, 5);
        Audio.MusicVolume = 0.3f;
        Assert.Equal(0.3f, Audio.menuMusicSource.volume, 5);
        Audio.SfxMute = true;
        Assert.All(Audio.sfxList, p => Assert.True(p.source.mute));
        Assert.False(Audio.menuMusicSource.mute);
        Assert.Equal(32, Audio.sfxList.Count);
        Assert.DoesNotContain(Audio.sfxList, p => p.source == Audio.clockTickSource);
    }

    [Fact]
    public void TheClockTickFollowsOnlyItsOwnSetter()
    {
        Audio.SfxMute = true;
        // While effects are muted the tick gets volume 0, and unmuting does not recompute it. The
        // next call of this setter does: 0.5 x 0.7 = 0.35.
        Audio.SetClockTickVolume(1f);
        Assert.Equal(0f, Audio.clockTickSource.volume);
        Audio.SfxMute = false;
        Assert.Equal(0f, Audio.clockTickSource.volume);
        Audio.SetClockTickVolume(0.5f);
        Assert.Equal(0.35f, Audio.clockTickSource.volume, 5);
        Audio.StopAll(true, true);
        Audio.PlayClockTick();
        // Even with both flags set, StopAll leaves the clock tick playing.
        Audio.StopAll(true, true);
        Assert.True(Audio.clockTickSource.isPlaying);
    }

    [Fact]
    public void PurchasesAlternateSourcesAndLoopsDoNotRestart()
    {
        Audio.PlayBuy();
        Assert.Equal((true, false), (Audio.buySourceList[0].isPlaying, Audio.buySourceList[1].isPlaying));
        Audio.PlayBuy();
        // The index is back at 0 after two purchases, so a third would reuse the first source.
        Assert.Equal((true, true, 0), (Audio.buySourceList[0].isPlaying, Audio.buySourceList[1].isPlaying, Audio.buySourceIndex));
        Audio.PlayMetalScrapeLoop();
        game.Host.StepSeconds(0.25);
        // Starting a loop that already plays must leave it alone; a restart would put its time
        // near 0 instead of 0.25.
        Audio.PlayMetalScrapeLoop();
        Assert.InRange(Audio.metalScrapeLoopSource.time, 0.2f, 0.3f);
        Audio.StopMetalScrapeLoop();
        Assert.False(Audio.metalScrapeLoopSource.isPlaying);
        Audio.PlayHorn(HornType.Truck);
        Assert.True(Audio.truckHorn1Source.isPlaying || Audio.truckHorn2Source.isPlaying);
        // A horn value outside the enum has to pass without an exception.
        Audio.PlayHorn((HornType)9);
        Audio.PlayHit();
        Assert.InRange(Audio.hitSource.pitch, 0.7f, 1.3f);
        Assert.True(Audio.hitSource.isPlaying);
    }

    [Fact]
    public void PauseFadesRunOnRealTimeAndResumeRestores()
    {
        Audio.PlayMenuMusic();
        Utility.PauseGame(true);
        Assert.Equal(0f, Time.timeScale);
        // Game time stands still here, so the fade has to run on real time. At 2.5 a second, 0.7
        // is gone after 0.28 seconds, within the 0.35 stepped.
        game.Host.StepSeconds(0.35);
        Assert.True(Audio.fadingMusicVolume <= 0.02f);
        Assert.True(Audio.carCrash1Source.volume <= 0.7f * 0.02f);
        Assert.True(Audio.menuMusicSource.volume <= 0.02f);
        Utility.ResumeGame();
        game.Host.StepSeconds(0.35);
        Assert.Equal(0.7f, Audio.menuMusicSource.volume, 5);
        Assert.Equal(0.49f, Audio.carCrash1Source.volume, 5);
        Assert.False(Utility.hasFadeOutMusic);
    }

    [Fact]
    public void APauseWithoutMusicFadeLeavesTheMusic()
    {
        Utility.PauseGame(false);
        game.Host.StepSeconds(0.35);
        Assert.Equal(0.7f, Audio.menuMusicSource.volume, 5);
        Assert.True(Audio.buttonClickSource.volume < 0.5f * 0.03f);
        Utility.ResumeGame();
        game.Host.StepSeconds(0.35);
        Assert.Equal(0.35f, Audio.buttonClickSource.volume, 5);
    }

    [Fact]
    public void AFullFadeTakesAboutAQuarterSecondEvenAfterALongStall()
    {
        Utility.PauseGame(true);
        game.Host.Stall(120);
        game.Host.Step();
        // The first step at the pause, then one stalled frame that moves the level by at most 2.5 x 0.1.
        Assert.True(Audio.fadingMusicVolume >= 0.7f - 0.05f - 0.25f);
        game.Host.StepSeconds(0.3);
        Assert.True(Audio.fadingMusicVolume <= 0.02f);
        Utility.ResumeGame();
    }

    [Fact]
    public void TheNewestFadeTakesOverAndTheSameFadeTwiceRunsAtTwiceTheRate()
    {
        Audio.FadeOutOnyMusic();
        Audio.FadeOutOnyMusic();
        game.Host.StepFrames(2);
        // The second start set the level back to 0.7 and stepped once; then two steps a frame.
        Assert.Equal(0.7f - 5 * 2.5f / 60f, Audio.fadingMusicVolume, 3);
        game.Host.StepSeconds(0.5);
        Audio.FadeOut();
        game.Host.StepSeconds(0.1);
        // The fade-in starts while the fade-out is still under way and has to replace it, or the
        // level would not settle at 0.7.
        Audio.FadeIn();
        game.Host.StepSeconds(0.5);
        Assert.Equal(0.7f, Audio.fadingMusicVolume, 5);
        Assert.Equal(0.7f, Audio.menuMusicSource.volume, 5);
    }

    [Fact]
    public void VideoMutesOnlyWhatWasAudibleAndUndoesExactlyThat()
    {
        Audio.MusicMute = true;
        Audio.OnVideoStarted();
        // A repeated start finds both groups muted already. It must not overwrite what the first
        // one remembered, or the end would leave the effects muted.
        Audio.OnVideoStarted();
        Assert.True(Audio.SfxMute && Audio.MusicMute);
        Audio.OnVideoEnded();
        Assert.False(Audio.SfxMute);
        Assert.True(Audio.MusicMute);
    }

    [Fact]
    public void StartGameStopsEverythingAndLoadsTheRideThroughTheLoadingScene()
    {
        Audio.PlayMenuMusic();
        Audio.PlayRain();
        GameStateManager.location = Location.Desert;
        GameStateManager.timeOfDay = TimeOfDay.Night;
        Utility.StartGame();
        Assert.False(Audio.menuMusicSource.isPlaying || Audio.rainSource.isPlaying);
        Assert.Equal("gameDesertNight", Globals.sceneToBeLoaded);
        Assert.True(game.RunUntilScene("gameDesertNight", 2));
    }
}
