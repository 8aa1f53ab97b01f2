using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// Owns a run: advances run timers, lets input and speed act, turns distance into score, drives
/// pacing, starts the end of a run after a death and ticks the active power. Also holds the device
/// quality tier and the pause logic.
/// </summary>
public partial class MyGameController : Component
{
    public static MyGameController? SharedInstance;
    public static Notify? notify;
    public static string Leaderboard_HighScores => Application.bundleIdentifier + ".QxvellHighScores";
    public static string Leaderboard_DistanceRun => Application.bundleIdentifier + ".QxvellDistanceRun";
    public static int userSelectedQuality = -1;
    public static bool reportedDeviceGeneration;
    public static bool isLoadingIconOn;

    /// <summary>The host's fixed seed (the command line's --seed); null lets the clock choose.</summary>
    public static int? ForcedSeed;

    public GameState gameState = GameState.PRE_RUN;

    // Run timers.
    public float TimeSinceGameStart, TimeSinceResurrectStart, TimeSinceLastPause, TimeSinceLastCoin;
    public float TimeSinceTutorialEnded, TimeSinceTutorialEndedDelay, TimeOfDeath;

    // Distance. Counted in double: a float stops taking a frame's few tenths at 2^23 (8,388,608).
    // The float views are for callers that want a float; the report and tallies read the exact ones.
    private double distanceTraveled, distancePreviousFrame, distanceSinceLastTurnSection, diffDistTraveled, realDist;
    public float DistanceTraveled { get => (float)distanceTraveled; set => distanceTraveled = value; }
    public double DistanceTraveledExact => distanceTraveled;
    public float DistanceRemainder;
    public float DistanceTraveledPreviousFrame { get => (float)distancePreviousFrame; set => distancePreviousFrame = value; }
    public float DistanceTraveledSinceLastTurnSection { get => (float)distanceSinceLastTurnSection; set => distanceSinceLastTurnSection = value; }
    public double DistanceTraveledSinceLastTurnSectionExact => distanceSinceLastTurnSection;
    public float DifficultyDistanceTraveled { get => (float)diffDistTraveled; set => diffDistTraveled = value < 0f ? 0f : value; }
    public double DifficultyDistanceTraveledExact => diffDistTraveled;
    public float RealDistanceTraveled { get => (float)realDist; set => realDist = value; }
    public double RealDistanceTraveledExact => realDist;
    public int lastSetScore = -1;

    // End of run.
    public float EndGameDelayTime;
    public bool AutoRestart = true;

    // Track display parameters and their effective copies.
    public float AlphaCullDistance = 80f;
    public float ShowCullDistance = 120f;
    public int PieceMaxVerts = 20000;
    public int PieceMaxTris = 15000;
    public float _alphaCullDistance = 80f, _showCullDistance = 120f;
    public int _pieceMaxVerts = 20000, _pieceMaxTris = 15000;
    public float showCullDistance => _showCullDistance;
    public float alphaCullDistance => _alphaCullDistance;
    public int pieceMaxVerts => _pieceMaxVerts;
    public int pieceMaxTris => _pieceMaxTris;
    public float EnvironmentMipMapBias = -0.5f;
    public float MaxTurnDistance = 10f;
    public int TrackGrowCount = 30;
    public float TiltOffset = 1f;
    public float BaseCenteringForce = 10f;
    public int Seed = 1;

    // Chaser.
    public float EnemyFollowDistance = 7.5f;

    // Save-me.
    public int ResurrectionCost = 1;

    // Per-run counters.
    public readonly List<int> collectedBonusItemPerRun = new();

    /// <summary>Pickups other than coins collected in this run.</summary>
    public int PickupsCollectedThisRun()
    {
        int n = 0;
        for (int k = (int)BonusItemType.Vacuum; k < collectedBonusItemPerRun.Count; k++) n += collectedBonusItemPerRun[k];
        return n;
    }
    public int StumblesThisRun, ResurrectsThisRun, HeadStartsThisRun;
    public bool HasSpawnedGemInBalloon;
    public int NeededSkyBox;

    // Flags.
    public bool IsGameStarted, IsGameOver, IsResurrecting, IsPaused, IsIntroScene, IsHandlingEndGame, IsInCountdown, needSetTrackVisibility;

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

    // Countdown.
    public float TimeSinceCountdownStarted;
    public bool IsStartOfCountDown, Has2SoundPlayed, Has1SoundPlayed, doCountdown = true;

