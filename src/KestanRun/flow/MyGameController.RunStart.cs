using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>Preparing the world, starting and restarting runs, the initial track and the resume countdown.</summary>
public partial class MyGameController
{
    public const float RunStartSpeedFloorFallback = 3f;
    private bool worldReady;

    /// <summary>
    /// The current set is ready: templates warmed, sky and opening scenery in place, the level reset
    /// and the first piece laid. TODO: the environment-set manager calls this once it exists; the scene calls it now.
    /// </summary>
    public void OnWorldReady()
    {
        if (worldReady) return;
        worldReady = true;
        TrackPiece.WarmPrefabs();
        // TODO: the set's track materials and audio once environment sets and audio exist.
        NeededSkyBox = TrackBuilder.SharedInstance?.CurrentEnvironmentSetId ?? 0;
        ApplySetLook(NeededSkyBox);
        // TODO: spawn the set's sky once environment sets carry one.
        TrackPiece.WarmPools();
        BonusItem.WarmPool();
        // The number keys' slots are read while running, so they are laid out before.
        ConsumableIdOfSlot(0);
        SetDaylight(1f);
        LayOpeningScenery();
        TutorialID = -1;
        TutorialSegmentID = 0;
        ResetLevelInformation();
        CreateInitialTrack();
    }

    /// <summary>The set's sky and haze for the run: fog colour and distances, the sky gradient, the camera's clear colour.</summary>
    public void ApplySetLook(int set)
    {
        var look = EnvironmentSetLooks.For(set);
        var r = scene.Render;
        r.fogColor = look.Fog;
        r.fogStartDistance = look.FogStart;
        r.fogEndDistance = look.FogEnd;
        r.ambientLight = look.Ambient;
        r.skyTop = look.SkyTop;
        r.skyHorizon = look.Fog;
        if (MainCamera != null) MainCamera.backgroundColor = look.Fog;
    }

