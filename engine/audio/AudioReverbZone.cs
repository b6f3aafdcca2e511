namespace RozOvudu.Engine;

/// <summary>
/// Puts the listener in a room (a tunnel, a garage) while enabled: every sound gets that room's
/// reverberation. Sound is not placed in space, so the zone acts wherever it is; with several
/// enabled, the most recently enabled one counts.
/// </summary>
public sealed class AudioReverbZone : MonoBehaviour
{
    private static readonly List<AudioReverbZone> active = new();
    private float level = 0.35f;
    private float size = 0.6f;

    /// <summary>Loudness of the reverberation against the dry sound, 0 to 1.</summary>
    public float reverbLevel
    {
        get => level;
        set
        {
            level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Apply();
        }
    }

    /// <summary>0 (small, short tail) to 1 (large, long tail).</summary>
    public float roomSize
    {
        get => size;
        set
        {
            size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
            Apply();
        }
    }

    protected override void OnEnable()
    {
        AudioSystem.EnsureAttached();
        active.Remove(this);
        active.Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        Apply();
    }

    private static void Apply()
    {
        var zone = active.Count > 0 ? active[^1] : null;
        AudioSystem.Mixer.reverbMix = zone?.level ?? 0f;
        AudioSystem.Mixer.reverbSize = zone?.size ?? 0.5f;
    }

    internal static void ResetStatics()
    {
        active.Clear();
        Apply();
    }
}
