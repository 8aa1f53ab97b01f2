using System.Numerics;
using KestanRun.Config;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Input;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Services;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// Owns a run: the game state, the run timers and distance, and the frame that calls each part in
/// turn (input, speed, pacing, the end of a run, the active power). The parts own their state: run
/// start, end of run, pause and countdown, tutorial, balloon, consumables, side buttons, powers,
/// environment sets, chasers, speed, input and the device's quality choice.
/// </summary>
public sealed class GameController : Component
{
    public static readonly Notify notify = new("GameController");
    public static string Leaderboard_HighScores => Application.bundleIdentifier + ".QxvellHighScores";
    public static string Leaderboard_DistanceRun => Application.bundleIdentifier + ".QxvellDistanceRun";

    /// <summary>The host's fixed seed (the command line's --seed), set before the scene starts; null lets the clock choose.</summary>
    public int? ForcedSeed { get; set; }

    public GameState GameState { get; set; } = GameState.PRE_RUN;

    private RunContext run = null!;
    /// <summary>This scene's services, read by the parts where they use them.</summary>
    internal RunContext Run => run;

    // The parts, each with its own state; called by this hub in the order the frame needs.
    public RunStarter Starter { get; }
    public EndOfRun EndOfRun { get; }
    public RunPause Pause { get; }
    public RunTutorial Tutorial { get; }
    public RunBalloon Balloon { get; }
    public RunConsumables Consumables { get; }
    public RunButtons Buttons { get; }
    public RunPowers Powers { get; }
    public RunEnvironments Environments { get; }
    public ChaserControl Chaser { get; }
    public RunSpeed Speed { get; }
    public RunControls Controls { get; }
    public DeviceQuality Device { get; }

    public GameController()
    {
        Starter = new RunStarter(this);
        EndOfRun = new EndOfRun(this);
        Pause = new RunPause(this);
        Tutorial = new RunTutorial(this);
        Balloon = new RunBalloon(this);
        Consumables = new RunConsumables(this);
        Buttons = new RunButtons(this);
        Powers = new RunPowers(this);
        Environments = new RunEnvironments(this);
        Chaser = new ChaserControl(this);
        Speed = new RunSpeed(this);
        Controls = new RunControls(this);
        Device = new DeviceQuality(this);
    }

    // Run timers.
    public float TimeSinceGameStart { get; set; }
    public float TimeSinceResurrectStart { get; set; }
    public float TimeSinceLastPause { get; set; }
    public float TimeSinceLastCoin { get; set; }
    public float TimeOfDeath { get; set; }

    // Distance. Counted in double: a float stops taking a frame's few tenths at 2^23 (8,388,608).
    // The float views are for callers that want a float; the report and tallies read the exact ones.
    private double distanceTraveled, distancePreviousFrame, distanceSinceLastTurnSection, diffDistTraveled, realDist;
    public float DistanceTraveled { get => (float)distanceTraveled; set => distanceTraveled = value; }
    public double DistanceTraveledExact => distanceTraveled;
    public float DistanceRemainder { get; set; }
    public float DistanceTraveledPreviousFrame { get => (float)distancePreviousFrame; set => distancePreviousFrame = value; }
    public float DistanceTraveledSinceLastTurnSection { get => (float)distanceSinceLastTurnSection; set => distanceSinceLastTurnSection = value; }
    public double DistanceTraveledSinceLastTurnSectionExact => distanceSinceLastTurnSection;
    public float DifficultyDistanceTraveled { get => (float)diffDistTraveled; set => diffDistTraveled = value < 0f ? 0f : value; }
    public double DifficultyDistanceTraveledExact => diffDistTraveled;
    public float RealDistanceTraveled { get => (float)realDist; set => realDist = value; }
    public double RealDistanceTraveledExact => realDist;
    public int LastSetScore { get; set; } = -1;

    /// <summary>
    /// The end-of-run flow is over: the offer was declined or ran out, the run is banked and the run-over
    /// panel is up. Only now may a new run start.
    /// </summary>
    public bool IsRunOver { get; internal set; }

