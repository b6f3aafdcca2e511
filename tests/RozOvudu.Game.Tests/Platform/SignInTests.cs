/*
 * Runs the player sign-in against a scripted games service and checks which profile results. Each
 * test boots an EntryRun with the service already in place, steps the host so that posted answers
 * and retry waits can run, and then reads RavidoUser.Instance and the static fields of
 * TPGameServicesManager. The account's profile takes precedence; below it comes a stored profile,
 * and below that a guest named after the device id.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Platform;

namespace RozOvudu.Game.Tests.Platform;

public sealed class PlatformSignInTests
{
    /// <summary>A games service that answers each attempt from a list (the last answer repeats).</summary>
    private sealed class Answers(params SignInStatus[] statuses) : IGamesSignInService
    {
        public int attempts;
        public bool IsAuthenticated { get; private set; }

        public void Authenticate(bool silent, Action<SignInStatus, string, string> done)
        {
            // The index stops at the last entry: with two statuses, attempts 0 and 1 take one each
            // and attempt 2 takes the second again. At least one status is needed, or the index
            // would be -1.
            var s = statuses[Math.Min(attempts, statuses.Length - 1)];
            attempts++;
            // The answer is posted, so done runs after Authenticate has returned, as with a real
            // asynchronous service. IsAuthenticated is set first so that the callback sees the new
            // state.
            MainThread.Post(() =>
            {
                IsAuthenticated = s == SignInStatus.Success;
                done(s, s == SignInStatus.Success ? "player-77" : "", s == SignInStatus.Success ? "Rider Seven" : "");
            });
        }

        public void SignOut() => IsAuthenticated = false;
    }

    /// <summary>
    /// The service and the stored profile must be in place before the run boots, because sign-in
    /// begins at start. Without a stored text the preference is left unset.
    /// </summary>
    private static EntryRun Run(Answers service, string? stored = null) => new(before: () =>
    {
        TPGameServicesManager.SignIn = service;
        RavidoPlayServices.SignInOnStart = true;
        if (stored != null) PlayerPrefs.SetString(RavidoUser.LocalProfileKey, stored);
    });

    [Fact]
    public void WithoutAnAccountTheProfileIsAGuestOfTheDeviceAndTheSignInIsTriedAgain()
    {
        var service = new Answers(SignInStatus.Canceled);
        using var run = Run(service);
        run.Host.StepFrames(3);
        string id = DeviceInfo.DeviceUniqueIdentifier;
        var p = RavidoUser.Instance!.profile!;
        Assert.Equal(("Guest_" + id[^4..], id), (p.userName, p.uniqueUserId));
        Assert.True(TPGameServicesManager.isAvatarGuest);
        // The first failure opens the sign-in again at once; later ones wait longer each time.
        Assert.True(service.attempts >= 2);
        // Ten more frames must bring no new attempt, as the next one is waiting on a delay. The 70
        // seconds then allow between one and eight more, which leaves room for growing waits but
        // fails on a retry in every frame.
        int soon = service.attempts;
        run.Host.StepFrames(10);
        Assert.Equal(soon, service.attempts);
        run.Host.StepSeconds(70);
        Assert.InRange(service.attempts, soon + 1, soon + 8);
    }

    [Theory]
    [InlineData("""{"userName":"Stored Sam","uniqueUserId":"dev-1"}""", "Stored Sam")]
    [InlineData("not json", null)]
    [InlineData("[]", null)]
    public void AStoredProfileServesUntilTheAccountSignsIn(string stored, string? storedName)
    {
        var service = new Answers(SignInStatus.Canceled, SignInStatus.Success);
        using var run = Run(service, stored);
        run.Host.StepFrames(5);
        Assert.Equal(2, service.attempts);
        var p = RavidoUser.Instance!.profile!;
        Assert.Equal(("Rider Seven", "player-77"), (p.userName, p.uniqueUserId));
        Assert.Equal(("Rider Seven", false), (TPGameServicesManager.avatarName, TPGameServicesManager.isAvatarGuest));

        // Before that success the profile was the stored one (or the guest when the stored one is unusable).
        RavidoUser.Instance.OnAuthenticated(null);
        Assert.Equal(storedName ?? RavidoUser.Guest(DeviceInfo.DeviceUniqueIdentifier).userName, RavidoUser.Instance.profile!.userName);
    }

    /// <summary>
    /// An id shorter than four characters is used whole, so "AbC" gives "Guest_AbC" and does not
    /// fail on the slice.
    /// </summary>
    [Theory]
    [InlineData("abcdef0123", "Guest_0123")]
    [InlineData("AbC", "Guest_AbC")]
    [InlineData("xyZW", "Guest_xyZW")]
    public void AGuestNameIsTheLastFourCharactersOfTheDeviceId(string id, string name) =>
        Assert.Equal(name, RavidoUser.Guest(id).userName);

    [Fact]
    public void ASecondUserComponentRemovesItself()
    {
        using var run = Run(new Answers(SignInStatus.Success));
        var kept = RavidoUser.Instance;
        var second = new GameObject("Another").AddComponent<RavidoUser>();
        run.Host.Step();
        Assert.False(second.Alive());
        Assert.Same(kept, RavidoUser.Instance);
    }
}