    // Tutorial.
    public int TutorialID = -1, TutorialSegmentID, TutorialTrackPieceCounter;
    public bool tutorialPowerUsed, tobbitPowerUsed, tutorialEnvOn, forceTutorialEnvOn, forceTutorialBalloon, tutorialBalloonOn, didShowBalloonTilt;
    public float monkeyTrackDisntace;
    public bool monkeyTutorialFailed;
    public int showEnvHud;
    public bool abilityTutorialPlayed, abilityTutorialOn, utilityTutorialPlayed, utilityTutorialOn, envChangeSignAvailable, balloonSpawned;
    public bool canShowNextTutorialStep = true;
    public TrackPiece? lastTutorialPiece;

    // Speed controller and pacing.
    public float EvalForceMag, velocityMagnitude, maxRunVelocity, velocityPercent;
    public float cachedAccel = -1f;
    public BalanceState? currentBalanceState;
    /// <summary>Index of the difficulty row in force; −1 before the first is applied.</summary>
    public int currentBalanceRow = -1;

    // Track.
    public TrackPiece? LastTurnPiece;
    /// <summary>The first piece of the live track; the builder owns it.</summary>
    public TrackPiece? trackRoot => TrackBuilder.SharedInstance?.TrackRoot;
    public GameObject? StartingSetPiece;
    public bool startingSetPieceOn;
    public GameObject? openingTile;

    // Scene references.
    public KestanPlayer? Player;
    public Camera? MainCamera;
    /// <summary>The profile and the save-me offer of this scene (handed in by the scene).</summary>
    public KestanGameProfile? Profile;
    public ResurrectMenu? Offer;
    /// <summary>The save-me offer is up (a dead runner waiting for the player's answer).</summary>
    public bool IsOfferOpen => Offer?.IsOfferOpen ?? false;
    public GameObject? VellSkyBox;
    public Material? skyboxMaterial;
    public readonly EnvironmentMaterials TrackMaterials = new(), TrackFadeMaterials = new(), TunnelMaterials = new(),
        TunnelFadeMaterials = new(), BalloonMaterials = new(), BalloonFadeMaterials = new();

    // Opening and fade.
    public float fadeValue;
    /// <summary>The "invulnerable" setting, read when the scene starts (the settings tables live for the whole process).</summary>
    public bool Invulnerable;
    private bool fadingIn;
    public bool didStartCinematicPullback = true, isPlayingCinematicPullback;
    public string mMenuButtonToPressAfterGameIntro = "";

    // Device.
    public DeviceGeneration FakeDevice = DeviceGeneration.HighEnd;
    public DeviceGeneration deviceGeneration;
    public DeviceType deviceType;

    /// <summary>UTC time of the last application pause; default = never.</summary>
    public DateTime timePaused;

    // The controller's turn event lives on the run-event hub.
    public static void RegisterForOnPlayerTurn(Action<bool> handler) => RunEvents.SharedInstance?.TurnAsked.Add(handler);
    public static void UnegisterForOnPlayerTurn(Action<bool> handler) => RunEvents.SharedInstance?.TurnAsked.Remove(handler);
    public static void RaisePlayerTurn(bool isLeft) => RunEvents.SharedInstance?.TurnAsked.Raise(isLeft);

    protected override void Awake()
    {
        SharedInstance = this; RunContext.Of(this).Controller = this;
        notify = new Notify("MyGameController");
        userSelectedQuality = PlayerPrefs.GetInt("UserSetQuality", -1, -1, 2);   // -1 = not chosen, else a quality id
        scene.Render.SetGlobalFloat("_AMultiplier", 0f);
        var gen = GetDeviceGeneration();
        if (gen > DeviceGeneration.MedEnd) Application.targetFrameRate = 60;
        else if (gen is DeviceGeneration.Unsupported or DeviceGeneration.iPodTouch3 or DeviceGeneration.iPhone3GS or DeviceGeneration.LowEnd)
        {
            Application.targetFrameRate = 30;
            Application.vSyncCount = 1;
        }
        else if (gen is DeviceGeneration.iPodTouch4 or DeviceGeneration.iPhone4 or DeviceGeneration.MedEnd) Application.targetFrameRate = 40;
        else Application.targetFrameRate = 60;
        ApplyQualityLevel();
        Application.FocusOrPauseChanged += OnApplicationPause;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        Application.FocusOrPauseChanged -= OnApplicationPause;
        Application.Quitting -= OnApplicationQuit;
        if (SharedInstance == this) SharedInstance = null; { var run = RunContext.Of(this); if (run.Controller == this) run.Controller = null; }
    }

    protected override void OnEnable()
    {
        KestanPlayer.RegisterForOnTrackPieceChange(OnTrackChange);
        // TODO: the screen manager's play, pause and un-pause events and the bonus-item pickup event are
        // subscribed here once the screen manager and the pickups exist.
    }

