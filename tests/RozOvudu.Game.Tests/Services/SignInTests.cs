/*
 * Checks how the sign-in facade TPGameServicesManager turns the local profile's answer into events
 * and avatar state. A test writes a profile or scripts an outcome, starts a sign-in and steps
 * frames, since the answer does not come inside the call. Handlers from Subscribe record what was
 * raised, and the avatar fields are read afterwards.
 */
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Game.Tests.Services;

/// <summary>Games sign-in over the local profile: success with a name, failure, silence and sign-out.</summary>
public sealed class SignInTests : ServicesTest
{
    private readonly List<string> events = new();

    /// <summary>
    /// The local profile behind the facade, reached by a cast so that tests can script its answers.
    /// </summary>
    private LocalGamesProfile Profile => (LocalGamesProfile)TPGameServicesManager.SignIn;

    private void Subscribe()
    {
        TPGameServicesManager.gpgsAuthSuccess += () => events.Add("success");
        TPGameServicesManager.gpgsAuthFail += id => events.Add("fail " + id);
        TPGameServicesManager.avatarInfoChanged += () => events.Add("avatar");
    }

    [Fact]
    public void ASignInWithANamedProfileSetsTheAvatar()
    {
        LocalGamesProfile.WriteProfile("p-17", "Mara");
        Subscribe();
        TPGameServicesManager.AuthenticateGooglePlay();
        // Nothing is raised inside the call, so a caller may still subscribe right after it.
        Assert.Empty(events);
        Frames(2);
        Assert.Equal(new[] { "success", "avatar" }, events);
        Assert.Equal("Mara", TPGameServicesManager.avatarName);
        Assert.False(TPGameServicesManager.isAvatarGuest);
        Assert.Equal("Mara", GameServices.GamesSignIn.avatarName);
        Assert.True(TPGameServicesManager.IsGameServiceAvailable());
    }

    /// <summary>
    /// The second case signs in successfully, but its name is only spaces; that counts as a failure
    /// too and leaves the guest avatar.
    /// </summary>
    [Theory]
    [InlineData(ScriptedOutcome.Fail, "")]
    [InlineData(ScriptedOutcome.Succeed, "   ")]
    public void AFailedSignInLeavesTheGuestAvatar(ScriptedOutcome outcome, string profileName)
    {
        LocalGamesProfile.WriteProfile("p-3", profileName);
        Profile.Script.Outcome = outcome;
        Subscribe();
        TPGameServicesManager.AuthenticateGooglePlaySilently();
        Frames(2);
        Assert.Single(events);
        // Only the prefix is compared, leaving open the id that the event carries.
        Assert.StartsWith("fail", events[0]);
        Assert.True(TPGameServicesManager.isAvatarGuest);
        Assert.Equal("Guest", TPGameServicesManager.avatarName);
    }

    [Fact]
    public void ASilentServiceReportsNothing()
    {
        Profile.Script.Outcome = ScriptedOutcome.Silent;
        Subscribe();
        TPGameServicesManager.AuthenticateGooglePlay();
        Frames(30);
        Assert.Empty(events);
    }

    [Fact]
    public void SignOutGoesBackToTheGuestAvatarOnce()
    {
        LocalGamesProfile.WriteProfile("p-17", "Mara");
        TPGameServicesManager.AuthenticateGooglePlay();
        Frames(2);
        // Set by hand so that the sign-out has a picture to remove.
        TPGameServicesManager.avatarTexture = new byte[] { 1, 2, 3 };
        // Subscribing after the sign-in keeps its success and avatar entries out of the list.
        // Sign-out raises its event inside the call, so no frame is stepped.
        Subscribe();
        TPGameServicesManager.SignOutGooglePlay();
        Assert.Equal(new[] { "avatar" }, events);
        Assert.True(TPGameServicesManager.isAvatarGuest);
        Assert.Null(TPGameServicesManager.avatarTexture);
        Assert.Equal(LanguageHelper.GetGuestText(), TPGameServicesManager.avatarName);
        Assert.False(Profile.IsAuthenticated);

        TPGameServicesManager.ClearAllEvents();
        // With the events cleared first, another sign-out adds no entry.
        TPGameServicesManager.SignOutGooglePlay();
        Assert.Single(events);
    }

    [Fact]
    public void AFirstSignInMakesAProfileFromTheComputersUserName()
    {
        // No profile was written, so reading one creates it and saves it to the profile file.
        var (id, name) = LocalGamesProfile.ReadProfile();
        Assert.StartsWith("local-", id);
        Assert.Equal(Environment.UserName, name);
        Assert.True(File.Exists(Engine.DataFolder.File(LocalGamesProfile.ProfileFile)));
    }
}
