using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track.Segments;
using static KestanRun.Track.PieceTypeKinds;

namespace KestanRun.Track;

/// <summary>Decides which piece type comes next, by spacing rules and a weighted draw over the catalog.</summary>
public partial class TrackBuilder
{
    // Found on first use: a builder's catalog may be set up before its Awake (tests, tools). A builder made
    // outside any scene (a catalog tool) has a context of its own with no services in it.
    private RunContext? runField;
    private RunContext run => runField ??= gameObject != null ? RunContext.Of(this) : new RunContext();

    /// <summary>Most recent choices kept in <see cref="PieceHistory"/>; older ones are dropped, so a long session stays bounded.</summary>
    public const int PieceHistoryLimit = 16384;
    /// <summary>The latest choices, oldest first, never more than <see cref="PieceHistoryLimit"/>.</summary>
    public List<PieceType> PieceHistory { get; } = new(PieceHistoryLimit);
    /// <summary>Every choice made this session, including those dropped from the history.</summary>
    public long PiecesChosen { get; set; }
    /// <summary>Room for the longest authored segment, so queueing one allocates nothing.</summary>
    public List<PieceType> QueuedPiecesToAdd { get; } = new(64);
    public int MaxJunctions { get; set; }
    public float MinDistanceBetweenTurns = 30f;
    public float MaxDistanceBetweenTurns = 60f;
    public float MinDistanceBetweenObstacles = 20f;
    public float MaxDistanceBetweenObstacles = 40f;
    public float MinDistanceAfterTurnForObstacle = 5f;
    public float MinDistanceBetweenBalloons { get; set; } = 900f;
    public float MinDistanceBetweenEnvSetJunctions { get; set; } = 900f;
    public float DistanceToTurnSection = 1000f;
    public float DistanceToTurnSectionEnd { get; set; } = 100f;
    public float TrackSegmentChance { get; set; }
    public bool AllowTurns;
    public bool AllowObstacles;
    public int MaxTrackPieceDifficulty;
    public bool IsFastTurnSection { get; set; }
    public bool AllowTurnAfterObstacle;
    public int MaxBackToBackObstacles { get; set; } = 2;
    public float DoubleObstaclePercent;
    public float MaxZiplineForce { get; set; } = 2000f;
    public float ZiplinePerSegmentForce { get; set; } = 100f;
    public GameObject? SkyBoxGo { get; set; }

    /// <summary>An authored sequence queued before any free choice, set up in the scene; none in play.</summary>
    public TrackSegment? DebugTrackSegment { get; set; }
    public bool HasDebugSegment => DebugTrackSegment != null && DebugTrackSegment.Pieces.Count > 0;

    /// <summary>The environment set record the stretch lengths come from: the manager's current set.</summary>
    public EnvironmentSetData CurrentEnvironmentSetData => run.Sets?.CurrentEnvironmentSet ?? (currentSetData ??= EnvironmentSetData.BaseSetDefaults);
    private EnvironmentSetData? currentSetData;

    /// <summary>
    /// Locally available environment sets; without a manager only the one being played. The base set has no
    /// tunnel approach of its own, so from it no sign leads anywhere: it counts as alone.
    /// </summary>
    public int LocallyAvailableEnvironmentSets
    {
        get
        {
            var manager = run.Sets;
            return manager != null && manager.IsLocallyAvailable(manager.CurrentSetId) ? manager.LocallyAvailableCount() : 1;
        }
    }

    private Notify? notifyField;
    // Made on first use: a builder's catalog may be set up before its Awake (tests, tools).
    private Notify notify => LazyInitializer.EnsureInitialized(ref notifyField, static () => new Notify("TrackBuilder"));
    private bool envsetJunctionEnabled = true;

