using System.Numerics;
using KestanRun.Cameras;
using KestanRun.Content;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Track;
using KestanRun.Track.Segments;

namespace KestanRun.Flow;

/// <summary>Preparing the world, starting and restarting runs, the initial track and the fade-in.</summary>
public sealed class RunStarter
{
    private readonly GameController c;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => c.Time;
    private KestanRun.Engine.GameRandom GameRandom => c.GameRandom;

    public RunStarter(GameController controller) => c = controller;

    public const float RunStartSpeedFloorFallback = 3f;
    private bool worldReady;
    /// <summary>Frames the art pools' warm-up is spread over: done long before the frames whose allocation counts.</summary>
    public const int PoolWarmFrames = 48;
    /// <summary>Set by the session before the controller starts: whether the pools' warm-up is spread over frames.</summary>
    public bool SpreadsPoolWarmup { get; set; }

    // Opening fade.
    public float FadeValue { get; set; }
    private bool fadingIn;

    /// <summary>
    /// The current set is ready: templates warmed, sky and opening scenery in place, the level reset
    /// and the first piece laid. The sets are built in, so the controller calls this as it starts.
    /// </summary>
    public void OnWorldReady()
    {
        if (worldReady) return;
        worldReady = true;
        TrackPiece.WarmPrefabs(c.scene);
        // The set's look is applied below; its music comes in with RunEvents.Started and EnvironmentChanged (AudioManager).
        c.NeededSkyBox = c.Run.Builder?.CurrentEnvironmentSetId ?? 0;
        c.Environments.ApplySetLook(c.NeededSkyBox);
        // Spread, the pools fill over the first frames instead of before the first one; the art is layable at once.
        if (SpreadsPoolWarmup) c.StartCoroutine(TrackPiece.WarmPoolsOverFrames(c.scene, PoolWarmFrames));
        else TrackPiece.WarmPools(c.scene);
        BonusItem.WarmPool(c.scene);
        // The number keys' slots are read while running, so they are laid out before.
        c.Consumables.ConsumableIdOfSlot(0);
        c.SetDaylight(1f);
        LayOpeningScenery();
        c.Tutorial.TutorialID = -1;
        c.Tutorial.TutorialSegmentID = 0;
        ResetLevelInformation();
        CreateInitialTrack();
    }

