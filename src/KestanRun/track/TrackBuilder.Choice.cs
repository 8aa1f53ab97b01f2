using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>Decides which piece type comes next, by spacing rules and a weighted draw over the catalog.</summary>
public partial class TrackBuilder
{
    public static TrackBuilder? SharedInstance;

    /// <summary>Most recent choices kept in <see cref="PieceHistory"/>; older ones are dropped, so a long session stays bounded.</summary>
    public const int PieceHistoryLimit = 16384;
    /// <summary>The latest choices, oldest first, never more than <see cref="PieceHistoryLimit"/>.</summary>
    public readonly List<PieceType> PieceHistory = new(PieceHistoryLimit);
    /// <summary>Every choice made this session, including those dropped from the history.</summary>
    public long PiecesChosen;
    public readonly List<PieceType> QueuedPiecesToAdd = new();
    public int MaxJunctions;
    public float MinDistanceBetweenTurns = 30f;
    public float MaxDistanceBetweenTurns = 60f;
    public float MinDistanceBetweenObstacles = 20f;
    public float MaxDistanceBetweenObstacles = 40f;
    public float MinDistanceAfterTurnForObstacle = 5f;
    public float MinDistanceBetweenBalloons = 900f;
    public float MinDistanceBetweenEnvSetJunctions = 900f;
    public float DistanceToTurnSection = 1000f;
    public float DistanceToTurnSectionEnd = 100f;
    public float TrackSegmentChance;
    public bool AllowTurns;
    public bool AllowObstacles;
    public int MaxTrackPieceDifficulty;
    public bool IsFastTurnSection;
    public bool AllowTurnAfterObstacle;
    public int MaxBackToBackObstacles = 2;
    public float DoubleObstaclePercent;
    public float MaxZiplineForce = 2000f;
    public float ZiplinePerSegmentForce = 100f;
    public GameObject? skyBoxGo;

    // TODO: the authored debug segment arrives with scripted track segments; until then there is none.
    public bool HasDebugSegment => false;

    /// <summary>
    /// The environment set record the stretch lengths come from.
    /// TODO: the environment-set manager's current set once it exists.
    /// </summary>
    // Taken when the builder wakes, so the set data's first use (its type's set-up) is not in the middle of a run.
    public EnvironmentSetData CurrentEnvironmentSetData => currentSetData ??= EnvironmentSetData.BaseSetDefaults;
    private EnvironmentSetData? currentSetData;

    /// <summary>
    /// Locally available environment sets.
    /// TODO: the environment-set manager's count once it exists; the base set is always here.
    /// </summary>
    public int LocallyAvailableEnvironmentSets => 1;

    private Notify? notify;
    private bool envsetJunctionEnabled = true;

    protected override void Awake()
    {
        SharedInstance = this;
        notify = new Notify("TrackBuilder");
        // Read once: a setting's first read caches it, which must not happen in the middle of a run.
        envsetJunctionEnabled = Settings.GetBool("envset-junction", true);
        currentSetData = EnvironmentSetData.BaseSetDefaults;
        PopulatePieceTypes();
    }

    protected override void Start() { SharedInstance = this; }