    // Track display parameters (the device part keeps their effective copies).
    public float AlphaCullDistance { get; set; } = 80f;
    public float ShowCullDistance { get; set; } = 120f;
    public int PieceMaxVerts { get; set; } = 20000;
    public int PieceMaxTris { get; set; } = 15000;
    public float EnvironmentMipMapBias { get; set; } = -0.5f;
    public float MaxTurnDistance { get; set; } = 10f;
    public int TrackGrowCount { get; set; } = 30;
    public float TiltOffset { get; set; } = 1f;
    public float BaseCenteringForce { get; set; } = 10f;
    public int Seed { get; set; } = 1;

    // Chaser.
    public float EnemyFollowDistance { get; set; } = 7.5f;

    // Save-me.
    public int ResurrectionCost { get; set; } = 1;

    // Per-run counters.
    public List<int> CollectedBonusItemPerRun { get; } = new();

    /// <summary>Pickups other than coins collected in this run.</summary>
    public int PickupsCollectedThisRun()
    {
        int n = 0;
        for (int k = (int)BonusItemType.Vacuum; k < CollectedBonusItemPerRun.Count; k++) n += CollectedBonusItemPerRun[k];
        return n;
    }
    public int StumblesThisRun { get; set; }
    public int ResurrectsThisRun { get; set; }
    public int HeadStartsThisRun { get; set; }
    public bool HasSpawnedGemInBalloon { get; set; }
    public int NeededSkyBox { get; set; }

    // Flags.
    public bool IsGameStarted { get; set; }
    public bool IsGameOver { get; set; }
    public bool IsResurrecting { get; set; }
    public bool IsPaused { get; set; }
    public bool IsIntroScene { get; set; }
    public bool IsHandlingEndGame { get; set; }
    public bool IsInCountdown { get; set; }
    public bool NeedSetTrackVisibility { get; set; }

    /// <summary>The run is the tutorial; the runner is told, as a tutorial run is practice (no score, deaths replayed).</summary>
    public bool IsTutorialMode
    {
        get => isTutorialMode;
        set
        {
            isTutorialMode = value;
            if (Player != null) Player.IsPractice = value;
        }
    }
    private bool isTutorialMode;

    // Pacing.
    public BalanceState? CurrentBalanceState { get; set; }
    /// <summary>Index of the difficulty row in force; −1 before the first is applied.</summary>
    public int CurrentBalanceRow { get; set; } = -1;

    // Track.
    /// <summary>The first piece of the live track; the builder owns it.</summary>
    public TrackPiece? trackRoot => run.Builder?.TrackRoot;
    public GameObject? StartingSetPiece { get; set; }
    public bool StartingSetPieceOn { get; set; }
    public GameObject? OpeningTile { get; set; }

    // Scene references.
    public PlayerRunner? Player { get; set; }
    public Camera? MainCamera { get; set; }
    /// <summary>The profile and the save-me offer of this scene (handed in by the scene).</summary>
    public PlayerProfile? Profile { get; set; }
    public ResurrectMenu? Offer { get; set; }
    /// <summary>The save-me offer is up (a dead runner waiting for the player's answer).</summary>
    public bool IsOfferOpen => Offer?.IsOfferOpen ?? false;
    public GameObject? SkyBox { get; set; }
    public Material? SkyboxMaterial { get; set; }
    /// <summary>The input the scene wires; the controls part makes it the active input at start.</summary>
    public TouchInput? TouchInputController { get; set; }

