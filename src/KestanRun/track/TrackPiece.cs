/*
 * Builds the track as a chain of pooled containers, each linked to the piece before it and to one
 * or two after it. AttachRandomPiece decides what follows a piece; AttachPiece spawns it through
 * Instantiate, which has SetTrackTypeAndMesh fit the art, then links it, aligns it and carries the
 * running distances over. A piece's own path, pickups and coins are made one step late, when its
 * main successor is attached, because the curve needs a neighbour at both ends. Drawing, coins,
 * pickups and warm-up are handed to helper classes, and values common to a scene live in
 * TrackSceneState. Containers are reused, so OnSpawned and OnDespawned must cover any field that
 * could leak from one use into the next.
 */
using System.Collections;
using System.Numerics;
using KestanRun.Config;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track.Segments;

namespace KestanRun.Track;

/// <summary>
/// NotSet differs from both shown and hidden; a container carries it on leaving the pool and on
/// going back, so its last drawn state is not mistaken for that of the new piece.
/// </summary>
public enum RenderState { NotSet = 0, Enabled = 1, Disabled = 2 }

public delegate void TrackPieceSegmentHandler(TrackPiece piece, int segment);

/// <summary>
/// One placed piece of track: the art of one variation of its type, the sampled path the runner
/// follows, links to its neighbours and the running distances the builder spaces things with.
/// </summary>
public sealed class TrackPiece : DynamicElement, IPoolable
{
    /// <summary>The coin run on this piece.</summary>
    public TrackPieceCoins Coins { get; }
    /// <summary>The single pickup on this piece.</summary>
    public TrackPiecePickups Pickups { get; }
    /// <summary>How this piece is drawn: culling, fading and its renderers.</summary>
    public TrackPieceRendering Rendering { get; }

    /// <summary>
    /// The helpers are made once per container and live as long as it does, through many uses from
    /// the pool. What they remember has to be reset on spawning, as OnSpawned does with
    /// Coins.Reset.
    /// </summary>
    public TrackPiece()
    {
        Coins = new TrackPieceCoins(this);
        Pickups = new TrackPiecePickups(this);
        Rendering = new TrackPieceRendering(this);
    }

    /// <summary>
    /// Both caches are filled in Awake; the properties below look the value up themselves if
    /// something asks earlier.
    /// </summary>
    private RunContext? run;
    private TrackSceneState? shared;
    /// <summary>This piece's scene's run context.</summary>
    internal RunContext Run => run ??= RunContext.Of(this);
    /// <summary>What the pieces of this piece's scene share.</summary>
    internal TrackSceneState Shared => shared ??= TrackSceneState.Of(gameObject.Scene);

    protected override void Awake()
    {
        run = RunContext.Of(this);
        shared = TrackSceneState.Of(gameObject.Scene);
    }