    /// <summary>The opening scenery stays until 5 s into a run.</summary>
    public void LayOpeningScenery()
    {
        if (StartingSetPiece == null) return;
        int set = TrackBuilder.SharedInstance?.CurrentEnvironmentSetId ?? EnvironmentSetIds.Vavav;
        // One group per set, all built the first time: a run that starts in another set (after a tunnel)
        // only switches groups instead of building meshes in the frame it starts.
        var root = StartingSetPiece.transform;
        if (root.childCount < EnvironmentSetIds.Count)
        {
            var kids = root.Children;
            for (int i = kids.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(kids[i].gameObject);
            for (int s = 0; s < EnvironmentSetIds.Count; s++)
            {
                var group = new GameObject("Opening" + s, root);
                BaseScenery.BuildOpening(scene, group.transform, s);
            }
        }
        var groups = root.Children;
        for (int i = 0; i < groups.Count; i++) groups[i].gameObject.SetActive(i == set);
        StartingSetPiece.SetActive(true);
        startingSetPieceOn = true;
    }

    public void ResetLevelInformation()
    {
        ResetEnvironmentChange();
        DistanceRemainder = 0;
        distanceTraveled = realDist = distancePreviousFrame = distanceSinceLastTurnSection = diffDistTraveled = 0;
        StumblesThisRun = ResurrectsThisRun = HeadStartsThisRun = 0;
        EndGameDelayTime = 0;
        ResetEndOfRun();
        collectedBonusItemPerRun.Clear();
        for (int i = 0; i < 12; i++) collectedBonusItemPerRun.Add(0);
        TrackPiece.gemReductionValue = 0f;
        ResetMainEnemy();
        // TODO: reset the neighbour markers once the profile service exists.
        IsResurrecting = false;
        TimeSinceResurrectStart = 0;
        IsIntroScene = true;
        EnemyFollowDistance = 7.5f;
        ResurrectionCost = 1;
        var b = TrackBuilder.SharedInstance;
        if (b != null) b.IsFastTurnSection = false;
        var p = Player;
        if (p != null)
        {
            p.Reset();
            p.SetVisible(true);
            p.SetDirection(new Vector3(0, 0, 1));
            var profile = KestanGameProfile.SharedInstance;
            p.SetPlayerVelocity(profile?.GetMinSpeed() ?? RunStartSpeedFloorFallback);
            p.Movement.SetMaxRunVelocity(profile?.GetMaxSpeed() ?? 18f);
            p.Powers.CoinCountForBonusThreshold = PowerMeterThreshold();
            // Double and triple coins need their upgrades: without them the distances are out of reach.
            var bonus = BonusItemProtoData.SharedInstance;
            if (bonus != null && profile != null)
            {
                bonus.DistanceToChangeDoubleCoins = profile.GetDoubleCoinsDistance();
                bonus.DistanceToChangeTripleCoins = profile.GetTripleCoinsDistance();
            }
        }
        activePower = null;
        AbilitiesUsedThisRun.Clear();
        currentBalanceState = null;
        currentBalanceRow = -1;
        RunPacing();
    }

    public void CreateInitialTrack()
    {
        var b = TrackBuilder.SharedInstance;
        if (b == null || b.TrackRoot != null) return;
        notify?.Debug("Track Root Set");
        var root = b.LayTrackRoot(PieceType.kTPStraightFlatIntro);
        if (root == null) return;
        root.ReceiveShadow(true);
        if (b.QueuedPiecesToAdd.Count == 0 && !b.HasDebugSegment)
        {
            // In the tutorial its first step queues the jump segment.
            if (IsTutorialMode) ShowNextTutorialStep();
            else TrackSegment.QueueSegmentWithType(TrackSegment.IntroSegmentFor(b.CurrentEnvironmentSetId), b.QueuedPiecesToAdd, b);
        }
        int queued = b.QueuedPiecesToAdd.Count;
        for (int i = 0; i < queued; i++)
        {
            var last = root;
            while (last.NextTrackPiece != null) last = last.NextTrackPiece;
            last.AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
        }
        if (IsTutorialMode) root.IsTutorialPiece = true;
        needSetTrackVisibility = true;
    }

    /// <summary>The camera back at the menu pose, its follow off until a run starts.</summary>
    public void MoveCameraToVardel()
    {
        LayOpeningScenery();
        var cam = GameCamera.SharedInstance;
        if (cam == null) return;
        cam.enabled = true;
        HideMainEnemy();
        cam.MoveToMenuPose();
    }

    public void OnPlayClickedUI() => doGameStart();

    public void OnRestartClickedUI()
    {
        RestartGame();
        doGameStart();
    }

    /// <summary>The fade-in at a run's start: from 1 to 4 over a second of game time.</summary>
    private void StepFade(float dt)
    {
        if (!fadingIn) return;
        SetFade(MathUtil.MoveTowards(fadeValue, 4f, 3f * dt));
        if (fadeValue >= 4f) fadingIn = false;
    }

    private void SetFade(float v)
    {
        fadeValue = v;
        scene.Render.SetGlobalFloat("_AMultiplier", v);
    }

    public void doGameStart()
    {
        Time.timeScale = 1f;
        TutorialID = -1;
        cachedAccel = -1f;
        abilityTutorialOn = utilityTutorialOn = false;
        if (fadeValue < 4f)
        {
            // Stepped by Update rather than a tween, so a run's start builds nothing.
            SetFade(1f);
            fadingIn = true;
        }
        if (IsGameStarted) return;
        var cam = VellGameCamera.VellSharedInstance;
        if (cam != null)
        {
            cam.enabled = true;
            cam.cameraState = CameraState.gamplay;
        }
        // An artifact's gem lasts one run, and so does a score booster: cleared before the runner takes its stats.
        var profile = KestanGameProfile.SharedInstance;
        if (profile != null)
        {
            profile.Player.UnGemAllArtifacts();
            profile.AdditionalScoreMultiplier = 0;
        }
        BonusItem.ShowAllPowerUps(false);
        ClearConsumablesOfRun();
        ResetLevelInformation();
        IsHandlingEndGame = false;
        gameState = GameState.IN_RUN;
        IsGameStarted = true;
        TimeSinceGameStart = 0;
        canShowNextTutorialStep = true;
        // The model back on the runner, as it stands: a carry or a ride may have moved it.
        Player?.Collisions.ResetCharacterModelXform();
        tutorialEnvOn = tutorialBalloonOn = didShowBalloonTilt = false;
        DecideTutorialMode();
        Player?.Movement.ClearOldPieces();
        var b = TrackBuilder.SharedInstance;
        if (b != null) { b.ClearTrack(); b.QueuedPiecesToAdd.Clear(); }
        TutorialSegmentID = 0;
        CreateInitialTrack();
        if (Invulnerable)
        {
            // Endless invincibility rather than an endless boost: the runner stays on the ground at its own
            // speed and turns by itself, so the track it meets is the one a player meets (a boosted run
            // flies, at twice the speed, and is never offered a balloon ride).
            Player?.Collisions.MakeInvincible(float.PositiveInfinity);
        }
        LayOpeningScenery();
        SetupMainEnemy();
        // The run's objective counters start from nothing, in the set the run starts in.
        ObjectivesDataUpdater.StartRun(TrackBuilder.SharedInstance?.CurrentEnvironmentSetId ?? 0);
        ShowBonusButtons();
        // The runner starts in its own colours: the title showed it so, and a run goes on from there.
        Player?.Character.SetPlayerColor(Color.White);
        RunEvents.SharedInstance?.Started.Raise();
    }


    public void RestartGame()
    {
        BankUnfinishedRun();
        TimeSinceGameStart = 0;
        cachedAccel = -1f;
        Player?.Movement.ClearOldPieces();
        TrackBuilder.SharedInstance?.ClearTrack();
        // The runner's piece went back to the pool with the rest: it stands on nothing until a new track is laid.
        if (Player != null) Player.OnTrackPiece = null;
        KestanGameProfile.SharedInstance?.Player.UnGemAllArtifacts();
        // The next run eases in from the menu pose, as the first one does, not from where this one ended.
        MoveCameraToVardel();
        GameCamera.SharedInstance?.reset();
        // The objectives' run data is recorded and cleared when the next run starts, not here: clearing it
        // first would lose the over-time progress that start records.
        HideBonusButtons();
        IsGameStarted = IsGameOver = AutoRestart = IsInCountdown = IsPaused = false;
        IsPausedByApplication = false;
        ResetEndOfRun();
    }

    /// <summary>One step of the resume countdown, in real time.</summary>
    public void CountdownStep()
    {
        if (IsStartOfCountDown)
        {
            // TODO: stop looping effects and play the count sound once audio exists.
            Has2SoundPlayed = Has1SoundPlayed = false;
            IsStartOfCountDown = false;
        }
        else TimeSinceCountdownStarted += Time.unscaledDeltaTime;
        CountdownNumber = CountdownNumberAt(TimeSinceCountdownStarted);
        var p = Player;
        bool cutShort = p != null && (p.dying || p.IsFalling);
        if (cutShort)
        {
            // Nothing to count down to: the fall or death goes on at once.
            TimeSinceCountdownStarted = ResumeCountdownSeconds;
            Has2SoundPlayed = Has1SoundPlayed = true;
        }
        else
        {
            if (TimeSinceCountdownStarted > 1f && !Has2SoundPlayed) Has2SoundPlayed = true;
            if (TimeSinceCountdownStarted > 2f && !Has1SoundPlayed) Has1SoundPlayed = true;
        }
        if (!cutShort && TimeSinceCountdownStarted <= ResumeCountdownSeconds && doCountdown) return;
        IsInCountdown = false;
        IsPaused = false;
        CountdownNumber = -1;
        Time.timeScale = 1f;
        // TODO: music and looping sounds once audio exists.
        EnableBonusButtons(IsGameStarted && !IsGameOver);
        doCountdown = true;
        Player?.Character.OnResumeCountdownOver();
        RunEvents.SharedInstance?.CountdownOver.Raise();
    }

    /// <summary>Seconds the resume countdown lasts.</summary>
    public const float ResumeCountdownSeconds = 3f;
    /// <summary>Seconds the countdown lasts when the application comes back from the background: 7 … 1.</summary>
    public const float ApplicationResumeCountdownSeconds = 7f;

    /// <summary>
    /// The whole seconds left, each shown for a full second: 3, 2, 1 from a start at 0 (never a 4 on the
    /// first frame), 7 … 1 from a start 4 s earlier. Never below 1 while counting.
    /// </summary>
    public static int CountdownNumberAt(float timeSinceStart) =>
        Math.Max(1, (int)MathF.Ceiling(ResumeCountdownSeconds - timeSinceStart));

    /// <summary>The number the interface shows during the resume countdown; −1 hides it.</summary>
    public int CountdownNumber = -1;
}
