using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>A stretch of scenery: a starting piece, inner pieces laid loopCount times, an ending piece.</summary>
public sealed class RoadGroup
{
    public string groupName = "";
    public int loopCount = 1;
    public GraphicsQuality requiredGfxQuality = GraphicsQuality.Low;
    public GameObject? startingRoadPart;
    public GameObject? endingRoadPart;
    public List<GameObject> innerRoadParts = new();
    public bool hasTunnel;
    public bool hasTrain;
}

/// <summary>
/// The endless road: four pieces in place, the one the bike has left moved to the front, the scene's
/// groups walked in order, a tunnel placed with tunnel groups and, once per ride at most, a train.
/// Publishes whether the bike is in or just before a tunnel.
/// </summary>
public sealed class TerrainManager : SingleBehaviour<TerrainManager>
{
    public GameObject? trainObject;
    public Transform? trainTrans;
    public bool isTrainActive;
    public bool hasTrainActivatedThisRun;
    public GameObject? tunnelObject;
    public float tunnelDistanceToStartingRoad = 45f;
    public float tunnelLength = 200f;
    public float tunnelShadowLength = 30f;
    public float tunnelPosX, tunnelPosY;
    public float terrainOffsetY;
    public float roadLength = 90f;
    public List<RoadGroup> roadGroups = new();
    public Vector3 awayVec = new(5000, 5000, -5000);
    public List<GameObject> activeTerrains = new();
    public float targetZ;
    public int curRoadGroupIndex;
    public int curLoopCount = 1;
    public int curInnerRoadPartIndex = 3;
    public RoadPutState curRoadPutState = RoadPutState.Inner;
    public Transform? tunnelTrans;
    public MotorMover? motorMover;
    /// <summary>Shown while the bike is inside the tunnel (the sound's reverb).</summary>
    public GameObject? reverbZone;

    // The published tunnel state the bike, the traffic, the effects and the HUD read each step.
    public static bool isMotorInTunnel;
    public static bool isMotorInTunnelShadow;
    public static bool isTunnelActive;
    public static float tunnelPosZ;
    public static float tunnelHalfLength;

    private bool ready;
    private float tunnelHideTimer;

    protected override void Awake()
    {
        if (trainObject != null)
        {
            trainTrans = trainObject.transform;
            trainObject.SetActive(false);
        }
        isTrainActive = hasTrainActivatedThisRun = false;
        tunnelTrans = tunnelObject?.transform;
        isMotorInTunnel = isMotorInTunnelShadow = isTunnelActive = false;
        tunnelHalfLength = tunnelLength * 0.5f;
        targetZ = roadLength * 0.5f;
        foreach (var g in roadGroups)
        {
            g.startingRoadPart?.SetActive(false);
            g.endingRoadPart?.SetActive(false);
            foreach (var p in g.innerRoadParts) p.SetActive(false);
            if (g.hasTunnel) tunnelObject?.SetActive(false);
        }
    }

    protected override void Start()
    {
        motorMover = GameObject.FindWithTag("Motor")?.GetComponent<MotorMover>();
        SetReverb(false);
        MakeSpares();
        LearnPieces();
        int first = FindFirstGroup();
        if (first < 0)
        {
            Debug.LogError("TerrainManager: no road group can start the road (one without a tunnel, with at least 5 inner pieces, allowed at this quality)");
            return;
        }
        curRoadGroupIndex = first;
        var g = roadGroups[first];
        Place(g.startingRoadPart!, 0f);
        for (int i = 0; i < 3; i++) Place(g.innerRoadParts[i], roadLength * (i + 1));
        curInnerRoadPartIndex = 3;
        curRoadPutState = RoadPutState.Inner;
        curLoopCount = 1;
        if (g.hasTrain) TryTrain(50f);
        ready = true;
    }

