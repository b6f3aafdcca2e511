using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>Keeps its object, with everything under it, alive across scene loads.</summary>
public sealed class RootDontDestroy : MonoBehaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