    // Opening.
    /// <summary>The "invulnerable" setting, read when the scene starts (the settings tables live for the whole process).</summary>
    public bool Invulnerable { get; set; }
    public bool DidStartCinematicPullback { get; set; } = true;
    public bool IsPlayingCinematicPullback { get; set; }
    public string MenuButtonToPressAfterGameIntro { get; set; } = "";

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Controller = this;
        Device.UserSelectedQuality = PlayerPrefs.GetInt(DeviceQuality.UserSetQualityPref, -1, -1, 2);   // -1 = not chosen, else a quality id
        scene.Render.SetGlobalFloat("_AMultiplier", 0f);
        Device.ChooseFrameRateAndQuality();
        scene.Application.FocusOrPauseChanged += OnApplicationPause;
        scene.Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        scene.Application.FocusOrPauseChanged -= OnApplicationPause;
        scene.Application.Quitting -= OnApplicationQuit;
        if (run.Controller == this) run.Controller = null;
    }

    protected override void OnEnable()
    {
        RunContext.Of(this).Events?.PieceEntered.Add(OnTrackChange);
        // The screen manager subscribes the pause buttons itself (ScreenManager); pickups raise RunEvents.PickupCollected.
    }

    protected override void OnDisable()
    {
        RunContext.Of(this).Events?.PieceEntered.Remove(OnTrackChange);
    }

    protected override void Start()
    {
        TrackPiece.CacheLayerInfo(scene);
        // Made here, not when the first pickup waits: a frame must not build the delegate.
        bonusFilter = IsNearRunner;
        Device.ComputeTrackDisplayParameters();
        Invulnerable = Settings.Of(scene).GetBool("invulnerable", false);

        if (run.Services == null)
        {
            var services = new GameObject("Services(Clone)", scene);
            services.AddComponent<ServiceObject>();
        }

        Tutorial.ShowEnvHud = PlayerPrefs.GetInt("showEnvHud", 1, 0, 1);
        // The title music starts with RunEvents.PromptsStarted (AudioManager).

        Seed = ChooseSeed(scene.Input.Acceleration.X, DateTime.Now.Ticks, ForcedSeed);
        GameRandom.InitState(Seed);
        CatacombJunAnim.ResetStream(scene);
        TrackPiece.SeedCoinDraws(scene, Seed);
        TrackPiece.SeedPickupDraws(scene, Seed);
        BonusItem.SeedRewardDraws(scene, Seed);
        if (run.Profile is { } profile) profile.Player.RandomSeed = Seed;

        Controls.UseTouchInput();
        // The sets are built in, so the current one is ready at once.
        Starter.OnWorldReady();
        // The runner on the title is lit and coloured as in play.
        Player?.Character.SetPlayerColor(Color.White);
        Tutorial.ReadTutorialPreferences();
        Powers.LoadCatalogue();
        Consumables.ApplyDebugInventory();
        notify?.Info("GameController started with seed " + Seed);
    }

    /// <summary>
    /// Seed rule: a non-zero accelerometer x gives int(x × 2^31); otherwise the last eight decimal digits
    /// of the local time in 100 ns ticks. A forced seed wins over both.
    /// </summary>
    public static int ChooseSeed(float accelX, long localTicks, int? forced)
    {
        if (forced.HasValue) return forced.Value;
        if (accelX != 0f) return (int)(long)(accelX * 2147483648.0);
        return (int)(Math.Abs(localTicks) % 100_000_000L);
    }

    protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.LateUpdate;

    // The controller's frame, in order: pooled objects near the runner, the countdown (which owns the
    // frame), timers, controls, the opening's end, the run's own step, and the end-of-run trigger.
    protected override void Update()
    {
        float dt = Time.deltaTime;
        Starter.StepFade(dt);
        ActivateDeferredPools();
        if (IsInCountdown)
        {
            Pause.CountdownStep();
            NeedSetTrackVisibility = true;
            return;
        }
        if (IsPaused) return;
        if (IsGameStarted)
        {
            TimeSinceGameStart += dt;
            TimeSinceLastPause += dt;
            TimeSinceLastCoin += dt;
        }
        HandleControls();
        EndOpeningWhenReady();
        StepRun(dt);
        EndOfRun.CheckForRunEnd(dt);
        Powers.StepActivePower();
    }

    // Pickups wake only near the runner; everything else as soon as its pool lets it.
    private void ActivateDeferredPools()
    {
        var pools = scene.Pools.All;
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (pool.DeferredCount == 0) continue;
            if (pool.Name == "BonusItems")
            {
                if (Player != null) pool.ActivateDeferred(bonusFilter ??= IsNearRunner);
            }
            else pool.ActivateDeferred();
        }
    }

    // Input and the lateral offset, then the speed force.
    private void HandleControls()
    {
        Controls.HandleInput();
        if (IsGameStarted && Player != null && !Player.IsDead) Speed.ApplySpeedForce();
    }

    // The opening ends once the camera lets go; its scenery is hidden five seconds into a run.
    private void EndOpeningWhenReady()
    {
        if (IsIntroScene && !(run.ChaseCamera?.Holding ?? false) && TimeSinceGameStart > 0.1f) IsIntroScene = false;
        if (TimeSinceGameStart > 5f && StartingSetPieceOn && Player != null && !Player.IsDead)
        {
            // Hidden rather than destroyed: the next run shows it again without building it anew.
            StartingSetPiece?.SetActive(false);
            StartingSetPieceOn = false;
        }
    }

    // Pending actions, then distance, score and pacing while the runner lives.
    private void StepRun(float dt)
    {
        if (!IsGameStarted || Player == null) return;
        Player.Hold = false;
        Controls.HandlePendingActions();
        if (Player.IsDead) return;
        MeasureDistance(dt);
        RunPacing();
    }

    /// <summary>
    /// Pacing, every frame of a started run after the distance step.
    /// </summary>
    public void RunPacing()
    {
        var builder = run.Builder;
        if (builder == null) return;
        if (IsTutorialMode)
        {
            Tutorial.TutorialPacing(Time.deltaTime);
            return;
        }
        Tutorial.EnvironmentChangeHint();
        Balloon.BalloonTutorialPacing();
        Environments.FastTravelPacing();
        Pacing.ApplyBonusAllowances(this, Player);
        // Only the default difficulty table ships; looking up a set's own one on a set change would cost that frame a file read.
        Pacing.ApplyDifficultyRow(this, builder, BalanceData.Current(""));
    }

    private Func<GameObject, bool>? bonusFilter;
    private bool IsNearRunner(GameObject go)
    {
        var d = Player!.BonusItemActivateDistance;
        return Vector3.DistanceSquared(go.Transform.position, Player.transform.position) <= d * d;
    }

    protected override void LateUpdate()
    {
        if (NeedSetTrackVisibility)
        {
            var from = Player?.OnTrackPiece ?? trackRoot;
            from?.RecursiveVisibility(true, true, 0, false, 0);
            NeedSetTrackVisibility = false;
        }
        if (!IsPaused && IsGameStarted) Chaser.UpdateChaseDistance(Time.deltaTime);
    }

    /// <summary>The step size the distance rule is written against: 1/60 s as a float.</summary>
    public const float ReferenceFrame = 0.016666668f;

    /// <summary>Distance gained over a frame of duration t when the runner covered d on the ground plane.</summary>
    public static float DistanceGained(float d, float t)
    {
        if (!(t > float.Epsilon)) return 0f;
        float v = (d / t) * ReferenceFrame;
        return (t / ReferenceFrame) * v * v * 4.5f;
    }

    /// <summary>Turns this frame's ground movement into distance and score.</summary>
    public void MeasureDistance(float dt)
    {
        distancePreviousFrame = distanceTraveled;
        var p = Player;
        if (p == null || p.IsFalling || p.Dying) return;
        var now = p.transform.position;
        var prev = p.PreviousLocation;
        float dx = now.X - prev.X, dz = now.Z - prev.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float gained = DistanceGained(d, dt);

        var piece = p.OnTrackPiece;
        bool inTunnelMiddle = piece != null && piece.TrackType is PieceType.kTPTransitionTunnelMiddle or PieceType.kTPTransitionTunnelMiddle2;
        if (piece == null || (!IsTutorialMode && !inTunnelMiddle))
        {
            // A head start counts five times over until its last stretch, and a fast travel all the way.
            if ((p.Powers.HasSuperBoost && p.Powers.BoostDistanceLeft > RunConsumables.HeadStartCountedFrom) || p.HasFastTravel) gained *= 5f;
            realDist += d;
            distanceTraveled += gained;
            diffDistTraveled = Math.Max(0.0, diffDistTraveled + gained);
            distanceSinceLastTurnSection += gained;
            ObjectivesDataUpdater.AddDistance(run, gained);
            float c = gained + DistanceRemainder;
            float whole = MathF.Floor(c);
            DistanceRemainder = c - whole;
            p.AddScore(2 * (int)whole, false);
            if (p.Score != LastSetScore) LastSetScore = p.Score;
        }
        if (p.HasBoost) p.Powers.BoostDistanceLeft -= gained;
        Tutorial.FadeTutorialHint(dt);
    }

    /// <summary>A new run: no distance yet.</summary>
    internal void ResetDistance()
    {
        DistanceRemainder = 0;
        distanceTraveled = realDist = distancePreviousFrame = distanceSinceLastTurnSection = diffDistTraveled = 0;
    }

    /// <summary>Debug hook: adds to the distance counters.</summary>
    public void ManipulateDistance(float amount)
    {
        distanceTraveled += amount;
        diffDistTraveled = Math.Max(0.0, diffDistTraveled + amount);
        distanceSinceLastTurnSection += amount;
        ObjectivesDataUpdater.AddDistance(run, amount);
    }

    public void OnTrackChange(TrackPiece? prev, TrackPiece? on)
    {
        NeedSetTrackVisibility = true;
        // The passed-piece objective stats are counted from the same event (ObjectiveCounter).
        // No way home from a tunnel (the set is changing) or a balloon exit (the ride is landing).
        var menu = run.Screens?.InGameVC?.PauseMenu;
        if (menu != null && on != null) menu.ShowHomeButton = !(on.IsTransitionTunnel || on.TrackType == PieceType.kTPBalloonExit);
    }

    public void MenusEntered()
    {
        GameState = GameState.IN_MENUS;
    }

    public bool IsSafeToUpdateWeeklyObjectives() => GameState is GameState.PRE_RUN or GameState.IN_MENUS;

    public bool IsSafeToLaunchDownloadDialog()
    {
        // Not over a modal dialog or in the middle of the title's prompts.
        var screens = run.Screens;
        if (screens != null && (!screens.NoModalDialogsCurrentlyShowing() || screens.IsPromptSequenceInProgress())) return false;
        return (GameState is GameState.PRE_RUN or GameState.IN_MENUS) && string.IsNullOrEmpty(MenuButtonToPressAfterGameIntro);
    }

    public void _setMenuButtonToPressAfterGameIntro(string name)
    {
        if (Settings.Of(scene).GetBool("urban-airship-deep-linking", true)) MenuButtonToPressAfterGameIntro = name;
    }

    // The pause menu's and the resume's entry points (the pause part owns the logic).
    public void OnPauseClickedUI() => Pause.OnPauseClickedUI();
    public void OnUnPauseClickedUI() => Pause.Unpause();

    /// <summary>The application goes to the background and comes back (see <see cref="RunPause.OnApplicationPause"/>).</summary>
    public void OnApplicationPause(bool paused) => Pause.OnApplicationPause(paused);

    // The title's entry points (the run-start part owns the logic).
    public void OnPlayClickedUI() => Starter.StartGame();

    public void OnRestartClickedUI()
    {
        Starter.RestartGame();
        Starter.StartGame();
    }

    private void OnApplicationQuit()
    {
        EndOfRun.BankUnfinishedRun();
        Tutorial.SaveTutorialPreferences();
        SetDaylight(1f);
    }

    public void SetDaylight(float amount)
    {
        SkyboxMaterial?.SetFloat("_AMultiplier", amount);
        scene.Render.SetGlobalFloat("_AMultiplier", amount);
    }

}