    /// <summary>The opening scenery stays until 5 s into a run.</summary>
    public void LayOpeningScenery()
    {
        var opening = c.StartingSetPiece;
        if (opening == null) return;
        int set = c.Run.Builder?.CurrentEnvironmentSetId ?? EnvironmentSetIds.Vavav;
        // One group per set, all built the first time: a run that starts in another set (after a tunnel)
        // only switches groups instead of building meshes in the frame it starts.
        var root = opening.Transform;
        if (root.childCount < EnvironmentSetIds.Count)
        {
            var kids = root.Children;
            for (int i = kids.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(kids[i].GameObject);
            for (int s = 0; s < EnvironmentSetIds.Count; s++)
            {
                var group = new GameObject("Opening" + s, root);
                BaseScenery.BuildOpening(c.scene, group.Transform, s);
            }
        }
        var groups = root.Children;
        for (int i = 0; i < groups.Count; i++) groups[i].GameObject.SetActive(i == set);
        opening.SetActive(true);
        c.StartingSetPieceOn = true;
    }

    public void ResetLevelInformation()
    {
        c.Environments.ResetEnvironmentChange();
        c.ResetDistance();
        c.StumblesThisRun = c.ResurrectsThisRun = c.HeadStartsThisRun = 0;
        c.EndOfRun.EndGameDelayTime = 0;
        c.EndOfRun.ResetEndOfRun();
        var collected = c.CollectedBonusItemPerRun;
        collected.Clear();
        for (int i = 0; i < 12; i++) collected.Add(0);
        TrackSceneState.Of(c.scene).GemReduction = 0f;
        c.Chaser.ResetMainEnemy();
        c.IsResurrecting = false;
        c.TimeSinceResurrectStart = 0;
        c.IsIntroScene = true;
        c.EnemyFollowDistance = 7.5f;
        c.ResurrectionCost = 1;
        var b = c.Run.Builder;
        if (b != null) b.IsFastTurnSection = false;
        var p = c.Player;
        if (p != null)
        {
            p.Reset();
            p.SetVisible(true);
            p.SetDirection(new Vector3(0, 0, 1));
            var profile = c.Run.Profile;
            p.SetPlayerVelocity(profile?.GetMinSpeed() ?? RunStartSpeedFloorFallback);
            p.Movement.SetMaxRunVelocity(profile?.GetMaxSpeed() ?? 18f);
            p.Powers.CoinCountForBonusThreshold = c.Powers.PowerMeterThreshold();
            // Double and triple coins need their upgrades: without them the distances are out of reach.
            var bonus = c.Run.BonusItems;
            if (bonus != null && profile != null)
            {
                bonus.DistanceToChangeDoubleCoins = profile.GetDoubleCoinsDistance();
                bonus.DistanceToChangeTripleCoins = profile.GetTripleCoinsDistance();
            }
        }
        c.Powers.ResetForRun();
        c.CurrentBalanceState = null;
        c.CurrentBalanceRow = -1;
        c.RunPacing();
    }

    public void CreateInitialTrack()
    {
        var b = c.Run.Builder;
        if (b == null || b.TrackRoot != null) return;
        GameController.notify?.Debug("Track Root Set");
        var root = b.LayTrackRoot(PieceType.kTPStraightFlatIntro);
        if (root == null) return;
        root.ReceiveShadow(true);
        if (b.QueuedPiecesToAdd.Count == 0 && !b.HasDebugSegment)
        {
            // In the tutorial its first step queues the jump segment.
            if (c.IsTutorialMode) c.Tutorial.ShowNextTutorialStep();
            else TrackSegment.QueueSegmentWithType(TrackSegment.IntroSegmentFor(b.CurrentEnvironmentSetId), b.QueuedPiecesToAdd, b);
        }
        int queued = b.QueuedPiecesToAdd.Count;
        for (int i = 0; i < queued; i++)
        {
            var last = root;
            while (last.NextTrackPiece != null) last = last.NextTrackPiece;
            last.AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
        }
        if (c.IsTutorialMode) root.IsTutorialPiece = true;
        c.NeedSetTrackVisibility = true;
    }

    /// <summary>The camera back at the menu pose, its follow off until a run starts.</summary>
    public void MoveCameraToVardel()
    {
        LayOpeningScenery();
        var cam = c.Run.Camera;
        if (cam == null) return;
        cam.enabled = true;
        c.Chaser.HideMainEnemy();
        cam.MoveToMenuPose();
    }

    /// <summary>The fade-in at a run's start: from 1 to 4 over a second of game time.</summary>
    public void StepFade(float dt)
    {
        if (!fadingIn) return;
        SetFade(MathUtil.MoveTowards(FadeValue, 4f, 3f * dt));
        if (FadeValue >= 4f) fadingIn = false;
    }

    private void SetFade(float v)
    {
        FadeValue = v;
        c.scene.Render.SetGlobalFloat("_AMultiplier", v);
    }

    public void StartGame()
    {
        Time.timeScale = 1f;
        var tutorial = c.Tutorial;
        tutorial.TutorialID = -1;
        c.Speed.CachedAccel = -1f;
        tutorial.AbilityTutorialOn = tutorial.UtilityTutorialOn = false;
        if (FadeValue < 4f)
        {
            // Stepped by Update rather than a tween, so a run's start builds nothing.
            SetFade(1f);
            fadingIn = true;
        }
        if (c.IsGameStarted) return;
        var cam = c.Run.ChaseCamera;
        if (cam != null)
        {
            cam.enabled = true;
            cam.CameraState = CameraState.gameplay;
        }
        // An artifact's gem lasts one run, and so does a score booster: cleared before the runner takes its stats.
        var profile = c.Run.Profile;
        if (profile != null)
        {
            profile.Player.UnGemAllArtifacts();
            profile.AdditionalScoreMultiplier = 0;
        }
        BonusItem.ShowAllPowerUps(c.scene, false);
        c.Consumables.ClearConsumablesOfRun();
        ResetLevelInformation();
        c.IsHandlingEndGame = false;
        c.GameState = GameState.IN_RUN;
        c.IsGameStarted = true;
        c.TimeSinceGameStart = 0;
        tutorial.CanShowNextTutorialStep = true;
        // The model back on the runner, as it stands: a carry or a ride may have moved it.
        c.Player?.Collisions.ResetCharacterModelXform();
        tutorial.TutorialEnvOn = c.Balloon.TutorialBalloonOn = c.Balloon.DidShowBalloonTilt = false;
        tutorial.DecideTutorialMode();
        c.Player?.Movement.ClearOldPieces();
        var b = c.Run.Builder;
        if (b != null) { b.ClearTrack(); b.QueuedPiecesToAdd.Clear(); }
        tutorial.TutorialSegmentID = 0;
        CreateInitialTrack();
        if (c.Invulnerable)
        {
            // Endless invincibility rather than an endless boost: the runner stays on the ground at its own
            // speed and turns by itself, so the track it meets is the one a player meets (a boosted run
            // flies, at twice the speed, and is never offered a balloon ride).
            c.Player?.Collisions.MakeInvincible(float.PositiveInfinity);
        }
        LayOpeningScenery();
        c.Chaser.SetupMainEnemy();
        // The run's objective counters start from nothing, in the set the run starts in.
        ObjectivesDataUpdater.StartRun(c.Run, c.Run.Builder?.CurrentEnvironmentSetId ?? 0);
        c.Buttons.ShowBonusButtons();
        // The runner starts in its own colours: the title showed it so, and a run goes on from there.
        c.Player?.Character.SetPlayerColor(Color.White);
        c.Run.Events?.Started.Raise();
    }

    public void RestartGame()
    {
        c.EndOfRun.BankUnfinishedRun();
        c.TimeSinceGameStart = 0;
        c.Speed.CachedAccel = -1f;
        c.Player?.Movement.ClearOldPieces();
        c.Run.Builder?.ClearTrack();
        // The runner's piece went back to the pool with the rest: it stands on nothing until a new track is laid.
        if (c.Player != null) c.Player.OnTrackPiece = null;
        c.Run.Profile?.Player.UnGemAllArtifacts();
        // The next run eases in from the menu pose, as the first one does, not from where this one ended.
        MoveCameraToVardel();
        c.Run.Camera?.reset();
        // The objectives' run data is recorded and cleared when the next run starts, not here: clearing it
        // first would lose the over-time progress that start records.
        c.Buttons.HideBonusButtons();
        c.IsGameStarted = c.IsGameOver = c.EndOfRun.AutoRestart = c.IsInCountdown = c.IsPaused = false;
        c.Pause.ClearApplicationPause();
        c.EndOfRun.ResetEndOfRun();
    }
}
