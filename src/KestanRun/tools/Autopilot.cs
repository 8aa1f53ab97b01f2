using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Input;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tools;

/// <summary>
/// Plays the game the way a player would: it reads the track ahead (turn points, the colliders of
/// obstacles, gaps and ledges) and makes swipes and leans through the touch input. It never moves the
/// runner itself, so its misses are the game's to explain.
/// </summary>
public sealed class Autopilot : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    /// <summary>How far ahead the track is read.</summary>
    public float LookAhead { get; set; } = 45f;
    /// <summary>Seconds of warning the jump needs: the runner must be rising when it reaches an edge.</summary>
    public float JumpLead { get; set; } = 0.16f;
    public float SlideLead { get; set; } = 0.22f;
    /// <summary>Restart a run this long after it ended (headless soak and attract mode).</summary>
    public float RestartDelay { get; set; } = 1.0f;
    public bool AutoRestart { get; set; } = true;
    /// <summary>Seconds the pilot looks at the save-me offer before it answers.</summary>
    public float OfferDelay { get; set; } = 0.5f;
    /// <summary>Save-me offers the pilot took and declined.</summary>
    public int OffersTaken { get; set; }
    public int OffersDeclined { get; set; }
    /// <summary>Seconds into each run after which the pilot lets go of the controls, so the run ends by a real death; 0 plays on.</summary>
    public float RunSeconds { get; set; }

    public int Swipes { get; set; }
    public int Jumps { get; set; }
    public int Slides { get; set; }
    public int Turns { get; set; }
    public int Leans { get; set; }
    public int PowerTaps { get; set; }
    public int HeadStartsUsed { get; set; }
    public int FastTravelsUsed { get; set; }
    /// <summary>Environment-set junctions where the pilot took the signposted branch, and where it took the other.</summary>
    public int SignsFollowed { get; set; }
    public int SignsPassed { get; set; }
    /// <summary>
    /// When set, the pilot only says what it would do ("left", "right", "jump", "slide", "power", "play") and
    /// a script presses the keys; it swipes, leans and restarts nothing itself.
    /// </summary>
    public Action<string>? Cue { get; set; }
    private float sinceCue = 1f;
    private string lastCue = "";

    private readonly struct Hazard
    {
        public readonly float near, far, latMin, latMax, yMin, yMax;
        public readonly int kind;   // 0 obstacle, 1 stumble, 2 hole (water), 3 turn collider, 4 balloon hazard
        public Hazard(int kind, float near, float far, float latMin, float latMax, float yMin, float yMax)
        { this.kind = kind; this.near = near; this.far = far; this.latMin = latMin; this.latMax = latMax; this.yMin = yMin; this.yMax = yMax; }
    }

    private readonly List<Hazard> hazards = new(64);
    private readonly List<Collider> colliderScratch = new(64);
    // Room for the 65 choices it holds before it is cleared, so it never grows mid-run.
    private readonly Dictionary<int, bool> junctionChoice = new(72);
    // By index: containers are pooled, so the same object comes back as a later piece.
    private int lastTurnSwiped = -1;
    private float sinceDeath, sinceOffer;
    private float leanTarget;
    private int obstacleLayer = -1, stumbleLayer = -1, waterLayer = -1, turnLayer = -1, enemyLayer = -1, balloonFailLayer = -1;
    /// <summary>Balloon rides the pilot chose at a balloon junction.</summary>
    public int BalloonBranchesTaken { get; set; }

    // Presses what a player would: Play on the title, "Play again" on the run-over panel.
    private bool PressPlay(GameController c, ResurrectMenu? offer)
    {
        var title = run.Screens?.IdolMenuVC;
        if (!c.IsGameStarted && title != null && title.IsShown && title.PlayButton != null) return title.PlayButton.Click() && c.IsGameStarted;
        return c.IsGameStarted && offer != null && offer.PressPlayAgain();
    }

    protected override void Start()
    {
        obstacleLayer = Layers.Define(TrackLayers.ObstacleColliders);
        stumbleLayer = Layers.Define(TrackLayers.StumbleColliders);
        waterLayer = Layers.Define(TrackLayers.WaterCollider);
        turnLayer = Layers.Define(TrackLayers.TurnColliders);
        enemyLayer = Layers.Define(TrackLayers.Enemies);
        balloonFailLayer = Layers.Define(TrackLayers.BalloonFail);
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        var c = run.Controller;
        var p = run.Player;
        var touch = run.Touch;
        if (c == null || p == null || touch == null) return;
        sinceCue += Time.unscaledDeltaTime;

        if (!c.IsGameStarted || p.IsDead || c.GameState == GameState.POST_RUN)
        {
            touch.PilotLeanLeft = touch.PilotLeanRight = false;
            if (!AutoRestart) return;
            sinceDeath += Time.unscaledDeltaTime;
            var offer = run.Offer;
            if (offer != null && offer.IsOfferOpen)
            {
                sinceOffer += Time.unscaledDeltaTime;
                // The wait for the next run starts when the offer is gone, so the run-over panel shows a while.
                sinceDeath = 0;
                if (sinceOffer >= OfferDelay)
                {
                    sinceOffer = 0;
                    AnswerOffer(offer);
                }
                return;
            }
            sinceOffer = 0;
            // A new run only once the last one's end has run its course (banked, run-over panel up).
            bool over = !c.IsGameStarted || c.IsRunOver || (offer == null && c.IsHandlingEndGame);
            if (sinceDeath >= RestartDelay && over)
            {
                sinceDeath = 0;
                if (Cue != null) Say("play");
                else if (!PressPlay(c, offer)) c.OnRestartClickedUI();
            }
            return;
        }
        sinceDeath = 0;
        if (c.IsPaused || c.IsInCountdown || p.Hold || p.Dying) return;
        // The tutorial is not a run that a death ends (a death replays its step): the pilot plays it through
        // and lets go only in the run that follows.
        if (RunSeconds > 0f && c.TimeSinceGameStart > RunSeconds && !c.IsTutorialMode)
        {
            touch.PilotLeanLeft = touch.PilotLeanRight = false;
            return;
        }
        var piece = p.OnTrackPiece;
        if (piece == null) return;

        float speed = MathF.Max(1f, p.getRunVelocity());
        Survey(p, piece);

        // Turns: swipe once the turn point is within reach of the request's life and the corner check.
        var turnPiece = FindTurnAhead(p, piece, out float toTurn);
        if (turnPiece != null && turnPiece.PieceIndex != lastTurnSwiped && toTurn < MathF.Min(8f, speed * 0.6f) && toTurn > -0.5f && !p.JustTurned)
        {
            bool left;
            if (turnPiece.IsJunction) left = ChooseJunction(turnPiece);
            else left = turnPiece.CanTurnLeft();
            Swipe(touch, new Vector2(left ? -1 : 1, 0));
            lastTurnSwiped = turnPiece.PieceIndex;
            Turns++;
        }

        if (p.IsOnBalloon)
        {
            SteerBasket(p, touch, speed);
            return;
        }

        // Obstacles, gaps and ledges ahead in the runner's lane.
        float lane = 0.85f * p.PlayerXOffset;
        const float r = 0.3f;
        float wantLean = 0f;
        bool jump = false, slide = false;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (h.far < -r) continue;
            bool inLane = h.latMin < lane + r && h.latMax > lane - r;
            bool blocksCentre = h.latMin < r && h.latMax > -r;
            if (h.kind == 2 && !blocksCentre && h.near < speed * 1.2f)
            {
                // A hole beside the path (a ledge): lean away from it. The nearest hole decides: a ledge on
                // the other side further on must not pull the runner into the one it is passing.
                float mid = (h.latMin + h.latMax) * 0.5f;
                if (wantLean == 0f) wantLean = mid < 0 ? 1f : -1f;
                continue;
            }
            if (h.kind == 2 && blocksCentre && (h.latMax - h.latMin) < 3.6f && h.near < speed * 1.2f)
            {
                // Floor missing on one side only: lean to the side with floor.
                float leftRoom = -2.2f - h.latMin, rightRoom = h.latMax - 2.2f;
                if (wantLean == 0f) wantLean = h.latMin > -1.5f ? -1f : h.latMax < 1.5f ? 1f : (leftRoom < rightRoom ? 1f : -1f);
                if (h.latMin > -1.5f || h.latMax < 1.5f) continue;
            }
            if (!inLane && h.kind != 2) continue;
            if (h.kind is 3 or 4) continue;
            float lead = h.near - r;
            if (h.kind == 0 && h.yMin >= 0.5f)
            {
                if (lead < speed * SlideLead + 0.5f && lead > -0.2f) slide = true;
            }
            else if (lead < speed * JumpLead + 0.4f && lead > -0.3f) jump = true;
        }
        if (wantLean != 0f && wantLean != leanTarget) Leans++;
        leanTarget = wantLean;
        touch.PilotLeanLeft = Cue == null && leanTarget < 0f;
        touch.PilotLeanRight = Cue == null && leanTarget > 0f;

        if (jump && !p.IsJumping && !touch.ShouldJump) { Swipe(touch, new Vector2(0, 1)); Jumps++; }
        else if (slide && !p.IsSliding && !p.IsJumping && !touch.ShouldSlide) { Swipe(touch, new Vector2(0, -1)); Slides++; }

        // A new run: its own chance of a fast travel.
        if (c.TimeSinceGameStart < lastRunTime) fastTravelTried = false;
        lastRunTime = c.TimeSinceGameStart;
        // A fast-travel ticket early in the run when one is owned (the ride is itself a long carry), else a
        // head start, the first in the store's order.
        if (!fastTravelTried && c.TimeSinceGameStart > 1f && !p.HasBoost) { fastTravelTried = true; TryFastTravel(c); }
        if (c.HeadStartsThisRun == 0 && c.TimeSinceGameStart > 1f && !p.HasBoost) UseHeadStart(c);

        // The power as soon as it is ready: a double tap, as a player fires it.
        var power = c.Powers.ActivePower;
        if (power != null && !power.Active && p.Powers.CoinCountForBonus >= p.Powers.CoinCountForBonusThreshold)
        {
            if (Cue != null) Say("power");
            else { touch.DoubleTap(); PowerTaps++; }
        }
    }

    private bool fastTravelTried;
    private float lastRunTime;

    private void TryFastTravel(GameController c)
    {
        var stats = run.Profile?.Player;
        int ticket = RunEnvironments.FastTravelConsumableId(EnvironmentSetIds.Glimmerfen);
        if (stats == null || ticket < 0 || stats.GetConsumableCount(ticket) <= 0) return;
        // A player reading cues spends their own consumables.
        if (Cue != null) return;
        if (c.Buttons.FastTravelButtonPressed(ticket)) FastTravelsUsed++;
    }

    private void UseHeadStart(GameController c)
    {
        var stats = run.Profile?.Player;
        if (stats == null) return;
        for (int slot = 0; slot < RunConsumables.ConsumableSlotCount; slot++)
        {
            int id = c.Consumables.ConsumableIdOfSlot(slot);
            if (ConsumableStore.ConsumableFromID(id) is not HeadStartConsumable || c.Consumables.ConsumableRefusal(id) != null) continue;
            // A player reading cues spends their own consumables.
            if (Cue != null) return;
            if (c.Consumables.UseConsumableSlot(slot)) HeadStartsUsed++;
            return;
        }
    }

    /// <summary>Continues once a run when the gems allow it; otherwise lets the run end.</summary>
    private void AnswerOffer(ResurrectMenu offer)
    {
        var c = run.Controller;
        bool canPay = run.Profile?.Player.CanAffordResurrect() ?? false;
        if (canPay && c != null && c.ResurrectsThisRun == 0)
        {
            OffersTaken++;
            if (Cue != null) Say("continue");
            else offer.OnContinueButtonClick();
            return;
        }
        OffersDeclined++;
        if (Cue != null) Say("decline");
        else offer.OnBackButtonClick();
    }

    /// <summary>
    /// On the balloon: the next row of hazards ahead decides. Each hazard keeps the basket's offset off it by
    /// its own half width and the half width of the part of the balloon at its height (basket, rigging or
    /// envelope), with a margin for the bank; the pilot leans to the middle of the clear stretch nearest the
    /// basket and holds it there until the row is behind.
    /// </summary>
    private void SteerBasket(PlayerRunner p, TouchInput touch, float speed)
    {
        const float deadband = 0.3f;
        float at = p.Balloon.CurrentBalloonOffset;
        float edge = RunnerBalloon.BalloonMaxOffset - 0.1f;
        float window = speed * 2.5f + 5f;
        float target = at;
        float rowNear = float.MaxValue;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (h.kind == 4 && h.far >= -RowPassed && h.near <= window) rowNear = MathF.Min(rowNear, h.near);
        }
        if (rowNear < float.MaxValue && Blocked(at, rowNear))
        {
            // The nearest clear line, searched outward on both sides, then the middle of its clear stretch.
            float best = float.NaN;
            for (float d = 0.05f; d <= 2f * edge && float.IsNaN(best); d += 0.05f)
            {
                if (at + d <= edge && !Blocked(at + d, rowNear)) best = at + d;
                else if (at - d >= -edge && !Blocked(at - d, rowNear)) best = at - d;
            }
            if (!float.IsNaN(best))
            {
                float lo = best, hi = best;
                while (lo - 0.05f >= -edge && !Blocked(lo - 0.05f, rowNear)) lo -= 0.05f;
                while (hi + 0.05f <= edge && !Blocked(hi + 0.05f, rowNear)) hi += 0.05f;
                target = (lo + hi) * 0.5f;
            }
        }
        float want = target > at + deadband ? 1f : target < at - deadband ? -1f : 0f;
        if (want != 0f && want != leanTarget) Leans++;
        leanTarget = want;
        touch.PilotLeanLeft = Cue == null && leanTarget < 0f;
        touch.PilotLeanRight = Cue == null && leanTarget > 0f;
    }

    /// <summary>How far behind the basket's middle a row's far side must be before the next row counts.</summary>
    private const float RowPassed = 1.5f;
    /// <summary>Room kept from a hazard beyond the balloon's own width, for its bank and the lean's last frames.</summary>
    private const float BalloonMargin = 0.35f;

    // Whether a basket held at this offset meets a hazard of the row that starts at rowNear.
    private bool Blocked(float lateral, float rowNear)
    {
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (h.kind != 4 || h.far < -RowPassed || h.near > rowNear + 2f) continue;
            float half = Content.BalloonProp.BlockingHalfWidth(h.yMin, h.yMax) + BalloonMargin;
            if (half <= BalloonMargin) continue;
            if (h.latMin < lateral + half && h.latMax > lateral - half) return true;
        }
        return false;
    }

    private bool ChooseJunction(TrackPiece junction)
    {
        if (!junctionChoice.TryGetValue(junction.PieceIndex, out var left))
        {
            // The balloon ride is on the left exit of a balloon junction: the pilot always takes it.
            if (junction.TrackType == PieceType.kTPBalloonJunction)
            {
                if (junctionChoice.Count > 64) junctionChoice.Clear();
                junctionChoice[junction.PieceIndex] = true;
                BalloonBranchesTaken++;
                return true;
            }
            bool heads = GameRandom.Range(0, 2) == 0;
            left = heads;
            // At an environment-set junction the sign shows which side leads to the tunnel: heads follows it.
            if (junction.TrackType == PieceType.kTPEnvSetJunction && junction.TransitionSignDestinationId >= 0)
            {
                left = heads == junction.MainLeftGoesToTransitionTunnel;
                if (heads) SignsFollowed++; else SignsPassed++;
            }
            // A dropped portcullis shuts one way: the other it is.
            int shut = ShutExit(junction);
            if (shut >= 0) left = shut == 1;
            if (junctionChoice.Count > 64) junctionChoice.Clear();
            junctionChoice[junction.PieceIndex] = left;
        }
        return left;
    }

    /// <summary>The exit a junction's portcullis has shut: −1 none, 0 left, 1 right.</summary>
    private static int ShutExit(TrackPiece junction) => junction.FindAttachment<CatacombJunAnim>()?.ClosedSide ?? -1;

    private void Swipe(TouchInput touch, Vector2 direction)
    {
        Swipes++;
        if (Cue == null) { touch.SyntheticSwipe(direction); return; }
        Say(direction.X < 0 ? "left" : direction.X > 0 ? "right" : direction.Y > 0 ? "jump" : "slide");
    }

    /// <summary>One cue per action until the keys have had time to act on it.</summary>
    private void Say(string what)
    {
        if (what == lastCue && sinceCue < 0.4f) return;
        lastCue = what;
        sinceCue = 0f;
        Cue!(what);
    }

    private TrackPiece? NextOnRoute(TrackPiece piece)
    {
        if (piece.UseAlternatePath && piece.Alternate_NextTrackPiece != null) return piece.Alternate_NextTrackPiece;
        if (piece.IsJunction && piece.Alternate_NextTrackPiece != null && junctionChoice.TryGetValue(piece.PieceIndex, out var left) && !left)
            return piece.Alternate_NextTrackPiece;
        return piece.NextTrackPiece;
    }

    private static List<Vector3>? RouteOf(TrackPiece piece, bool alternate)
    {
        var path = alternate && piece.Alternate_GeneratedPath.Count >= 2 ? piece.Alternate_GeneratedPath : piece.GeneratedPath;
        if (path.Count < 2) { piece.CreateSpline(); path = piece.GeneratedPath; }
        return path.Count >= 2 ? path : null;
    }

    private TrackPiece? FindTurnAhead(PlayerRunner p, TrackPiece piece, out float distance)
    {
        distance = float.MaxValue;
        float run = -AlongPiece(p, piece);
        for (var q = piece; q != null && run < LookAhead; q = NextOnRoute(q))
        {
            var path = RouteOf(q, q.UseAlternatePath);
            if (path == null) return null;
            if (q.IsTurn && path.Count >= 3)
            {
                distance = run + Vector3.Distance(path[0], path[1]);
                if (q == piece && p.CurrentSegment >= 1) { run += TrackPiece.PolylineLength(path); continue; }
                return q;
            }
            run += TrackPiece.PolylineLength(path);
        }
        return null;
    }

    /// <summary>How far along the current piece's route the runner is.</summary>
    private static float AlongPiece(PlayerRunner p, TrackPiece piece)
    {
        var path = RouteOf(piece, piece.UseAlternatePath);
        if (path == null) return 0f;
        float s = 0f;
        int seg = Math.Clamp(p.CurrentSegment, 0, path.Count - 2);
        for (int i = 0; i < seg; i++) s += Vector3.Distance(path[i], path[i + 1]);
        var a = path[seg];
        var d = path[seg + 1] - a;
        float len = d.Length();
        if (len > 1e-5f) s += Math.Clamp(Vector3.Dot(p.transform.position - a, d / len), 0f, len);
        return s;
    }

    /// <summary>Collects the hazards on the route ahead, as distances along it and offsets across it.</summary>
    private void Survey(PlayerRunner p, TrackPiece piece)
    {
        hazards.Clear();
        float run = -AlongPiece(p, piece);
        for (var q = piece; q != null && run < LookAhead; q = NextOnRoute(q))
        {
            // A junction shut on one side is decided as soon as it is seen, so the way ahead is read along the open exit.
            if (q.IsJunction && !junctionChoice.ContainsKey(q.PieceIndex) && ShutExit(q) >= 0) ChooseJunction(q);
            bool alt = q.UseAlternatePath || (q.IsJunction && junctionChoice.TryGetValue(q.PieceIndex, out var left) && !left);
            var path = RouteOf(q, alt);
            if (path == null) break;
            colliderScratch.Clear();
            q.gameObject.GetComponentsInChildren(false, colliderScratch);
            for (int i = 0; i < colliderScratch.Count; i++)
            {
                var col = colliderScratch[i];
                if (!col.IsTrigger) continue;
                int layer = col.gameObject.Layer;
                if (layer == enemyLayer) { AddEnemy(path, col, run); continue; }
                int kind = layer == obstacleLayer ? 0 : layer == stumbleLayer ? 1 : layer == waterLayer ? 2 : layer == turnLayer ? 3
                    : layer == balloonFailLayer ? 4 : -1;
                if (kind < 0 || (kind == 0 && col.gameObject.CompareTag(ColliderTags.ImpactCrystal))) continue;
                if (Project(path, col, out var near, out var far, out var latMin, out var latMax, out var yMin, out var yMax))
                    hazards.Add(new Hazard(kind, run + near, run + far, latMin, latMax, yMin, yMax));
            }
            run += TrackPiece.PolylineLength(path);
        }
    }

    /// <summary>
    /// An enemy as the hazard it is now: a snapdragon by its reach, to jump; a swooping monkey by the
    /// bottom of its swoop, to slide under (its reach is still high up when the runner must decide).
    /// </summary>
    private void AddEnemy(List<Vector3> path, Collider col, float run)
    {
        var enemy = col.gameObject.GetComponentInParent<ITrackEnemy>();
        if (enemy == null) return;
        switch (enemy.Threat)
        {
            case EnemyThreat.JumpOver:
                if (Project(path, col, out var near, out var far, out var latMin, out var latMax, out var yMin, out var yMax))
                    hazards.Add(new Hazard(0, run + near, run + far, latMin, latMax, MathF.Min(yMin, 0f), yMax));
                break;
            case EnemyThreat.SlideUnder:
                if (ProjectPoint(path, enemy.ThreatPoint, out var along, out var lat))
                    hazards.Add(new Hazard(0, run + along - 1.5f, run + along + 1.5f, lat - 0.6f, lat + 0.6f, Content.EnemyArt.SwoopLow, Content.EnemyArt.SwoopLow + 0.8f));
                break;
        }
    }

    /// <summary>
    /// The path segment closest to a point, seen from above: its ends, its flat direction and the path's
    /// length before it. False for a segment with no length across the ground.
    /// </summary>
    private static bool NearestSegment(List<Vector3> path, Vector3 c, out Vector3 start, out Vector3 end, out Vector3 dir, out float lengthBefore)
    {
        int best = 0; float bestD = float.MaxValue, before = 0f;
        lengthBefore = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var q = Geometry.ClosestOnSegment(path[i], path[i + 1], c);
            float d = Vector3.DistanceSquared(new Vector3(q.X, 0, q.Z), new Vector3(c.X, 0, c.Z));
            if (d < bestD) { bestD = d; best = i; lengthBefore = before; }
            before += Vector3.Distance(path[i], path[i + 1]);
        }
        start = path[best];
        end = path[best + 1];
        dir = end - start;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return false;
        dir = Vector3.Normalize(dir);
        return true;
    }

    /// <summary>How far along the path a point lies, and how far to its right.</summary>
    private static bool ProjectPoint(List<Vector3> path, Vector3 c, out float along, out float lat)
    {
        along = lat = 0f;
        if (!NearestSegment(path, c, out var a, out _, out var dir, out float bestBefore)) return false;
        var rel = new Vector3(c.X - a.X, 0, c.Z - a.Z);
        along = bestBefore + Vector3.Dot(rel, dir);
        lat = Vector3.Dot(rel, Vector3.Cross(Vector3.UnitY, dir));
        return true;
    }

    private static bool Project(List<Vector3> path, Collider col, out float near, out float far, out float latMin, out float latMax, out float yMin, out float yMax)
    {
        near = far = latMin = latMax = yMin = yMax = 0f;
        var b = col.ComputeBounds();
        var c = b.center;
        // Boxes are measured by their own corners, so a turned piece does not widen them.
        Vector3 bc = c, ax = new(b.size.X * 0.5f, 0, 0), ay = new(0, b.size.Y * 0.5f, 0), az = new(0, 0, b.size.Z * 0.5f);
        if (col is BoxCollider box)
        {
            var h = box.WorldHalfExtents; var rot = box.transform.rotation;
            bc = box.WorldCenter;
            ax = Vector3.Transform(Vector3.UnitX, rot) * h.X;
            ay = Vector3.Transform(Vector3.UnitY, rot) * h.Y;
            az = Vector3.Transform(Vector3.UnitZ, rot) * h.Z;
        }
        // The path segment closest to the collider gives the frame to measure it in.
        if (!NearestSegment(path, c, out var a, out var segmentEnd, out var dir, out float bestBefore)) return false;
        var right = Vector3.Cross(Vector3.UnitY, dir);
        near = float.MaxValue; far = float.MinValue; latMin = float.MaxValue; latMax = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = bc + ((k & 1) == 0 ? -ax : ax) + ((k & 2) == 0 ? -ay : ay) + ((k & 4) == 0 ? -az : az);
            var rel = new Vector3(corner.X - a.X, 0, corner.Z - a.Z);
            float along = Vector3.Dot(rel, dir), lat = Vector3.Dot(rel, right);
            near = MathF.Min(near, along); far = MathF.Max(far, along);
            latMin = MathF.Min(latMin, lat); latMax = MathF.Max(latMax, lat);
        }
        // Heights are measured from the path under the collider.
        float t = Math.Clamp(Vector3.Dot(c - a, dir), 0f, 1e6f);
        float pathY = a.Y + (segmentEnd.Y - a.Y) * MathUtil.Clamp01(t / MathF.Max(1e-4f, Vector3.Distance(a, segmentEnd)));
        yMin = b.min.Y - pathY;
        yMax = b.max.Y - pathY;
        near += bestBefore;
        far += bestBefore;
        return true;
    }
}