    private static Notify? logger;
    /// <summary>
    /// Made on first use. If two threads get here together, EnsureInitialized publishes one
    /// instance and both receive it.
    /// </summary>
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("TrackPiece"));

    /// <summary>
    /// kTPMaxx means no type yet. It is the exclusive end of the type values in the warm-up loop,
    /// not a piece that can be laid.
    /// </summary>
    public PieceType TrackType { get; set; } = PieceType.kTPMaxx;
    /// <summary>
    /// Instantiate raises the scene's count before copying it here, so the index equals the number
    /// of pieces laid including this one; -1 means not numbered.
    /// </summary>
    public int PieceIndex { get; set; } = -1;
    /// <summary>The art variation this piece shows ("" when none).</summary>
    public string VariationName { get; set; } = "";
    public bool IsAZipLine { get; set; }
    public TrackPiece? PreviousTrackPiece { get; set; }
    public TrackPiece? NextTrackPiece { get; set; }
    /// <summary>
    /// The right exit of a junction, while NextTrackPiece is the left one. AttachPiece fills it
    /// when called with alternateRoute, and walks that follow NextTrackPiece alone do not see it.
    /// </summary>
    public TrackPiece? Alternate_NextTrackPiece { get; set; }
    public bool Cleared { get; set; }
    /// <summary>This junction holds one of the builder's junction slots (the builder alone sets it).</summary>
    public bool HoldsJunctionSlot { get; internal set; }
    public bool IsTutorialPiece { get; set; }
    /// <summary>
    /// World positions copied from the markers when CreateSpline runs, so moving the piece
    /// afterwards would leave the path behind. Empty until a main successor is attached.
    /// </summary>
    public List<Vector3> GeneratedPath { get; } = new();
    public List<Transform> PathLocations { get; } = new();
    public float GeneratedPathLength { get; set; }
    /// <summary>
    /// Comes from the art and is known as soon as the piece exists, which is why the running
    /// distances add this length and not GeneratedPathLength, which is measured later.
    /// </summary>
    public float EstimatedPathLength { get; set; }
    public bool UseAlternatePath { get; set; }
    public List<Vector3> Alternate_GeneratedPath { get; } = new();
    public List<Transform> Alternate_PathLocations { get; } = new();
    public float Alternate_GeneratedPathLength { get; set; }
    public TrackPieceData? TrackPieceData { get; set; }
    public TrackPieceTypeDefinition? TrackPieceDefinition { get; set; }
    /// <summary>1 left, −1 right, 0 none yet.</summary>
    public int LastTurnType { get; set; }
    /// <summary>
    /// Types still owed after this piece, the next one first. The list is on loan from the scene's
    /// shared state and has one owner at a time: it is passed on to the next piece or given back.
    /// </summary>
    public List<PieceType>? PostPieces { get; set; }
    public RenderState LastRenderState { get => Rendering.LastRenderState; set => Rendering.LastRenderState = value; }
    public RenderState LastInvRenderState { get => Rendering.LastInvRenderState; set => Rendering.LastInvRenderState = value; }
    /// <summary>
    /// This distance, like those for obstacles, environment changes and balloons, is counted to the
    /// far end of the piece when it carries on: 20 on the piece before and a length of 10 here give
    /// 30.
    /// </summary>
    public float DistanceSinceLastTurn { get; set; }
    public float DistanceSinceLastObstacle { get; set; }
    public float DistanceSinceLastEnvironmentChange { get; set; }
    /// <summary>
    /// This one, like those for gems, tornado tokens and coin runs, is counted to the near end: the
    /// previous piece's value plus the previous piece's length. It is filled in when this piece
    /// gets its main successor, not when it is laid.
    /// </summary>
    public float DistanceSinceLastBonusItem { get; set; }
    public float DistanceSinceLastGem { get; set; }
    public float DistanceSinceLastTornadoToken { get; set; }
    public float DistanceSinceLastCoinRun { get; set; }
    public float DistanceSinceLastBalloon { get; set; }
    public int BackToBackObstacleCount { get; set; }
    public int CoinRunCoinCount { get => Coins.CoinRunCoinCount; set => Coins.CoinRunCoinCount = value; }
    public float LastCoinPlacementHeight { get => Coins.LastCoinPlacementHeight; set => Coins.LastCoinPlacementHeight = value; }
    public CoinPlacement LastCoinPlacement { get => Coins.LastCoinPlacement; set => Coins.LastCoinPlacement = value; }
    public float LastArcT { get => Coins.LastArcT; set => Coins.LastArcT = value; }
    public float DistanceSinceLastEnvsetJunction { get; set; }
    /// <summary>
    /// Passed from piece to piece by AttachPiece. With the sign set to 3 and
    /// MainLeftGoesToTransitionTunnel true, the left exit gets 3 and the right gets -1; the pieces
    /// that follow inherit their value until a tunnel entrance sets it back to -1.
    /// </summary>
    public int TransitionTunnelDestinationId { get; set; } = -1;
    /// <summary>On an environment-set junction: the set its sign leads to (-1 on other pieces).</summary>
    public int TransitionSignDestinationId { get; set; } = -1;
    /// <summary>On an environment-set junction: the left (main) exit leads into the tunnel, else the right.</summary>
    public bool MainLeftGoesToTransitionTunnel { get; set; }
    public Transform? CachedTransform { get; set; }
    public Vector3 CachedPosition { get; set; }
    public int mCurrentSegment;
    public bool bUsingOpaque { get => Rendering.BUsingOpaque; set => Rendering.BUsingOpaque = value; }

    /// <summary>Pieces laid so far in a scene.</summary>
    public static int COUNT(Scene scene) => TrackSceneState.Of(scene).PieceCount;
    /// <summary>Template paths by variation name, as a scene's warm-up found them.</summary>
    public static Dictionary<string, string> prefabNameToFullPath(Scene scene) => TrackSceneState.Of(scene).PrefabNameToFullPath;
    /// <summary>An art template to warm, with the copies the catalog says one stretch of track may hold at once.</summary>
    public readonly record struct PrefabPath(string path, Prefab prefab, int copies = 1, bool chained = false);
    public static List<PrefabPath> PrefabsToWarm(Scene scene) => TrackSceneState.Of(scene).PrefabsToWarm;

    /// <summary>Post lists made ahead of need: more than the live track ever holds at once.</summary>
    public static void PrewarmPostLists(Scene scene, int count = 32) => TrackSceneState.Of(scene).PrewarmPostLists(count);

    public static void CacheLayerInfo(Scene scene) => CacheLayerInfo(TrackSceneState.Of(scene));

    internal static void CacheLayerInfo(TrackSceneState state)
    {
        state.ShadowLayer = Layers.Define(TrackLayers.ReceiveShadow);
        state.DefaultLayer = Layers.NameToLayer(TrackLayers.Default);
    }

    /// <summary>Starts the coins' own random sequence (the session's seed).</summary>
    public static void SeedCoinDraws(Scene scene, int seed) => TrackPieceCoins.SeedCoinDraws(TrackSceneState.Of(scene), seed);
    /// <summary>Starts the pickups' own random sequence (the session's seed).</summary>
    public static void SeedPickupDraws(Scene scene, int seed) => TrackPiecePickups.SeedPickupDraws(TrackSceneState.Of(scene), seed);

    /// <summary>
    /// Extra spacing between gems in a scene: every gem collected off the balloon spreads the next ones
    /// further. Back to 0 when a run starts.
    /// </summary>
    public static float gemReductionValue(Scene scene) => TrackSceneState.Of(scene).GemReduction;

    // ---------------------------------------------------------------- creation

    public static GameObject? Instantiate(Scene scene, PieceType type)
    {
        var state = TrackSceneState.Of(scene);
        // Loaded once per scene state. A failed load stores null, so the next call tries again.
        var container = state.ContainerPrefab ??= Resources.Load<Prefab>(TrackResources.TrackPieceContainerPath);
        if (container == null)
        {
            Logger.Error("could not load " + TrackResources.TrackPieceContainerPath);
            return null;
        }
        var pool = scene.Pools.Get(TrackResources.TrackPiecePool);
        var go = pool.Spawn(container, Vector3.Zero, Quaternion.Identity);
        var piece = go.GetComponent<TrackPiece>();
        if (piece == null) return go;
        piece.Pool = pool;
        piece.PrefabPool = container;
        piece.SetTrackTypeAndMesh(type);
        // SetTrackTypeAndMesh returns nothing; a null TrackPieceData is its sign of failure,
        // whether the name was empty, the art did not load or the art lacks that component.
        if (piece.TrackPieceData == null)
        {
            // No definition or no art: nothing to run on, so nothing is attached.
            pool.Despawn(go);
            return null;
        }
        piece.CachedTransform = go.Transform;
        state.ReturnList(piece.PostPieces);
        piece.PostPieces = null;
        piece.ReceiveShadow(false);
        piece.UpdateTrackPieceRenderers();
        state.PieceCount++;
        piece.PieceIndex = state.PieceCount;
        // The builder hears of the piece when it has its type, art and index but still stands at
        // the origin without links. AttachPiece adds place and links after this call returns.
        RunContext.Of(scene).Builder?.ReportPieceLaid(piece);
        // The label "TP-" + index is made only when asked for (ToString), so laying track allocates nothing.
        return go;
    }

    public static TrackPiece? InstantiateTrackPiece(Scene scene, PieceType type) => Instantiate(scene, type)?.GetComponent<TrackPiece>();

    /// <summary>The spline's samples per marker-to-marker span: the mine's tight curves are sampled finer.</summary>
    public static int SplineSamplesPerSpan(PieceType type) =>
        type is PieceType.kTPMineCurve or PieceType.kTPMineCurveLeft or PieceType.kTPMineCurveRight ? MaxSplineSamplesPerSpan : 3;
    /// <summary>
    /// ReserveCapacity sizes GeneratedPath from this, so a finer rate in SplineSamplesPerSpan must
    /// raise it too or the list will grow while the runner is moving.
    /// </summary>
    public const int MaxSplineSamplesPerSpan = 15;

    /// <summary>
    /// Room in the lists for the largest art, so that a container first used late in a session (when more
    /// track is live than ever before) does not grow them mid-run.
    /// </summary>
    public void ReserveCapacity()
    {
        // EnsureCapacity never shrinks a list, so repeating this on every spawn costs little once
        // the lists have reached the largest art seen.
        var state = Shared;
        PathLocations.EnsureCapacity(state.MaxPathMarkers);
        Alternate_PathLocations.EnsureCapacity(state.MaxAltPathMarkers);
        // There is one span fewer than there are markers, plus one closing point: 5 markers give 4
        // spans, so 15 * 4 + 1 = 61. The Max keeps room for one span while no art has been
        // measured.
        GeneratedPath.EnsureCapacity(MaxSplineSamplesPerSpan * Math.Max(1, state.MaxPathMarkers - 1) + 1);
        // The alternate path takes one point per marker and is never sampled finer, so the marker
        // count is enough.
        Alternate_GeneratedPath.EnsureCapacity(state.MaxAltPathMarkers);
        Rendering.ReserveCapacity(state.MaxRenderers);
        transform.EnsureChildCapacity(1);
        BonusItems.EnsureCapacity(MaxItemsPerPiece);
    }

    /// <summary>Fresh state each time the container leaves the pool.</summary>
    public void OnSpawned()
    {
        ReserveCapacity();
        // Markers, EstimatedPathLength, TrackPieceData and the definition are not reset here,
        // because SetTrackTypeAndMesh overwrites them straight after the spawn in Instantiate.
        TrackType = PieceType.kTPMaxx;
        PieceIndex = -1;
        // A link left from an earlier use would lead walks along the chain, such as
        // RecursiveRemove or CloseEnoughToTurn, into pieces that now belong elsewhere.
        PreviousTrackPiece = NextTrackPiece = Alternate_NextTrackPiece = null;
        // Only dropped, not given back: OnDespawned has already returned the list, and returning
        // it twice could hand one list to two pieces.
        PostPieces = null;
        DistanceSinceLastTurn = DistanceSinceLastObstacle = DistanceSinceLastEnvironmentChange = 0;
        DistanceSinceLastBonusItem = DistanceSinceLastGem = DistanceSinceLastTornadoToken = DistanceSinceLastCoinRun = 0;
        DistanceSinceLastBalloon = DistanceSinceLastEnvsetJunction = 0;
        BackToBackObstacleCount = 0;
        Coins.Reset();
        TransitionTunnelDestinationId = TransitionSignDestinationId = -1;
        MainLeftGoesToTransitionTunnel = false;
        LastRenderState = LastInvRenderState = RenderState.NotSet;
        UseAlternatePath = IsAZipLine = false;
        Cleared = false;
        HoldsJunctionSlot = false;
        LastTurnType = 0;
        mCurrentSegment = 0;
        bUsingOpaque = true;
        GeneratedPath.Clear(); Alternate_GeneratedPath.Clear();
        GeneratedPathLength = Alternate_GeneratedPathLength = 0;
    }

    public void OnDespawned()
    {
        // The type, index and HoldsJunctionSlot are still those of the removed piece at this
        // point; they stay readable until the container is next spawned.
        Run.Builder?.ReportPieceRemoved(this);
        PreviousTrackPiece = NextTrackPiece = Alternate_NextTrackPiece = null;
        Shared.ReturnList(PostPieces);
        PostPieces = null;
        LastRenderState = LastInvRenderState = RenderState.NotSet;
        // Does nothing more when RecursiveRemove has already emptied the list.
        RemoveBonusItems();
    }

    /// <summary>
    /// Draws one variation for the type, loads its art and copies the art's markers and length. It
    /// must run before the piece is linked, since ClearMeshPieces drops PreviousTrackPiece.
    /// </summary>
    public void SetTrackTypeAndMesh(PieceType type)
    {
        var builder = Run.Builder;
        TrackType = type;
        TrackPieceDefinition = builder?.GetTypesFromTrackType(type);
        if (type == PieceType.kTPEnvSetJunction) TransitionSignDecider.Decide(this);
        ClearMeshPieces();
        PathLocations.Clear();
        Alternate_PathLocations.Clear();
        EstimatedPathLength = 0;
        // Cleared ahead of the early returns below, so that each of them leaves it null and
        // Instantiate can tell that there is nothing to run on.
        TrackPieceData = null;
        var name = TrackBuilder.GetPrefabNameFromTrackTypeDef(TrackPieceDefinition, GameRandom);
        VariationName = name ?? "";
        if (string.IsNullOrEmpty(name)) return;
        // Warm-up recorded where each variation was found. A name it did not record is looked for
        // under the current environment's path.
        var path = TrackArtWarmup.GetFullPathOfPrefab(Shared, name) ?? string.Format(TrackResources.CurrentEnvironmentFormat, name);
        var art = SetTrackMesh(path);
        if (art == null)
        {
            Logger.Warning("SetDataModelReference returned null from " + path);
            return;
        }
        IsAZipLine = TrackType == PieceType.kTPZipLine;
        var data = art.GetComponent<TrackPieceData>();
        if (data == null) return;
        TrackPieceData = data;
        // The transforms themselves are shared with the art, not cloned, so their positions follow
        // when AttachPiece moves and turns the piece.
        PathLocations.AddRange(data.PathLocations);
        Alternate_PathLocations.AddRange(data.AltPathLocations);
        EstimatedPathLength = data.EstimatedPathLength;
    }

    // ---------------------------------------------------------------- attaching

    /// <summary>Extends the track after this piece: the post list, else the builder's choice with its pre pieces and links.</summary>
    public void AttachRandomPiece(bool alternateRoute, List<PieceType> queue, int turn)
    {
        var builder = Run.Builder;
        if (builder == null) return;
        // With a debug segment set, right exits are not extended.
        if (builder.HasDebugSegment && alternateRoute) return;
        var state = Shared;
        var controller = Run.Controller;
        if (controller != null) controller.NeedSetTrackVisibility = true;

        // A waiting post list goes before any choice by the builder, and queue and turn are then
        // ignored. One type is laid per call: [middle, middle, end] lays a middle and leaves
        // [middle, end] on it. If the attach fails, the rest of the list is dropped and the list
        // given back.
        if (PostPieces != null && PostPieces.Count > 0)
        {
            var list = PostPieces;
            // Ownership is given up before the list moves on. Were it still held here, OnDespawned
            // would return a list that the next piece is using.
            PostPieces = null;
            var next = AttachPiece(list[0], false);
            if (list.Count >= 2 && next != null)
            {
                list.RemoveAt(0);
                next.PostPieces = list;
            }
            else state.ReturnList(list);
            return;
        }
        // An empty list lands here and still has to go back to the shared state.
        state.ReturnList(PostPieces);
        PostPieces = null;

        var type = builder.ChooseNextTrackPiece(this, queue, turn);
        var def = builder.GetTypesFromTrackType(type);
        if (def == null) return;

        var last = this;
        // Pre pieces go on the main exit, each after the one before. If one cannot be made the
        // rest are skipped, and the chosen piece follows the last that worked.
        for (int i = 0; i < def.PrePieces.Count; i++)
        {
            var pre = last.AttachPiece(def.PrePieces[i], false);
            if (pre == null) break;
            last = pre;
        }
        var piece = last.AttachPiece(type, alternateRoute);
        if (piece == null)
        {
            Logger.Error("ERROR!!! '" + type + "' does NOT have any prefabs! Expect game crash!");
            return;
        }

        if (def.TrackCategory == TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceStart)
        {
            int n = GameRandom.Range(def.CompoundPieceMinMiddleCount, def.CompoundPieceMaxMiddleCount + 1);
            // With n = 2 the list is middle, middle, end. Nothing of it is laid now: later calls
            // take one entry at a time through the post list branch above. The definition's own
            // PostPieces are not used for a compound start.
            var post = state.RentList();
            for (int i = 0; i < n; i++) post.Add(def.CompoundPieceMiddleType);
            post.Add(def.CompoundPieceEndType);
            piece.PostPieces = post;
            return;
        }
        // Only the main exit is filled, and not even that when the next type is the balloon
        // entrance. With a debug segment set, the piece is handled by the cases below instead.
        if (def.IsCloudsJunction && !builder.HasDebugSegment)
        {
            if (def.AlternateAfterJunctionPiece == PieceType.kTPBalloonEntrance) return;
            piece.AttachPiece(def.AlternateAfterJunctionPiece, false);
            return;
        }
        if (def.IsBalloonJunction)
        {
            // The names run crosswise here: the main (left) exit gets AlternateAfterJunctionPiece
            // and the right exit gets AfterJunctionPiece.
            var left = piece.AttachPiece(def.AlternateAfterJunctionPiece, false);
            if (left != null)
            {
                // AttachPiece never sets a post list, so the one belonging to the left piece's
                // type has to be handed over here.
                var altDef = builder.GetTypesFromTrackType(def.AlternateAfterJunctionPiece);
                if (altDef != null && altDef.PostPieces.Count > 0) left.PostPieces = state.CopyList(altDef.PostPieces);
            }
            piece.AttachPiece(def.AfterJunctionPiece, true);
            return;
        }
        if (def.IsJunction)
        {
            // The main exit comes first: attaching it is what builds this junction's path, both
            // routes included, and places its items. Attaching the right exit only links and
            // aligns.
            piece.AttachPiece(def.AfterJunctionPiece, false);
            piece.AttachPiece(def.AfterJunctionPiece, true);
            return;
        }
        // A copy, because laying the track removes entries from the live list and the definition's
        // list must stay whole for the next piece of this type.
        if (def.PostPieces.Count > 0) piece.PostPieces = state.CopyList(def.PostPieces);
    }

    /// <summary>Creates a piece of the type after this one (on the right exit when asked) and aligns it.</summary>
    public TrackPiece? AttachPiece(PieceType newTrackType, bool alternateRoute)
    {
        var n = InstantiateTrackPiece(scene, newTrackType);
        if (n == null) return null;
        var controller = Run.Controller;
        var runner = Run.Player;

        // The link has to be in place before CreateSpline further down, which gives no path while
        // NextTrackPiece is null.
        if (alternateRoute) Alternate_NextTrackPiece = n; else NextTrackPiece = n;
        n.LastTurnType = LastTurnType;
        if (IsJunction)
        {
            // Past a junction the direction depends on the exit taken, not on what was inherited
            // above: 1 on the left, -1 on the right. Filling the second exit writes the same value
            // to the first again.
            if (NextTrackPiece != null) NextTrackPiece.LastTurnType = 1;
            if (Alternate_NextTrackPiece != null) Alternate_NextTrackPiece.LastTurnType = -1;
        }
        n.PreviousTrackPiece = this;

        // Align: N's first marker onto this piece's last marker, turned by that marker's yaw.
        var s = n.PathLocations.Count > 0 ? n.PathLocations[0].position : n.transform.position;
        var route = alternateRoute ? Alternate_PathLocations : PathLocations;
        // Without markers on the chosen route there is nothing to align to, and the new piece
        // keeps the place it was spawned at.
        if (route.Count > 0)
        {
            var endMarker = route[route.Count - 1];
            var e = endMarker.position;
            n.transform.position += e - s;
            // Only the yaw is taken, so an end marker that is pitched or rolled does not tilt the
            // track that follows.
            float yaw = MathUtil.ToEuler(endMarker.rotation).Y;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            // The turn is made about the joint e, not about the piece's origin, so the first
            // marker stays on it. With e at (0, 0, 30) and a yaw of 90 degrees, a point 10 ahead
            // of the joint moves from (0, 0, 40) to (10, 0, 30).
            var rel = n.transform.position - e;
            n.transform.position = e + Vector3.Transform(rel, q);
            n.transform.rotation = Quaternion.Normalize(q * n.transform.rotation);
        }
        // Must follow the alignment, or the cached position would still be the origin.
        n.CachePosition();

        if (n.TrackType == PieceType.kTPTransitionTunnelEntrance)
        {
            var onPiece = runner?.OnTrackPiece;
            // Both counters start at the same junction, so their difference is the track between
            // the runner's piece and this one: 180 here and 60 under the runner leave 120.
            controller?.Environments.SetEstimatedDistanceLeft(DistanceSinceLastEnvsetJunction - (onPiece?.DistanceSinceLastEnvsetJunction ?? 0f));
            // The junction branch further down leaves tunnel entrances out, so this 0 stands and
            // the count starts afresh from the entrance.
            n.DistanceSinceLastEnvsetJunction = 0;
        }

        float len = n.EstimatedPathLength;
        n.DistanceSinceLastTurn = n.IsTurn ? 0 : DistanceSinceLastTurn + len;
        if (n.IsObstacle) { n.DistanceSinceLastObstacle = 0; n.BackToBackObstacleCount = 0; }
        else n.DistanceSinceLastObstacle = DistanceSinceLastObstacle + len;
        var cat = n.TrackPieceDefinition?.TrackCategory;
        // A piece without a definition has a null category, which matches neither case, so the
        // distance simply carries on.
        n.DistanceSinceLastEnvironmentChange = cat is TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionStart
            or TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd ? 0 : DistanceSinceLastEnvironmentChange + len;

        bool runnerInTunnelMiddle = runner?.OnTrackPiece != null && runner.OnTrackPiece.TrackType is PieceType.kTPTransitionTunnelMiddle or PieceType.kTPTransitionTunnelMiddle2;
        if (n.TrackType == PieceType.kTPEnvSetJunction)
        {
            n.DistanceSinceLastEnvsetJunction = 0;
            if (controller != null)
            {
                controller.Tutorial.EnvChangeSignAvailable = true;
                if (PlayerPrefs.GetInt("ShowTutorialEnv", 0) != 2 && Run.Builder?.CurrentEnvironmentSetId == 1) controller.Tutorial.TutorialEnvOn = true;
                else if (controller.Tutorial.ForceTutorialEnvOn) controller.Tutorial.TutorialEnvOn = true;
            }
        }
        else if (n.TrackType != PieceType.kTPTransitionTunnelEntrance)
        {
            // Here the count is held and the new length left out: 50 stays 50. This applies while
            // the runner is in the middle of a tunnel, or when this piece has no predecessor
            // although the runner is on a piece.
            if (runnerInTunnelMiddle || (PreviousTrackPiece == null && runner?.OnTrackPiece != null)) n.DistanceSinceLastEnvsetJunction = DistanceSinceLastEnvsetJunction;
            else n.DistanceSinceLastEnvsetJunction = DistanceSinceLastEnvsetJunction + len;
        }

        // Each junction laid raises the ride's difficulty; the way to it keeps its balloon down until the runner reaches the junction.
        if (n.TrackType == PieceType.kTPBalloonJunction) controller?.Balloon.SetBalloonDifficulty();
        if (n.TrackType == PieceType.kTPPreBalloon) BalloonPrePiece.On(n)?.HideBalloon();
        // A ride's hazards follow on from the piece before, so each row's clear lane is within reach of the last.
        if (n.IsBalloon) BalloonHazards.On(n)?.Lay(this, runner);

        // The junction's sign sends one exit to the tunnel: the left (main) one or the right (alternate) one.
        if (TrackType == PieceType.kTPEnvSetJunction)
            n.TransitionTunnelDestinationId = TransitionSignDestinationId >= 0 && MainLeftGoesToTransitionTunnel != alternateRoute ? TransitionSignDestinationId : -1;
        else n.TransitionTunnelDestinationId = n.TrackType == PieceType.kTPTransitionTunnelEntrance ? -1 : TransitionTunnelDestinationId;

        n.DistanceSinceLastBalloon = n.TrackType is PieceType.kTPBalloonJunction or PieceType.kTPBalloonExit or PieceType.kTPBalloonFall
            ? 0 : DistanceSinceLastBalloon + len;

        // Counts the obstacles directly before this one: 0 for the first in a row, 1 for the
        // second, 2 for the third. Any other piece keeps the 0 from spawning, which ends the row.
        if (n.IsObstacle && IsObstacle) n.BackToBackObstacleCount = BackToBackObstacleCount + 1;

        var q0 = PreviousTrackPiece;
        // From here on it is this piece that is completed, not the new one. The right exit is left
        // out so that a junction is completed once, and a piece without a predecessor gets no
        // path, items or enemies here.
        if (q0 != null && !alternateRoute)
        {
            CreateSpline();
            bool tutorial = controller != null && controller.IsTutorialMode;
            // In the tutorial, or with the runner in the middle of a tunnel, these three distances
            // are not carried over from the previous piece; the coin run distance below always is.
            if (!tutorial && !runnerInTunnelMiddle)
            {
                // With 40 on the previous piece and a length of 10 there, this piece starts at 50.
                // The values must be set before AddBonusItems runs, so that it sees distances for
                // this piece.
                DistanceSinceLastBonusItem = q0.DistanceSinceLastBonusItem + q0.EstimatedPathLength;
                DistanceSinceLastGem = q0.DistanceSinceLastGem + q0.EstimatedPathLength;
                DistanceSinceLastTornadoToken = q0.DistanceSinceLastTornadoToken + q0.EstimatedPathLength;
            }
            DistanceSinceLastCoinRun = q0.DistanceSinceLastCoinRun + q0.EstimatedPathLength;
            AddBonusItems();
            // A spawner that has already spawned, or that waits to be enabled, is passed over.
            var spawners = CurrentSpawners;
            if (spawners != null)
                for (int i = 0; i < spawners.Count; i++)
                    if (!spawners[i].HasSpawned && !spawners[i].WaitToEnable) spawners[i].SpawnEnemies(false);
            Coins.PlaceCoinsOnCompletion(q0, n, tutorial);
        }

        // Cleared before the tutorial hook runs, so that nothing the hook sets on the new piece is
        // wiped.
        n.IsTutorialPiece = false;
        var builder = Run.Builder;
        if (controller != null && controller.IsTutorialMode && builder != null) TutorialHooks.OnPieceAttached(controller, builder, this, n);
        return n;
    }

    // ---------------------------------------------------------------- path

    public void CreateSpline()
    {
        // Emptied before the checks, so a piece without a successor or with fewer than two markers
        // ends with no path and length 0, not with an old one.
        GeneratedPath.Clear();
        Alternate_GeneratedPath.Clear();
        GeneratedPathLength = Alternate_GeneratedPathLength = 0;
        if (NextTrackPiece == null) return;
        if (PathLocations.Count < 2) return;

        int n = PathLocations.Count;
        // These pieces keep their markers as they are, one point each. A turn with three markers
        // thereby keeps its corner as the middle point, which getTurnCenter relies on; a
        // junction's two routes are both copied this way.
        if (IsBalloon || IsTurn || n < 3 || Alternate_PathLocations.Count >= 2)
        {
            for (int i = 0; i < n; i++) GeneratedPath.Add(PathLocations[i].position);
            for (int i = 0; i < Alternate_PathLocations.Count; i++) Alternate_GeneratedPath.Add(Alternate_PathLocations[i].position);
        }
        else
        {
            // The markers take indexes 1 to n; indexes 0 and n + 1 hold a control point from each
            // neighbour, which shapes the curve across the joints. Small arrays stay on the stack,
            // and more than 64 entries go to the heap.
            Span<Vector3> c = n + 2 <= 64 ? stackalloc Vector3[n + 2] : new Vector3[n + 2];
            for (int i = 0; i < n; i++) c[i + 1] = PathLocations[i].position;
            var p0 = c[1];
            var pl = c[n];
            var prev = PreviousTrackPiece;
            // The previous piece's last marker is where this piece was joined on, so the one
            // before it is what gives the incoming direction. Without such a neighbour the end
            // point is repeated.
            c[0] = prev != null && prev.PathLocations.Count >= 2 ? prev.PathLocations[prev.PathLocations.Count - 2].position : p0;
            c[0] = PullIn(c[0], p0);
            var next = NextTrackPiece;
            // Index 1 for the same reason: the next piece's first marker already lies on this
            // piece's last.
            c[n + 1] = next != null && next.PathLocations.Count >= 2 ? next.PathLocations[1].position : pl;
            c[n + 1] = PullIn(c[n + 1], pl);
            // Four markers make 3 spans: 9 steps and 10 points at the normal rate, 45 steps and 46
            // points on a mine curve. The loop includes both ends, so i / samples runs from 0 to
            // 1.
            int samples = SplineSamplesPerSpan(TrackType) * (n - 1);
            for (int i = 0; i <= samples; i++) GeneratedPath.Add(CRSpline.Interp(c, i / (float)samples));
        }
        GeneratedPathLength = PolylineLength(GeneratedPath);
        if (Alternate_GeneratedPath.Count > 0) Alternate_GeneratedPathLength = PolylineLength(Alternate_GeneratedPath);
        Cleared = false;
    }

    /// <summary>
    /// Keeps the direction from p to c but limits the distance to 2, so a far neighbour marker does
    /// not bend the curve more than a near one: from the origin, (0, 0, 8) becomes (0, 0, 2) and
    /// (0, 0, 1.5) is unchanged. The length test also rules out dividing by zero.
    /// </summary>
    private static Vector3 PullIn(Vector3 c, Vector3 p)
    {
        var d = c - p;
        float len = d.Length();
        return len > 2f ? p + d / len * 2f : c;
    }

    /// <summary>
    /// Gives 0 for an empty list or a single point.
    /// </summary>
    public static float PolylineLength(List<Vector3> pts)
    {
        float s = 0;
        for (int i = 1; i < pts.Count; i++) s += Vector3.Distance(pts[i - 1], pts[i]);
        return s;
    }

    // ---------------------------------------------------------------- segments

    public int CurrentSegment
    {
        get => mCurrentSegment;
        // The value is stored before any event goes out, so handlers read the new segment. There
        // is no check for change: setting the same number again raises the events again.
        // NextSegment comes last, after the specific events.
        set
        {
            mCurrentSegment = value;
            var events = Run.Events;
            if (events == null) return;
            if (IsTurn && value == 1) events.DoTurn.Raise(this, value);
            if (IsAZipLine)
            {
                // These match exact numbers, so a segment that is stepped over, such as going from
                // 2 straight to 4, never raises its event.
                if (value == 2) events.DoZipLineGrab.Raise(this, value);
                else if (value == 3) events.DoZipLineHang.Raise(this, value);
                else if (value == 8) events.DoZipLineClearBase.Raise(this, value);
                else if (value == 33) events.DoZipLineLetGo.Raise(this, value);
            }
            events.NextSegment.Raise(this, value);
        }
    }

    /// <summary>
    /// Moves the segment without raising turn, zip line or NextSegment events.
    /// </summary>
    public void SetCurrentSegmentAndSkipLogic(int s) => mCurrentSegment = s;

    /// <summary>
    /// With exactly three path points the middle one is the corner. Otherwise, including before the
    /// path exists, the piece's own position stands in.
    /// </summary>
    public Vector3 getTurnCenter() => GeneratedPath.Count == 3 ? GeneratedPath[1] : transform.position;

    public bool CloseEnoughToTurn(Vector3 point)
    {
        var c = Run.Controller;
        float max = c != null ? c.MaxTurnDistance : 10f;
        // Starts at this piece and follows main exits. The first turn found settles the answer,
        // even if it is too far away, and a track without a turn ahead gives false.
        for (var p = this; p != null; p = p.NextTrackPiece)
        {
            if (!p.IsTurn) continue;
            return Vector3.DistanceSquared(point, p.getTurnCenter()) < max * max;
        }
        return false;
    }

    /// <summary>
    /// The track's net turning after this piece, as the track extension passes it to the builder: +2 per
    /// left turn and junction, +1 per slight left, the mirror for right; a turn against the running sign
    /// restarts it. Plain turns also record their direction in <see cref="LastTurnType"/>.
    /// </summary>
    public int NextTurnValue(int turn)
    {
        // Lefts are positive and rights negative. A left turn takes 2 to 4, but -2 to 2, since the
        // rightward run is over; a slight right takes 1 to -1.
        int b = turn;
        if (IsTurnLeft && !IsJunction) { b = turn >= 0 ? turn + 2 : 2; LastTurnType = 1; }
        else if (IsSlightLeft) b = turn >= 0 ? turn + 1 : 1;
        else if (IsTurnRight && !IsJunction) { b = turn <= 0 ? turn - 2 : -2; LastTurnType = -1; }
        else if (IsSlightRight) b = turn <= 0 ? turn - 1 : -1;
        // A junction counts as a left turn whichever exit is taken later: 0 becomes 2, and so does
        // -2.
        if (IsJunction) b = b >= 0 ? b + 2 : 2;
        return b;
    }

    public bool CanTurnLeft() => IsTurnLeft || IsJunction;
    public bool CanTurnRight() => IsTurnRight || IsJunction;

    // ---------------------------------------------------------------- predicates

    public bool IsTurn => PieceTypeKinds.IsTurnType(TrackPieceDefinition);
    /// <summary>
    /// Like the other predicates here, worked out from TrackPieceDefinition on each read, not from
    /// TrackType. Changing TrackType alone does not alter the answers.
    /// </summary>
    public bool IsTurnLeft => PieceTypeKinds.IsTurnLeftType(TrackPieceDefinition);
    public bool IsTurnRight => PieceTypeKinds.IsTurnRightType(TrackPieceDefinition);
    public bool IsSlightLeft => PieceTypeKinds.IsSlightLeftType(TrackPieceDefinition);
    public bool IsSlightRight => PieceTypeKinds.IsSlightRightType(TrackPieceDefinition);
    public bool IsJunction => PieceTypeKinds.IsJunctionType(TrackPieceDefinition);
    public bool IsStairs => PieceTypeKinds.IsStairType(TrackPieceDefinition);
    public bool IsMine => PieceTypeKinds.IsMineType(TrackPieceDefinition);
    public bool IsObstacle => PieceTypeKinds.IsObstacleType(TrackPieceDefinition);
    public bool IsJumpOver => PieceTypeKinds.IsJumpOverType(TrackPieceDefinition);
    public bool IsAttackingBaboon => PieceTypeKinds.IsAttackingBaboonType(TrackPieceDefinition);
    public bool IsGap => PieceTypeKinds.IsGapType(TrackPieceDefinition);
    public bool IsBalloon => PieceTypeKinds.IsBalloonType(TrackPieceDefinition);
    public bool IsStumble => PieceTypeKinds.IsStumbleType(TrackPieceDefinition);
    public bool IsTransitionTunnel => PieceTypeKinds.IsTransitionTunnelType(TrackPieceDefinition);
    public bool IsSlideUnder => PieceTypeKinds.IsSlideUnderType(TrackPieceDefinition);
    public bool IsLedge => PieceTypeKinds.IsLedgeType(TrackPieceDefinition);
    public bool IsNarrow => PieceTypeKinds.IsNarrowType(TrackPieceDefinition);
    public bool LeadingToTransitionTunnel => TransitionTunnelDestinationId != -1;

    public override string ToString() => "TP-" + PieceIndex;

    public TrackPieceData? CurrentTrackPieceData => TrackPieceData;
    /// <summary>The enemy spawners of this piece's art (none without art).</summary>
    public List<SpawnEnemyFromPiece>? CurrentSpawners => TrackPieceData?.Spawners;
    public List<TrackPieceAttachment>? CurrentAttachments => TrackPieceData?.Attachments;

    /// <summary>The piece's first attachment of a kind (a prop, the gates), or null; walks the list, builds nothing.</summary>
    public T? FindAttachment<T>() where T : TrackPieceAttachment
    {
        var list = CurrentAttachments;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T found) return found;
        return null;
    }
    /// <summary>
    /// Has to be called again after the piece is moved, because readers of CachedPosition do not
    /// look at the transform.
    /// </summary>
    public void CachePosition() => CachedPosition = transform.position;

    // ---------------------------------------------------------------- items and drawing

    /// <summary>Coins and pickups placed on this piece; they go back to their pool with it.</summary>
    public List<BonusItem> BonusItems { get; } = new(MaxItemsPerPiece);
    /// <summary>Room for the longest coin run on one piece and a pickup.</summary>
    public const int MaxItemsPerPiece = TrackPieceCoins.MaxItemsPerPiece;

    public BonusItemType CoinTypeA => Coins.CoinTypeA;
    public BonusItemType CoinTypeB => Coins.CoinTypeB;
    public BonusItemType CoinTypeC => Coins.CoinTypeC;
    public bool AddCoinsToTrack() => Coins.AddCoinsToTrack();
    public bool AddCoinsToTrack(CoinPlacement lane) => Coins.AddCoinsToTrack(lane);
    public void SpawnACoin(Vector3 point, float height, bool showShadow) => Coins.SpawnACoin(point, height, showShadow);

    /// <summary>The pickup the last call placed (for the track dump and tests), or None.</summary>
    public BonusItemType PlacedPickup => Pickups.PlacedPickup;
    public bool AddBonusItems() => Pickups.AddBonusItems();
    public bool PlacePickup(BonusItemType kind, float height) => Pickups.PlacePickup(kind, height);

    /// <summary>Every item placed on the piece goes back to its pool.</summary>
    public void RemoveBonusItems()
    {
        // Walked from the end, so that an item leaving the list while it is destroyed would not
        // shift those still to be visited.
        for (int i = BonusItems.Count - 1; i >= 0; i--)
        {
            var item = BonusItems[i];
            if (item != null && !item.gameObject.IsDestroyed) item.DestroySelf();
        }
        BonusItems.Clear();
    }

    public void UpdateTrackPieceRenderers() => Rendering.UpdateTrackPieceRenderers();
    public static void RemoveUnwantedMeshes(GameObject root) => TrackPieceRendering.RemoveUnwantedMeshes(root);
    public void UpdateCachedComponents() => Rendering.UpdateCachedComponents();
    public void SetRendering(bool enable, bool forceBonusItemsOff) => Rendering.SetRendering(enable, forceBonusItemsOff);
    public void ReceiveShadow(bool receive) => Rendering.ReceiveShadow(receive);
    public bool isVisible() => Rendering.isVisible();
    public void RecursiveVisibility(bool activeFlag, bool isRootNode, int turnCount, bool forceOff, int depth) =>
        Rendering.RecursiveVisibility(activeFlag, isRootNode, turnCount, forceOff, depth);

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate() => Rendering.LateUpdate();

    // ---------------------------------------------------------------- finding and warming art

    public static Prefab? LoadPrefab(string name, out string fullPath) => TrackArtWarmup.LoadPrefab(name, out fullPath);
    public static string BestGuessPath(string name) => TrackArtWarmup.BestGuessPath(name);
    public static string? GetFullPathOfPrefab(Scene scene, string name) => TrackArtWarmup.GetFullPathOfPrefab(TrackSceneState.Of(scene), name);
    public static void WarmPrefabs(Scene scene) => TrackArtWarmup.WarmPrefabs(scene);
    public static void WarmPools(Scene scene) => TrackArtWarmup.WarmPools(scene);
    public static IEnumerator WarmPrefabsRoutine(Scene scene, int perFrame = 8) => TrackArtWarmup.WarmPrefabsRoutine(scene, perFrame);
    public static IEnumerator WarmPoolsRoutine(Scene scene, int perFrame = 4) => TrackArtWarmup.WarmPoolsRoutine(scene, perFrame);
    public static IEnumerator WarmPoolsOverFrames(Scene scene, int frames) => TrackArtWarmup.WarmPoolsOverFrames(scene, frames);
    public const int MinimumPreload = TrackArtWarmup.MinimumPreload;
    public const int ContainerPreload = TrackArtWarmup.ContainerPreload;
    public const int MaxChainCopies = TrackArtWarmup.MaxChainCopies;

    // ---------------------------------------------------------------- removal

    public void ClearMeshPieces()
    {
        RemoveBonusItems();
        ClearAllChildren();
        // Also cuts the link back, so the art must be set before AttachPiece joins the piece to
        // the track.
        PreviousTrackPiece = null;
    }

    /// <summary>Returns this piece and everything after it to the pool.</summary>
    public void RecursiveRemove()
    {
        // The links are copied and cut before going down, so nothing is followed twice. Removal
        // runs from the far end back: the main branch, then the right one, then this piece. The
        // piece before keeps its own link to this one, which is for the caller to clear.
        var next = NextTrackPiece;
        var alt = Alternate_NextTrackPiece;
        NextTrackPiece = null;
        Alternate_NextTrackPiece = null;
        next?.RecursiveRemove();
        alt?.RecursiveRemove();
        // Going back to the pool reports the removal to the builder (junction slot, track root).
        RemoveBonusItems();
        ClearAllChildren();
        PreviousTrackPiece = null;
        GeneratedPath.Clear();
        Alternate_GeneratedPath.Clear();
        DestroySelf();
    }
}
