namespace RozOvudu.Foundation;

/// <summary>
/// The end of a ride as others may want to hear of it: the ride tells, it never asks who listens.
/// Raised once per ride, when its results are paid and saved.
/// </summary>
public static class RideResults
{
    /// <summary>(mode, score, seconds ridden).</summary>
    public static event Action<GameMode, int, float>? finished;

    public static void Report(GameMode mode, int score, float seconds)
    {
        try
        {
            finished?.Invoke(mode, score, seconds);
        }
        catch (Exception e)
        {
            // A listener's fault must not break the ride's own results.
            Engine.Debug.LogError("[RideResults] a listener failed: " + e.Message);
        }
    }
}