    protected override void OnDisable()
    {
        KestanPlayer.UnregisterForOnTrackPieceChange(OnTrackChange);
    }

    protected override void Start()
    {
        TrackPiece.CacheLayerInfo();
        // Made here, not when the first pickup waits: a frame must not build the delegate.
        bonusFilter = IsNearRunner;
        ComputeTrackDisplayParameters();
        Invulnerable = Settings.GetBool("invulnerable", false);

        if (ServiceObject.SharedInstance == null)
        {
            var services = new GameObject("Services(Clone)", scene);
            services.AddComponent<ServiceObject>();
        }

        showEnvHud = PlayerPrefs.GetInt("showEnvHud", 1, 0, 1);
        // TODO: refresh the music state once audio exists.

        Seed = ChooseSeed(scene.Input.acceleration.X, DateTime.Now.Ticks, ForcedSeed);
        GameRandom.InitState(Seed);
        CatacombJunAnim.ResetStream(scene);
        TrackPiece.SeedCoinDraws(Seed);
        TrackPiece.SeedPickupDraws(Seed);
        BonusItem.SeedRewardDraws(scene, Seed);
        if (KestanGameProfile.SharedInstance is { } profile) profile.Player.randomSeed = Seed;

        UseTouchInput();
        // TODO: the environment-set manager prepares the current set and calls this back once it exists.
        OnWorldReady();
        // The runner on the title is lit and coloured as in play.
        Player?.SetPlayerColor(Color.White);
        ReadTutorialPreferences();
        // Read afresh for each scene, so a session never keeps another data folder's catalogue.
        PowerStore.ClearForTests();
        PowerStore.LoadFile();
        DebugPowerID = Settings.GetInt("debug-power-id", -1);
        if (DebugPowerID < -1) { notify?.Warning($"debug-power-id {DebugPowerID} is not a power; the character's power is used"); DebugPowerID = -1; }
        ApplyDebugInventory();
        // TODO: default sort priorities of artifacts, consumables and characters (store and profile).
        notify?.Info("MyGameController started with seed " + Seed);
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
        StepFade(dt);
        ActivateDeferredPools();
        if (IsInCountdown)
        {
            CountdownStep();
            needSetTrackVisibility = true;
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
        CheckForRunEnd(dt);
        StepActivePower();
    }

    // Pickups wake only near the runner; everything else as soon as its pool lets it.
    private void ActivateDeferredPools()
    {
        var pools = scene.Pools.All;
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (pool.DeferredCount == 0) continue;
            if (pool.name == "BonusItems")
            {
                if (Player != null) pool.ActivateDeferred(bonusFilter ??= IsNearRunner);
            }
            else pool.ActivateDeferred();
        }
    }

    // Input and the lateral offset, then the speed force.
    private void HandleControls()
    {
        doHandleInput();
        if (IsGameStarted && Player != null && !Player.IsDead) ApplySpeedForce();
    }

    // The opening ends once the camera lets go; its scenery is hidden five seconds into a run.
    private void EndOpeningWhenReady()
    {
        if (IsIntroScene && !(VellGameCamera.VellSharedInstance?.Holding ?? false) && TimeSinceGameStart > 0.1f) IsIntroScene = false;
        if (TimeSinceGameStart > 5f && startingSetPieceOn && Player != null && !Player.IsDead)
        {
            // Hidden rather than destroyed: the next run shows it again without building it anew.
            StartingSetPiece?.SetActive(false);
            startingSetPieceOn = false;
        }
    }

    // Pending actions, then distance, score and pacing while the runner lives.
    private void StepRun(float dt)
    {
        if (!IsGameStarted || Player == null) return;
        Player.Hold = false;
        doHandlePendingActions();
        if (Player.IsDead) return;
        MeasureDistance(dt);
        RunPacing();
    }

    // A dead runner starts the end of the run once, after its delay.
    private void CheckForRunEnd(float dt)
    {
        if (Player != null && Player.IsDead && !IsGameOver)
        {
            // A flag, not the delay's sign, says the end has begun: a delay that lands exactly on 0
            // (0.1 s in two 0.05 s frames) must not start the end again.
            if (isEndGamePending)
            {
                EndGameDelayTime -= dt;
                if (EndGameDelayTime <= 0f) IsGameOver = true;
            }
            else
            {
                float delay = 0.1f;
                bool autoRestart = false;
                if (IsTutorialMode)
                {
                    autoRestart = true;
                    if (TutorialID == 7) TutorialID = 6;
                    // Every missed step says so before it is laid again.
                    delay = TutorialMissDelay;
                    OnTutorialStepMissed();
                }
                doEndGame(delay, autoRestart);
            }
        }
        if (IsGameOver && !IsHandlingEndGame) doHandleEndGame();
    }