    /// <summary>
    /// The first group: from a random index, the next group (wrapping) without a tunnel, with at least
    /// five inner pieces, allowed at the current quality; -1 after one full round without one.
    /// </summary>
    internal int FindFirstGroup()
    {
        int n = roadGroups.Count;
        if (n == 0) return -1;
        int start = Random.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            int i = (start + k) % n;
            var g = roadGroups[i];
            if (!g.hasTunnel && g.innerRoadParts.Count >= 5 && g.startingRoadPart != null && Utility.IsGfxQualityAllowed(g.requiredGfxQuality))
                return i;
        }
        return -1;
    }

    private void Place(GameObject piece, float z)
    {
        piece.transform.localPosition = new Vector3(0f, terrainOffsetY, z);
        Visibility.Set(piece, true);
        activeTerrains.Add(piece);
    }

    private void TryTrain(float z)
    {
        if (trainObject == null || hasTrainActivatedThisRun || Random.Range(0, 4) != 0) return;
        trainTrans!.localPosition = new Vector3(30.1f, 1.3f, z);
        trainObject.SetActive(true);
        isTrainActive = hasTrainActivatedThisRun = true;
    }

    private void SetReverb(bool on)
    {
        Visibility.Set(reverbZone, on);
        if (!AudioManager.IsDestroyed || on) AudioManager.Instance.reverbZoneEnabled = on;
    }

    public bool IsInTunnel(float posZ) => isTunnelActive && posZ > tunnelPosZ - tunnelHalfLength && posZ < tunnelPosZ + tunnelHalfLength;

    protected override void FixedUpdate()
    {
        TunnelHideStep(Time.deltaTime);
        if (!ready || motorMover == null) return;
        RoadStep(motorMover.GetPosZ());
    }

    internal void RoadStep(float p)
    {
        if (isTunnelActive)
        {
            if (isMotorInTunnel)
            {
                if (p > tunnelPosZ + tunnelHalfLength)
                {
                    tunnelHideTimer = 3f;
                    isMotorInTunnel = false;
                    isTunnelActive = false;
                    SetReverb(false);
                }
                else if (p > tunnelPosZ + tunnelHalfLength - tunnelShadowLength)
                {
                    isMotorInTunnelShadow = false;
                }
            }
            else if (p > tunnelPosZ - tunnelHalfLength)
            {
                isMotorInTunnel = true;
                SetReverb(true);
                if (isTrainActive)
                {
                    trainObject?.SetActive(false);
                    isTrainActive = false;
                }
            }
            else if (p > tunnelPosZ - tunnelHalfLength - tunnelShadowLength)
            {
                isMotorInTunnelShadow = true;
            }
        }

        if (p <= targetZ) return;
        float zNew = targetZ + 3.5f * roadLength;
        var g = roadGroups[curRoadGroupIndex];
        GameObject piece;
        switch (curRoadPutState)
        {
            case RoadPutState.Starting:
                piece = g.startingRoadPart!;
                curInnerRoadPartIndex = 0;
                curRoadPutState = RoadPutState.Inner;
                if (g.hasTunnel && !isTunnelActive && tunnelTrans != null)
                {
                    tunnelPosZ = zNew + tunnelDistanceToStartingRoad;
                    tunnelTrans.localPosition = new Vector3(tunnelPosX, terrainOffsetY + tunnelPosY, tunnelPosZ);
                    Visibility.Set(tunnelObject, true);
                    tunnelHideTimer = 0f;
                    isTunnelActive = true;
                    isMotorInTunnel = false;
                }
                else if (g.hasTrain)
                {
                    TryTrain(zNew + 50f);
                }
                break;
            case RoadPutState.Inner:
                piece = g.innerRoadParts[curInnerRoadPartIndex];
                if (curInnerRoadPartIndex < g.innerRoadParts.Count - 1) curInnerRoadPartIndex++;
                else
                {
                    curInnerRoadPartIndex = 0;
                    if (curLoopCount < g.loopCount) curLoopCount++;
                    else
                    {
                        curRoadPutState = RoadPutState.Ending;
                        curLoopCount = 1;
                    }
                }
                break;
            default:
                piece = g.endingRoadPart!;
                AdvanceGroup();
                curRoadPutState = RoadPutState.Starting;
                curLoopCount = 1;
                curInnerRoadPartIndex = 0;
                break;
        }

        piece = FreeCopy(piece);
        var leaving = activeTerrains[0];
        activeTerrains.RemoveAt(0);
        if (leaving != piece)
        {
            leaving.transform.localPosition = awayVec;
            Visibility.Set(leaving, false);
        }
        piece.transform.localPosition = new Vector3(0f, terrainOffsetY, zNew);
        Visibility.Set(piece, true);
        activeTerrains.Add(piece);
        targetZ += roadLength;
    }

    /// <summary>
    /// The piece itself, or a spare copy of it while the piece is still in place further back (a group
    /// with fewer inner pieces than the road shows repeats itself before its first piece is free).
    /// The piece leaving the road this step counts as free.
    /// </summary>
    private GameObject FreeCopy(GameObject piece)
    {
        if (IsFree(piece) || !spares.TryGetValue(piece, out var copies)) return piece;
        foreach (var c in copies)
            if (IsFree(c)) return c;
        return piece;
    }

    private bool IsFree(GameObject piece)
    {
        int i = activeTerrains.IndexOf(piece);
        return i <= 0;
    }

    private readonly Dictionary<GameObject, List<GameObject>> spares = new();

    /// <summary>Spare copies, made with the scene, for the inner pieces of groups that repeat before their pieces are free.</summary>
    private void MakeSpares()
    {
        foreach (var g in roadGroups)
        {
            int n = g.innerRoadParts.Count;
            if (n == 0 || g.loopCount <= 1 || n >= 4) continue;
            int copies = (4 + n - 1) / n - 1;
            foreach (var part in g.innerRoadParts)
            {
                if (spares.ContainsKey(part)) continue;
                var list = new List<GameObject>();
                for (int k = 0; k < copies; k++)
                {
                    var c = Instantiate(part, part.transform.parent);
                    c.name = part.name + " (spare " + (k + 1) + ")";
                    c.SetActive(false);
                    list.Add(c);
                }
                spares[part] = list;
            }
        }
    }

    private void LearnPieces()
    {
        foreach (var g in roadGroups)
        {
            Visibility.Learn(g.startingRoadPart);
            Visibility.Learn(g.endingRoadPart);
            foreach (var part in g.innerRoadParts) Visibility.Learn(part);
        }
        foreach (var copies in spares.Values)
            foreach (var c in copies) Visibility.Learn(c);
        Visibility.Learn(tunnelObject);
        Visibility.Learn(reverbZone);
    }

    private void AdvanceGroup()
    {
        int n = roadGroups.Count;
        for (int k = 0; k < n; k++)
        {
            curRoadGroupIndex = (curRoadGroupIndex + 1) % n;
            if (Utility.IsGfxQualityAllowed(roadGroups[curRoadGroupIndex].requiredGfxQuality)) return;
        }
    }

    /// <summary>The tunnel left behind is hidden 3 s of game time later (unless a new one was placed meanwhile).</summary>
    private void TunnelHideStep(float dt)
    {
        if (tunnelHideTimer <= 0f) return;
        tunnelHideTimer -= dt;
        if (tunnelHideTimer <= 0f && !isTunnelActive) Visibility.Set(tunnelObject, false);
    }

    protected override void Update()
    {
        if (!isTrainActive || trainTrans == null || motorMover == null) return;
        var lp = trainTrans.localPosition;
        trainTrans.localPosition = new Vector3(lp.X, lp.Y, lp.Z + motorMover.maxSpeed * 0.55f * Time.deltaTime);
    }
}

/// <summary>The shared objects of a ride scene: sky camera, sky, sun light, lens flare, sparkle.</summary>
public sealed class SceneObjectHolder : MonoBehaviour
{
    public GameObject? skyCamera;
    public GameObject? skyObject;
    public GameObject? directionalLight;
    public GameObject? lensFlare;
    public GameObject? menuSparkle;

    public static SceneObjectHolder? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}

/// <summary>Turns a part (a windmill's blades) about its own up axis at 150 degrees a second.</summary>
public sealed class WindMillRotator : MonoBehaviour
{
    public Transform? rotatorTrans;

    protected override void Update() => rotatorTrans?.Rotate(0f, 150f * Time.deltaTime, 0f);
}