    protected override void OnDestroy() { if (SharedInstance == this) SharedInstance = null; }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (vellSkyBox != null && skyBoxGo != null) vellSkyBox.transform.position = skyBoxGo.transform.position;
    }

    /// <summary>The type to attach after <paramref name="P"/>. Allocates nothing.</summary>
    public PieceType ChooseNextTrackPiece(TrackPiece P, List<PieceType> queueList, int turn)
    {
        PieceType result = Choose(P, queueList, turn);
        if (PieceHistory.Count >= PieceHistoryLimit) PieceHistory.RemoveAt(0);
        PieceHistory.Add(result);
        PiecesChosen++;
        return result;
    }

    private PieceType Choose(TrackPiece P, List<PieceType> queue, int turn)
    {
        // 1. A queue always wins.
        if (queue.Count > 0) return Dequeue(queue);
        // 2. TODO: the debug segment's pieces are queued here once scripted segments exist.

        var D = P.trackPieceDefinition;
        if (D == null) return P.TrackType;
        float dTurn = P.DistanceSinceLastTurn, dObst = P.DistanceSinceLastObstacle, dEnv = P.DistanceSinceLastEnvironmentChange;
        float dEJ = P.DistanceSinceLastEnvsetJunction, dBalloon = P.DistanceSinceLastBalloon;
        var runner = KestanPlayer.SharedInstance;
        // TODO: fast travel, boost and super boost come with special traversal and powers; until then none.
        bool fastTravel = false, superBoost = false, boost = runner != null && runner.HasBoost;

        // 3. Turn and obstacle permission.
        bool mayLeft = turn < 3, mayRight = turn > -3;
        bool canObstacle = AllowObstacles && dTurn >= MinDistanceAfterTurnForObstacle && P.BackToBackObstacleCount < MaxBackToBackObstacles;
        if (dObst < MinDistanceBetweenObstacles)
        {
            int r = GameRandom.Range(1, 1000);
            if (DoubleObstaclePercent * 1000f < r) canObstacle = false;
        }
        if (IsTurnType(D)) canObstacle = false;
        bool canTurn = AllowTurns && dTurn >= MinDistanceBetweenTurns;
        if (IsObstacleType(D)) canTurn = canTurn && AllowTurnAfterObstacle;
        if (IsSlightType(D) && CurrentEnvironmentSetId != EnvironmentSetIds.VoruDovora && dTurn < MaxDistanceBetweenTurns) canTurn = false;

        // 4. Environment timing.
        var E = CurrentEnvironmentSetData;
        int env = D.Environment;
        bool leaveMain = env == 0 && dEnv > E.Env0MinLength;
        bool leaveSub = (env == 1 && dEnv > E.Env1MinLength) || (env == 2 && dEnv > E.Env2MinLength) || (env == 9 && dEnv > E.BalloonMinLength);
        bool tunnelNow = false, exitForTunnel = false;
        // TODO: the environment-set switcher's wish for a new set (tunnel timing) once it exists; absent, it wants nothing.
        bool switcherInactive = true;

        // 5. Forced kinds.
        bool mustTurn = false, mustObstacle = false, mustEnvJunction = false;
        if (switcherInactive)
        {
            if (env == 0 && !leaveMain)
            {
                mustTurn = canTurn && dTurn >= MaxDistanceBetweenTurns;
                mustObstacle = canObstacle && dObst >= MaxDistanceBetweenObstacles;
                if (dEJ >= MinDistanceBetweenEnvSetJunctions && dTurn > MinDistanceBetweenTurns && !fastTravel && !superBoost
                    && !P.LeadingToTransitionTunnel && LocallyAvailableEnvironmentSets >= 2 && envsetJunctionEnabled)
                {
                    mustTurn = mustObstacle = false;
                    mustEnvJunction = true;
                    canTurn = mayLeft = mayRight = true;
                }
                if (mustTurn && mustObstacle)
                {
                    if (GameRandom.Range(0, 2) == 0) mustTurn = false; else mustObstacle = false;
                }
            }
            if (queue.Count == 0 && AllowTurns && AllowObstacles && env != 9 && runner?.OnTrackPiece != null && GameRandom.value < TrackSegmentChance)
            {
                // TODO: queue a scripted segment for this environment once scripted segments exist.
                if (queue.Count > 0) return Dequeue(queue);
            }
        }

        // 6. Forced end of a sub-environment.
        bool forceEnd = false;
        if (!mustTurn && !mustObstacle && !mustEnvJunction && !tunnelNow && leaveSub)
        {
            forceEnd = (env == 0 && dEnv > E.Env0MaxLength) || (env == 1 && dEnv > E.Env1MaxLength) || (env == 2 && dEnv > E.Env2MaxLength)
                || (exitForTunnel && env != 0 && D.TrackCategory != TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd);
        }

        // 7. Candidates.
        const TrackPieceTypeCategory EnvStart = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionStart;
        const TrackPieceTypeCategory EnvEnd = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd;
        const TrackPieceTypeCategory SetStart = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentSetTransitionStart;
        int count = 0;
        float total = 0f;
        var available = AvailablePieceTypes;
        bool envsetJunctionSetting = mustEnvJunction && envsetJunctionEnabled;
        for (int i = 0; i < PieceTypes.Count; i++)
        {
            var C = PieceTypes.GetAt(i).Value;
            if (!C.AllowInRegularRotation) continue;
            if (!C.AllowWhenFastTravelling && (fastTravel || superBoost)) continue;
            if (C.EnvironmentSet != D.EnvironmentSet) continue;
            bool cJunction = C.IsJunction;
            if (P.LeadingToTransitionTunnel && cJunction) continue;
            if (cJunction && !C.IsBalloonJunction && C.TrackType != PieceType.kTPEnvSetJunction && ActiveJunctions >= MaxJunctions) continue;
            if (C.Environment == env)
            {
                if (D.TrackCategory == EnvEnd) continue;
            }
            else if (!((leaveMain && C.TrackCategory == EnvStart) || (D.TrackCategory == EnvEnd && C.Environment == 0))) continue;
            if (C.TrackType == PieceType.kTPBalloonJunction && (dBalloon < MinDistanceBetweenBalloons || boost)) continue;
            if (!leaveMain && C.TrackCategory == EnvStart) continue;
            if (!leaveSub && C.TrackCategory == EnvEnd) continue;
            if (forceEnd) { if (C.TrackCategory != EnvEnd) continue; }
            else if (C.TrackCategory is TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceMiddle or TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceEnd) continue;
            if (C.DifficultyLevel > MaxTrackPieceDifficulty) continue;
            bool cTurn = C.IsTurnLeft || C.IsTurnRight || cJunction;
            if (!canTurn && cTurn) continue;
            if (!mayLeft && (C.IsTurnLeft || cJunction || C.IsSlightLeft)) continue;
            if (!mayRight && (C.IsTurnRight || cJunction || C.IsSlightRight)) continue;
            if (mayRight && P.lastTurnType == 1 && C.IsTurnLeft && !cJunction) continue;
            if (mayLeft && P.lastTurnType == -1 && C.IsTurnRight && !cJunction) continue;
            if (!canObstacle && IsObstacleType(C)) continue;
            if (tunnelNow && !superBoost)
            {
                if (C.TrackCategory != SetStart) continue;
            }
            else
            {
                if (C.TrackCategory == SetStart) continue;
                if (!tunnelNow)
                {
                    if (mustTurn && !cTurn) continue;
                    if (mustObstacle && !IsObstacleType(C)) continue;
                    if (mustEnvJunction && C.TrackType != PieceType.kTPEnvSetJunction) continue;
                }
                if (C.TrackType == PieceType.kTPEnvSetJunction && !envsetJunctionSetting) continue;
            }
            available[count++] = C;
            total += C.SelectionOdds;
        }

        // 8. Weighted choice.
        if (count == 0) return P.TrackType;
        float x = GameRandom.Range(0f, total);
        int chosen = 0;
        for (int i = 0; i < count; i++)
        {
            var odds = available[i]!.SelectionOdds;
            if (x < odds) { chosen = i; break; }
            x -= odds;
        }
        if (count >= 2 && available[chosen]!.TrackType == P.TrackType)
        {
            var lastDef = available[count - 1]!;
            if (lastDef.TrackType != P.TrackType) available[chosen] = lastDef;
            chosen = GameRandom.Range(0, count - 1);
        }
        var result = available[chosen]!.TrackType;
        for (int i = 0; i < count; i++) available[i] = null;
        return result;
    }

    private static PieceType Dequeue(List<PieceType> queue)
    {
        var t = queue[0];
        queue.RemoveAt(0);
        return t;
    }
}