    protected override void Awake()
    {
        run.Builder = this;
        notifyField = new Notify("TrackBuilder");
        // Made here, not on the first frame of a run: a run's frames allocate nothing.
        grower ??= new TrackGrower(this);
        // Read once: a setting's first read caches it, which must not happen in the middle of a run.
        envsetJunctionEnabled = Settings.GetBool("envset-junction", true);
        currentSetData = EnvironmentSetData.BaseSetDefaults;
        // Awake runs before the scene can set fields, so the set being played is read here: a run in set N
        // lays set N's catalog.
        MyEnvirnmentId = CurrentEnvironmentSetId;
        PopulatePieceTypes();
        // Every set's rows now, so a set change mid-run makes none.
        if (run.Sets != null) PrepareEnvironmentSetRows();
        TransitionSignDecider.Of(scene).ReadSettings();
    }

    protected override void Start() { run.Builder = this; }

    protected override void OnDestroy() { if (run.Builder == this) run.Builder = null; }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (VellSkyBox != null && SkyBoxGo != null) VellSkyBox.Transform.position = SkyBoxGo.Transform.position;
    }

    /// <summary>Told of each choice with the piece it goes after (its pre pieces, then it), for tools that watch the builder.</summary>
    public event Action<TrackPiece, PieceType>? Chose;

    /// <summary>The type to attach after <paramref name="P"/>. Allocates nothing.</summary>
    public PieceType ChooseNextTrackPiece(TrackPiece P, List<PieceType> queueList, int turn)
    {
        PieceType result = Choose(P, queueList, turn);
        if (PieceHistory.Count >= PieceHistoryLimit) PieceHistory.RemoveAt(0);
        PieceHistory.Add(result);
        PiecesChosen++;
        Chose?.Invoke(P, result);
        return result;
    }

    /// <summary>What the rules decided about the piece after <c>P</c>: what it may, must and must not be.</summary>
    private struct ChoiceRules
    {
        public bool mayLeft, mayRight, canTurn, canObstacle;
        public bool leaveMain, leaveSub, tunnelNow, exitForTunnel;
        public bool mustTurn, mustObstacle, mustEnvJunction, forceEnd;
        public bool fastTravel, superBoost, boost;
        /// <summary>Track left on a sign's way before the tunnel's approach; a sub-environment must fit in it.</summary>
        public float subEnvironmentRoom;
    }

    // The choice of the next piece: a queued piece wins; otherwise the rules below narrow the catalog
    // and a weighted draw picks among what is left. The rules draw from the shared generator in a fixed
    // order, so the same seed lays the same track.
    private PieceType Choose(TrackPiece P, List<PieceType> queue, int turn)
    {
        if (queue.Count > 0) return Dequeue(queue);
        if (HasDebugSegment)
        {
            DebugTrackSegment!.QueueDebugPieces(queue, this);
            if (queue.Count > 0) return Dequeue(queue);
        }

        var D = P.TrackPieceDefinition;
        if (D == null) return P.TrackType;
        var runner = run.Player;
        var rules = new ChoiceRules
        {
            fastTravel = runner != null && runner.HasFastTravel,
            superBoost = runner != null && runner.Powers.HasSuperBoost,
            boost = runner != null && runner.HasBoost,
        };
        TurnAndObstaclePermission(ref rules, P, D, turn);
        EnvironmentTiming(ref rules, P, D);
        if (ForcedKinds(ref rules, P, D, queue, runner)) return Dequeue(queue);
        ForcedEndOfSubEnvironment(ref rules, P, D);
        int count = GatherCandidates(in rules, P, D, out float total);
        return WeightedChoice(P, count, total);
    }

    // Turns only three quarter-turns either way; obstacles and turns keep their spacing.
    private void TurnAndObstaclePermission(ref ChoiceRules r, TrackPiece P, TrackPieceTypeDefinition D, int turn)
    {
        float dTurn = P.DistanceSinceLastTurn, dObst = P.DistanceSinceLastObstacle;
        r.mayLeft = turn < 3;
        r.mayRight = turn > -3;
        r.canObstacle = AllowObstacles && dTurn >= MinDistanceAfterTurnForObstacle && P.BackToBackObstacleCount < MaxBackToBackObstacles;
        if (dObst < MinDistanceBetweenObstacles)
        {
            int roll = GameRandom.Range(1, 1000);
            if (DoubleObstaclePercent * 1000f < roll) r.canObstacle = false;
        }
        if (IsTurnType(D)) r.canObstacle = false;
        r.canTurn = AllowTurns && dTurn >= MinDistanceBetweenTurns;
        if (IsObstacleType(D)) r.canTurn = r.canTurn && AllowTurnAfterObstacle;
        if (IsSlightType(D) && CurrentEnvironmentSetId != EnvironmentSetIds.VoruDovora && dTurn < MaxDistanceBetweenTurns) r.canTurn = false;
    }

    // Whether the main environment or a sub-environment has run long enough to be left.
    private void EnvironmentTiming(ref ChoiceRules r, TrackPiece P, TrackPieceTypeDefinition D)
    {
        var E = CurrentEnvironmentSetData;
        int env = D.Environment;
        float dEnv = P.DistanceSinceLastEnvironmentChange;
        r.leaveMain = env == 0 && dEnv > E.Env0MinLength;
        r.leaveSub = (env == 1 && dEnv > E.Env1MinLength) || (env == 2 && dEnv > E.Env2MinLength) || (env == 9 && dEnv > E.BalloonMinLength);
        r.tunnelNow = r.exitForTunnel = false;
        r.subEnvironmentRoom = float.PositiveInfinity;
        var switcher = run.Switcher;
        if (switcher == null || r.superBoost || !EnvironmentSetSwitcher.IsInactive(run)) return;
        bool wanted = switcher.WantNewEnvironmentSet;
        // The sign's branch is laid ahead of the runner, before the change is wanted: it is laid as the way it is.
        if (!wanted && !P.LeadingToTransitionTunnel) return;
        float way = r.fastTravel ? 0f
            : switcher.WayToTunnel(P.LeadingToTransitionTunnel ? P.TransitionTunnelDestinationId : switcher.DestinationEnvironmentSetId);
        float dEJ = P.DistanceSinceLastEnvsetJunction;
        // The tunnel's approach is this much unbroken main environment at the end of the way.
        float approach = run.Profile?.DistInEnvZeroBeforeSetChange ?? 300f;
        bool subEnv = env is EnvironmentIds.SubEnvironment1 or EnvironmentIds.SubEnvironment2;
        if (dEJ >= way)
        {
            // Once the way is run, leave a sub-environment, and start the tunnel when the main environment has
            // lasted the approach. No new sub-environment: it would start the approach over, and a set whose main
            // stretch is shorter than the approach would never reach its tunnel.
            r.leaveMain = false;
            if (env != EnvironmentIds.Main) r.exitForTunnel = r.leaveSub = true;
            else if (wanted && dEnv > approach) r.tunnelNow = true;
        }
        else if (dEJ >= way - approach)
        {
            // The approach: no sub-environment begins, and one under way ends once it has lasted its shortest length.
            r.leaveMain = false;
            if (subEnv && r.leaveSub) r.exitForTunnel = true;
        }
        else
        {
            // Early on the way a sub-environment may begin if its shortest length ends before the approach.
            r.subEnvironmentRoom = way - approach - dEJ;
            r.exitForTunnel = r.fastTravel;
            if (r.fastTravel) r.leaveSub = true;
        }
    }

    // A sub-environment's shortest stretch in the set being played.
    private float ShortestStretch(int environment)
    {
        var E = CurrentEnvironmentSetData;
        return environment switch
        {
            EnvironmentIds.SubEnvironment1 => E.Env1MinLength,
            EnvironmentIds.SubEnvironment2 => E.Env2MinLength,
            EnvironmentIds.Balloon => E.BalloonMinLength,
            _ => 0f,
        };
    }

    // A turn or an obstacle overdue, or an environment-set junction due; true when a segment was queued instead.
    private bool ForcedKinds(ref ChoiceRules r, TrackPiece P, TrackPieceTypeDefinition D, List<PieceType> queue, PlayerRunner? runner)
    {
        float dTurn = P.DistanceSinceLastTurn, dObst = P.DistanceSinceLastObstacle, dEJ = P.DistanceSinceLastEnvsetJunction;
        int env = D.Environment;
        // While a set change runs nothing is forced and no segment is queued.
        if (!EnvironmentSetSwitcher.IsInactive(run)) return false;
        if (env == 0 && !r.leaveMain)
        {
            r.mustTurn = r.canTurn && dTurn >= MaxDistanceBetweenTurns;
            r.mustObstacle = r.canObstacle && dObst >= MaxDistanceBetweenObstacles;
            // No sign while a change is already wanted: it would start the way to the tunnel again and offer another set.
            if (dEJ >= MinDistanceBetweenEnvSetJunctions && dTurn > MinDistanceBetweenTurns && !r.fastTravel && !r.superBoost
                && !P.LeadingToTransitionTunnel && LocallyAvailableEnvironmentSets >= 2 && envsetJunctionEnabled
                && run.Switcher?.WantNewEnvironmentSet != true)
            {
                r.mustTurn = r.mustObstacle = false;
                r.mustEnvJunction = true;
                r.canTurn = r.mayLeft = r.mayRight = true;
            }
            if (r.mustTurn && r.mustObstacle)
            {
                if (GameRandom.Range(0, 2) == 0) r.mustTurn = false; else r.mustObstacle = false;
            }
        }
        if (queue.Count == 0 && AllowTurns && AllowObstacles && env != 9 && runner?.OnTrackPiece != null && GameRandom.value < TrackSegmentChance)
        {
            int runnerEnv = runner.OnTrackPiece.TrackPieceDefinition?.Environment ?? EnvironmentIds.Main;
            TrackSegment.QueueSegmentWithEnvInfo(GameRandom, CurrentEnvironmentSetId, runnerEnv, MaxTrackPieceDifficulty, queue, this);
            return queue.Count > 0;
        }
        return false;
    }

    // A sub-environment past its longest length must end now, unless something else is forced.
    private void ForcedEndOfSubEnvironment(ref ChoiceRules r, TrackPiece P, TrackPieceTypeDefinition D)
    {
        if (r.mustTurn || r.mustObstacle || r.mustEnvJunction || r.tunnelNow || !r.leaveSub) return;
        var E = CurrentEnvironmentSetData;
        int env = D.Environment;
        float dEnv = P.DistanceSinceLastEnvironmentChange;
        r.forceEnd = (env == 0 && dEnv > E.Env0MaxLength) || (env == 1 && dEnv > E.Env1MaxLength) || (env == 2 && dEnv > E.Env2MaxLength)
            || (r.exitForTunnel && env != 0 && D.TrackCategory != TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd);
    }

    private const TrackPieceTypeCategory EnvStart = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionStart;
    private const TrackPieceTypeCategory EnvEnd = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd;
    private const TrackPieceTypeCategory SetStart = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentSetTransitionStart;

    // Every catalog row that passes the rules goes into the scratch list; returns how many, with their total odds.
    private int GatherCandidates(in ChoiceRules r, TrackPiece P, TrackPieceTypeDefinition D, out float total)
    {
        int count = 0;
        total = 0f;
        var available = AvailablePieceTypes;
        bool envsetJunctionSetting = r.mustEnvJunction && envsetJunctionEnabled;
        for (int i = 0; i < PieceTypes.Count; i++)
        {
            var C = PieceTypes.GetAt(i).Value;
            if (!InRotation(in r, C, D)) continue;
            if (!FitsJunctionLimits(in r, C, P)) continue;
            if (!FitsEnvironment(in r, C, D)) continue;
            if (C.TrackCategory == EnvStart && ShortestStretch(C.Environment) > r.subEnvironmentRoom) continue;
            if (C.DifficultyLevel > MaxTrackPieceDifficulty) continue;
            if (!FitsTurns(in r, C, P)) continue;
            if (!r.canObstacle && IsObstacleType(C)) continue;
            if (!FitsForcedKind(in r, C, envsetJunctionSetting)) continue;
            available[count++] = C;
            total += C.SelectionOdds;
        }
        return count;
    }

    private static bool InRotation(in ChoiceRules r, TrackPieceTypeDefinition C, TrackPieceTypeDefinition D) =>
        C.AllowInRegularRotation && (C.AllowWhenFastTravelling || !(r.fastTravel || r.superBoost)) && C.EnvironmentSet == D.EnvironmentSet;

    // No fork on the way into a tunnel, at most MaxJunctions alive, balloons spaced and never while boosted.
    private bool FitsJunctionLimits(in ChoiceRules r, TrackPieceTypeDefinition C, TrackPiece P)
    {
        bool cJunction = C.IsJunction;
        if (P.LeadingToTransitionTunnel && cJunction) return false;
        if (cJunction && !C.IsBalloonJunction && C.TrackType != PieceType.kTPEnvSetJunction && ActiveJunctions >= MaxJunctions) return false;
        if (C.TrackType == PieceType.kTPBalloonJunction && (P.DistanceSinceLastBalloon < MinDistanceBetweenBalloons || r.boost)) return false;
        return true;
    }

    // Same environment, or the way into (or out of) a sub-environment when its time has come.
    private static bool FitsEnvironment(in ChoiceRules r, TrackPieceTypeDefinition C, TrackPieceTypeDefinition D)
    {
        int env = D.Environment;
        if (C.Environment == env)
        {
            if (D.TrackCategory == EnvEnd) return false;
        }
        else if (!((r.leaveMain && C.TrackCategory == EnvStart) || (D.TrackCategory == EnvEnd && C.Environment == 0))) return false;
        if (!r.leaveMain && C.TrackCategory == EnvStart) return false;
        if (!r.leaveSub && C.TrackCategory == EnvEnd) return false;
        if (r.forceEnd) return C.TrackCategory == EnvEnd;
        return C.TrackCategory is not (TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceMiddle or TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceEnd);
    }

    // Turns where allowed, within the winding limit, and never straight back the way the last turn came.
    private static bool FitsTurns(in ChoiceRules r, TrackPieceTypeDefinition C, TrackPiece P)
    {
        bool cJunction = C.IsJunction;
        bool cTurn = C.IsTurnLeft || C.IsTurnRight || cJunction;
        if (!r.canTurn && cTurn) return false;
        if (!r.mayLeft && (C.IsTurnLeft || cJunction || C.IsSlightLeft)) return false;
        if (!r.mayRight && (C.IsTurnRight || cJunction || C.IsSlightRight)) return false;
        if (r.mayRight && P.LastTurnType == 1 && C.IsTurnLeft && !cJunction) return false;
        if (r.mayLeft && P.LastTurnType == -1 && C.IsTurnRight && !cJunction) return false;
        return true;
    }

    // A tunnel now takes only a set's start; otherwise what is forced (a turn, an obstacle, a set junction) must come.
    private static bool FitsForcedKind(in ChoiceRules r, TrackPieceTypeDefinition C, bool envsetJunctionSetting)
    {
        if (r.tunnelNow && !r.superBoost) return C.TrackCategory == SetStart;
        if (C.TrackCategory == SetStart) return false;
        if (!r.tunnelNow)
        {
            bool cTurn = C.IsTurnLeft || C.IsTurnRight || C.IsJunction;
            if (r.mustTurn && !cTurn) return false;
            if (r.mustObstacle && !IsObstacleType(C)) return false;
            if (r.mustEnvJunction && C.TrackType != PieceType.kTPEnvSetJunction) return false;
        }
        return C.TrackType != PieceType.kTPEnvSetJunction || envsetJunctionSetting;
    }

    // A draw by odds; a repeat of the current piece is swapped for another when there is a choice.
    private PieceType WeightedChoice(TrackPiece P, int count, float total)
    {
        if (count == 0) return P.TrackType;
        var available = AvailablePieceTypes;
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
