namespace RozOvudu.Engine;

/// <summary>
/// Named animation parameters (bools, floats, integers and triggers) and the state last asked to
/// play. The procedural shapes have no skeletons, so nothing moves by itself; scripts that pose
/// parts (a rider's hands) read these values, and tests can check what the game asked for.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, bool> bools = new();
    private Dictionary<string, float> floats = new();
    private Dictionary<string, int> ints = new();
    private HashSet<string> triggers = new();
    private List<string> fired = new();

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        // A copy of a template starts from the template's values but keeps its own.
        bools = new Dictionary<string, bool>(bools);
        floats = new Dictionary<string, float>(floats);
        ints = new Dictionary<string, int>(ints);
        triggers = new HashSet<string>(triggers);
        fired = new List<string>();
    }

    public float speed = 1f;

    /// <summary>The state last started with <see cref="Play"/>.</summary>
    public string currentState { get; private set; } = "";

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Raises a trigger; it stays set until consumed with <see cref="ConsumeTrigger"/> or reset.</summary>
    public void SetTrigger(string name)
    {
        triggers.Add(name);
        fired.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True once per raise: the pose script takes the trigger.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Every trigger raised since the object was made, in order (for tests and debugging).</summary>
    public IReadOnlyList<string> TriggerHistory => fired;

    public void Play(string stateName) => currentState = stateName;

    public void Rebind()
    {
        bools.Clear();
        floats.Clear();
        ints.Clear();
        triggers.Clear();
        currentState = "";
    }
}