    /// <summary>
    /// Pacing, every frame of a started run after the distance step.
    /// TODO: fast travel, and the ability and utility tutorials, once they exist.
    /// </summary>
    public void RunPacing()
    {
        var builder = TrackBuilder.SharedInstance;
        if (builder == null) return;
        if (IsTutorialMode)
        {
            TutorialPacing(Time.deltaTime);
            return;
        }
        EnvironmentChangeHint();
        BalloonTutorialPacing();
        FastTravelPacing();
        Pacing.ApplyBonusAllowances(this, Player);
        // TODO: the current set's code once environment sets exist; the base set uses the default table.
        Pacing.ApplyDifficultyRow(this, builder, BalanceData.Current(""));
    }

    private Func<GameObject, bool>? bonusFilter;
    private bool IsNearRunner(GameObject go)
    {
        var d = Player!.BonusItemActivateDistance;
        return Vector3.DistanceSquared(go.transform.position, Player.transform.position) <= d * d;
    }

    protected override void LateUpdate()
    {
        if (needSetTrackVisibility)
        {
            var from = Player?.OnTrackPiece ?? trackRoot;
            from?.RecursiveVisibility(true, true, 0, false, 0);
            needSetTrackVisibility = false;
        }
        if (!IsPaused && IsGameStarted) UpdateChaseDistance(Time.deltaTime);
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
        if (p == null || p.IsFalling || p.dying) return;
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
            if ((p.HasSuperBoost && p.BoostDistanceLeft > HeadStartCountedFrom) || p.HasFastTravel) gained *= 5f;
            realDist += d;
            distanceTraveled += gained;
            diffDistTraveled = Math.Max(0.0, diffDistTraveled + gained);
            distanceSinceLastTurnSection += gained;
            ObjectivesDataUpdater.AddDistance(gained);
            float c = gained + DistanceRemainder;
            float whole = MathF.Floor(c);
            DistanceRemainder = c - whole;
            p.AddScore(2 * (int)whole, false);
            if (p.Score != lastSetScore) lastSetScore = p.Score;
        }
        if (p.HasBoost) p.BoostDistanceLeft -= gained;
        FadeTutorialHint(dt);
    }

    /// <summary>Moves the chase distance toward its target at 10 units a second.</summary>
    public void UpdateChaseDistance(float dt)
    {
        var p = Player;
        if (p == null) return;
        float target = ChaseTarget(p, InputController?.JustTurned ?? p.JustTurned);
        EnemyFollowDistance = MathUtil.MoveTowards(EnemyFollowDistance, target, 10f * dt);
        MoveChaser();
    }

    public static float ChaseTarget(KestanPlayer p) => ChaseTarget(p, p.JustTurned);

    /// <summary>The chase distance the chaser eases toward; a turn just made holds it back a little.</summary>
    public static float ChaseTarget(KestanPlayer p, bool justTurned)
    {
        float a = (p.StumbleKillTimer / (2f * p.DeathByMonkeyTime)) * 46f - 23f;
        if (a < 2.5f) a = 2.5f;
        else if (a > p.DeathByMonkeyTime) a = 10f;
        if (p.IsInCatacombs) a = 2.5f;
        float c;
        // A runner a snapdragon ate is where the chasers gather.
        if (p.IsDead && p.DeathType == DeathTypes.Eaten) c = 0f;
        else if (p.IsSliding) c = a + 1f;
        else if (justTurned) c = a + 5f;
        else if (p.HasBoost || p.IsOnBalloon) c = a + 8f;
        else c = a;
        return c;
    }

    /// <summary>Debug hook: adds to the distance counters.</summary>
    public void ManipulateDistance(float amount)
    {
        distanceTraveled += amount;
        diffDistTraveled = Math.Max(0.0, diffDistTraveled + amount);
        distanceSinceLastTurnSection += amount;
        ObjectivesDataUpdater.AddDistance(amount);
    }

    public void OnTrackChange(TrackPiece? prev, TrackPiece? on)
    {
        needSetTrackVisibility = true;
        // The passed-piece objective stats are counted from the same event (ObjectiveCounter).
        // No way home from a tunnel (the set is changing) or a balloon exit (the ride is landing).
        var menu = UIManagerPR.SharedInstance?.inGameVC?.pauseMenu;
        if (menu != null && on != null) menu.ShowHomeButton = !(on.IsTransitionTunnel || on.TrackType == PieceType.kTPBalloonExit);
    }

    public void MenusEntered()
    {
        gameState = GameState.IN_MENUS;
        // TODO: switch off the screen manager's in-run camera once it exists.
    }

    public bool IsSafeToUpdateWeeklyObjectives() => gameState is GameState.PRE_RUN or GameState.IN_MENUS;

    public bool IsSafeToLaunchDownloadDialog()
    {
        // TODO: modal dialogs, prompt sequences and deep links join this test with the screen manager.
        return (gameState is GameState.PRE_RUN or GameState.IN_MENUS) && string.IsNullOrEmpty(mMenuButtonToPressAfterGameIntro);
    }

    public void _setMenuButtonToPressAfterGameIntro(string name)
    {
        if (Settings.GetBool("urban-airship-deep-linking", true)) mMenuButtonToPressAfterGameIntro = name;
    }

    // Pause.
    public void OnPauseClickedUI()
    {
        if (IsInCountdown)
        {
            // The count stops where it is; resuming counts 3-2-1 again.
            IsInCountdown = false;
            CountdownNumber = -1;
            Time.timeScale = 0f;
            EnableBonusButtons(false);
            return;
        }
        if (IsPaused) return;
        IsPaused = true;
        Time.timeScale = 0f;
        EnableBonusButtons(false);
        // TODO: music duck, looping effects, hints and coin particles with audio.
    }

    public void OnUnPauseClickedUI() => doUnPause();

    public void doUnPause()
    {
        // Only a paused game resumes: a countdown over a running game would stop the controller
        // while the runner runs on.
        if (!IsPaused || IsInCountdown) return;
        IsPausedByApplication = false;
        if (Player != null && Player.IsDead)
        {
            // Paused over the save-me offer: nothing to count down to, the offer's time runs again.
            IsPaused = false;
            Time.timeScale = 1f;
            return;
        }
        TimeSinceCountdownStarted = 0f;
        Has2SoundPlayed = Has1SoundPlayed = false;
        IsStartOfCountDown = true;
        IsInCountdown = true;
        // The camera goes back behind the runner at its former height and horizontal distance.
        var cam = MainCamera;
        var focus = GameCamera.SharedInstance?.FocusTarget;
        if (cam != null && Player != null)
        {
            var target = focus != null ? focus.position : Player.transform.position;
            var cp = cam.transform.position;
            float height = cp.Y - target.Y;
            float horizontal = new Vector2(cp.X - target.X, cp.Z - target.Z).Length();
            var fwd = Player.transform.forward;
            var back = target - new Vector3(fwd.X, 0, fwd.Z) * horizontal;
            cam.transform.position = new Vector3(back.X, target.Y + height, back.Z);
        }
    }

    /// <summary>The run was paused by the application going to the background, not by the player.</summary>
    public bool IsPausedByApplication { get; private set; }

    /// <summary>
    /// The application goes to the background (the window loses focus or is minimised) and comes back.
    /// A run in play pauses, and a resume countdown under way is held; coming back resumes that run
    /// through the longer countdown. A run the player had paused stays paused.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            timePaused = DateTime.UtcNow;
            bool inPlay = IsGameStarted && !IsGameOver && Player != null && !Player.IsDead;
            if (inPlay && !IsPausedByApplication && (!IsPaused || IsInCountdown))
            {
                if (IsInCountdown)
                {
                    // Held where it is; the countdown starts afresh on return.
                    IsInCountdown = false;
                    CountdownNumber = -1;
                    Time.timeScale = 0f;
                }
                else OnPauseClickedUI();
                IsPausedByApplication = true;
            }
            // TODO: the ability-tutorial time stop, deathsPerSession reset and music refresh with HUD, profile and audio.
            return;
        }
        if (IsPausedByApplication && IsPaused && !IsInCountdown)
        {
            doUnPause();
            // Longer than a plain resume, for the player to find their place again.
            TimeSinceCountdownStarted = ResumeCountdownSeconds - ApplicationResumeCountdownSeconds;
        }
        IsPausedByApplication = false;
        if (timePaused != default && DateTime.UtcNow - timePaused >= TimeSpan.FromMinutes(2))
        {
            // TODO: refresh weekly challenges at once with the server check-in.
        }
    }

    private void OnApplicationQuit()
    {
        BankUnfinishedRun();
        SaveTutorialPreferences();
        SetDaylight(1f);
    }

    public void SetDaylight(float amount)
    {
        skyboxMaterial?.SetFloat("_AMultiplier", amount);
        scene.Render.SetGlobalFloat("_AMultiplier", amount);
    }

}
