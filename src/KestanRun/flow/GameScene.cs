using System.Numerics;
using KestanRun.Cameras;
using KestanRun.Config;
using KestanRun.Content;
using KestanRun.Content.Character;
using KestanRun.Content.Track;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Input;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Services.Audio;
using KestanRun.Services;
using KestanRun.Track;
using KestanRun.Track.Segments;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// The scene, written once: which objects exist, how they reference each other and every tuning
/// value a scene editor would hold. Tests, the headless host and the window all build it here. The
/// values themselves (and why each is what it is) are in <see cref="SceneTuning"/>, read from its table.
/// </summary>
public static class GameScene
{
    public sealed class Built
    {
        public required GameController Controller { get; set; }
        public required TrackBuilder Builder { get; set; }
        public required PlayerRunner Player { get; set; }
        public required PlayerProfile Profile { get; set; }
        public required Camera Camera { get; set; }
        public required ChaseCamera GameCamera { get; set; }
        public required Light Sun { get; set; }
        public required TouchInput Touch { get; set; }
        public required DesktopControls Desktop { get; set; }
        public required GameActions Actions { get; set; }
        public required RunEvents Events { get; set; }
        public required ResurrectMenu Offer { get; set; }
        public required EnvironmentSetManager Sets { get; set; }
        public required EnvironmentSetSwitcher Switcher { get; set; }
    }

    public static Built Build(Scene scene) => Build(scene, SceneTuning.Load());

    public static Built Build(Scene scene, SceneTuning tuning, ISoundLibrary? sounds = null)
    {
        scene.MakeCurrent();
        // The run's events: every component below may subscribe from its Awake or Start.
        var events = new RunEvents();
        var run = RunContext.Of(scene);
        run.Events = events;

        var sun = ApplyBaseLook(scene);

        var camGo = new GameObject("Main Camera", scene);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = tuning.CameraFieldOfView;
        cam.NearClipPlane = tuning.CameraNearClip;
        cam.FarClipPlane = tuning.CameraFarClip;
        cam.BackgroundColor = scene.Render.FogColor;

        // The profile first: the runner and the run set-up read their stats from it.
        var profileGo = new GameObject("GameProfile", scene);
        // Configured before it wakes: the load writes the saved parts into the characters.
        profileGo.SetActive(false);
        var profile = profileGo.AddComponent<PlayerProfile>();
        // Counts the run's events into the objectives; it lives with the profile whose record it fills.
        profileGo.AddComponent<ObjectiveCounter>();
        CharacterRoster.Configure(profile);
        profile.Accel1 = tuning.Accel1;
        profile.Accel2 = tuning.Accel2;
        profile.Accel3 = tuning.Accel3;
        profile.Accel4 = tuning.Accel4;
        profile.BalloonAccel1 = tuning.BalloonAccel1;
        profile.BalloonAccel2 = tuning.BalloonAccel2;
        profile.BalloonAccel3 = tuning.BalloonAccel3;
        profile.BalloonAccel4 = tuning.BalloonAccel4;
        profile.DistBetweenCoins = tuning.DistBetweenCoins;
        profileGo.SetActive(true);
        run.BonusItems = new BonusItemProtoData
        {
            CoinsSetting = Settings.Of(scene).GetBool("allow-coins", true),
            BonusItemPlacementHeight = tuning.BonusItemPlacementHeight,
        };

        var runnerGo = new GameObject("Runner", scene);
        var collider = runnerGo.AddComponent<SphereCollider>();
        collider.Radius = tuning.RunnerColliderRadius;
        collider.Center = tuning.RunnerColliderCenter;
        collider.isDynamic = true;
        // The character model sits under the runner; the runner plays its clips through its animation component.
        var model = RunnerModel.Build(runnerGo.Transform);
        var player = runnerGo.AddComponent<PlayerRunner>();
        player.Profile = profile;
        player.CharacterModel = model;
        player.AnimateObject = model.GetComponent<Animation>();
        player.AnimateObject?.Play("Run01");
        player.PlayerCollider = collider;
        player.OldPlayerColliderCenter = collider.Center;
        player.PlayerGravity = tuning.PlayerGravity;
        player.MinJumpVelocity = tuning.MinJumpVelocity;
        player.MaxJumpVelocity = tuning.MaxJumpVelocity;
        player.SlideDurationFactor = tuning.SlideDurationFactor;
        player.MinPieceHistoryToKeep = tuning.MinPieceHistoryToKeep;
        player.PieceDistanceToAdd = tuning.PieceDistanceToAdd;
        player.TunnelPieceDistanceToAdd = tuning.TunnelPieceDistanceToAdd;
        player.BonusItemActivateDistance = tuning.BonusItemActivateDistance;
        // The powers' looks ride on the runner: the companion, streaks, rings, bubble, cloud, clock and spark.
        var looks = runnerGo.AddComponent<PowerLooks>();
        looks.Runner = player;
        looks.Parts = PowerArt.Build(runnerGo.Transform);
        // The character's own effects: tint, flash, dust, and the sure-foot and third-eye looks.
        var fx = runnerGo.AddComponent<RunnerEffects>();
        fx.Runner = player;
        fx.PowerParts = looks.Parts;
        player.PlayerFx = fx;
        player.Shadow = runnerGo.AddComponent<BlobShadow>();
        player.Shadow.Runner = player;
        // What each thing the player causes looks like: a coin's pop, a pickup's burst, a power's ring, a crash.
        runnerGo.AddComponent<RunFeedback>().Runner = player;
        // The active character's model in place of the default one, when the profile names another.
        player.Character.SetupCharacter();

        // Art first: the builder's catalog names templates that must be registered to be warmed.
        TrackPieceContainer.Register();
        TrackArt.RegisterAll();
        RunnerModel.Register();
        CoinArt.Register();
        PickupArt.Register();
        EnemyArt.Register();
        TrackPiece.CacheLayerInfo(scene);

        // The follow camera: its rig with the opening clip, the focus object, the rig values and the menu pose.
        var gameCamera = ChaseCamera.Configure(cam, player);
        // The feel of speed and of a crash on the same camera: the widening view, the speed lines, the flash.
        var feel = cam.gameObject.AddComponent<CameraFeel>();
        feel.SpeedFovWiden = tuning.CameraSpeedFovWiden;
        feel.SpeedFovFrom = tuning.CameraSpeedFovFrom;
        feel.SpeedLinesFrom = tuning.CameraSpeedLinesFrom;

        // Before the controller, so a swipe read this frame is acted on this frame.
        var inputGo = new GameObject("TouchInput", scene);
        var touch = inputGo.AddComponent<TouchInput>();
        inputGo.AddComponent<DirectSwipeDetector>().IManager = touch;
        // Keys and buttons become actions first; everything after reads actions.
        var actions = inputGo.AddComponent<GameActions>();
        touch.Actions = actions;
        var desktop = inputGo.AddComponent<DesktopControls>();
        desktop.Touch = touch;
        desktop.Actions = actions;

        var controllerGo = new GameObject("GameController", scene);
        var controller = controllerGo.AddComponent<GameController>();
        controller.Player = player;
        controller.MainCamera = cam;
        controller.Profile = profile;
        controller.TouchInputController = touch;
        controller.AlphaCullDistance = tuning.AlphaCullDistance;
        controller.ShowCullDistance = tuning.ShowCullDistance;
        controller.PieceMaxVerts = tuning.PieceMaxVerts;
        controller.PieceMaxTris = tuning.PieceMaxTris;
        controller.EnemyFollowDistance = tuning.EnemyFollowDistance;

        // The sets before the builder: it lays the current set's catalog as it wakes.
        var setsGo = new GameObject("EnvironmentSets", scene);
        var sets = setsGo.AddComponent<EnvironmentSetManager>();
        var switcher = setsGo.AddComponent<EnvironmentSetSwitcher>();
        switcher.FirstTransition = true;
        switcher.ClearTunnelSeconds = tuning.ClearTunnelSeconds;

        var builderGo = new GameObject("TrackBuilder", scene);
        var builder = builderGo.AddComponent<TrackBuilder>();
        builder.MaxJunctions = tuning.MaxJunctions;
        builder.MinDistanceBetweenBalloons = tuning.MinDistanceBetweenBalloons;
        builder.MinDistanceBetweenEnvSetJunctions = tuning.MinDistanceBetweenEnvSetJunctions;
        builder.MaxBackToBackObstacles = tuning.MaxBackToBackObstacles;
        builder.SkyBoxGo = camGo;
        // A stretch to look at or test a piece with: its pieces come round again whenever the queue runs dry.
        var debugPieces = Settings.Of(scene).GetString("debug-track-segment", "");
        if (debugPieces.Trim().Length > 0)
        {
            var segment = builderGo.AddComponent<TrackSegment>();
            segment.Pieces.AddRange(TrackSegment.ParsePieceList(debugPieces, "debug-track-segment"));
            builder.DebugTrackSegment = segment;
        }

        // The chasers, placed round the runner where the camera sees them frame it.
        var enemyGo = new GameObject("Enemy", scene);
        var chaser = enemyGo.AddComponent<Enemy>();
        chaser.Offset_L = tuning.ChaserOffsetLeft;
        chaser.Offset_M = tuning.ChaserOffsetMiddle;
        chaser.Offset_R = tuning.ChaserOffsetRight;
        chaser.Baboon_L = EnemyArt.BuildChaser("baboon_L", enemyGo.Transform);
        chaser.Baboon_M = EnemyArt.BuildChaser("baboon_M", enemyGo.Transform);
        chaser.Baboon_R = EnemyArt.BuildChaser("baboon_R", enemyGo.Transform);
        chaser.ViewCamera = cam;
        chaser.Reset();
        // Out of the title's picture until a run starts.
        enemyGo.SetActive(false);
        // Track enemies: told where the runner is, pooled ahead of need; their rewards fly to the runner.
        new GameObject("EnemyDirector", scene).AddComponent<EnemyDirector>();
        new GameObject("EnemyRewards", scene).AddComponent<EnemyRewards>();

        var scenery = new GameObject("StartingSetPiece", scene);
        controller.StartingSetPiece = scenery;

        var launcher = new GameObject("RunLauncher", scene).AddComponent<RunLauncher>();
        launcher.Desktop = desktop;

        // The save-me offer and its overlay; headless too, since every death goes through them.
        var offerGo = new GameObject("ResurrectMenu", scene);
        var offer = offerGo.AddComponent<ResurrectMenu>();
        offer.Overlay = offerGo.AddComponent<Control>();
        offer.Launcher = launcher;
        offer.Controller = controller;
        controller.Offer = offer;

        // The screens: title, HUD, pause menu and dialogs, with the offer and run-over panel in their care.
        // Headless too, so tests drive the same flow a player sees.
        var manager = new GameObject("ScreenManager", scene).AddComponent<ScreenManager>();
        manager.UIResurrectMenu = offer;
        launcher.Manager = manager;

        // The debug console's plain readout of the run, in a window with the console on.
        if (!scene.Application.IsHeadless && Settings.Of(scene).GetBool("console-enabled", false)) new GameObject("RunReadout", scene).AddComponent<RunReadout>();
        // The tutorial's hints: a label over the HUD in a window (headless there is nothing to show them on).
        if (!scene.Application.IsHeadless) new GameObject("TutorialHint", scene).AddComponent<TutorialHintLabel>();
        // An environment-set junction's destination, over its signposted branch (worked out headless too).
        new GameObject("TransitionSign", scene).AddComponent<TransitionSignLabel>();
        // A save that failed, or a newer version's save played on with, is said on screen.
        new GameObject("ProfileNotice", scene).AddComponent<ProfileNoticeLabel>().Profile = profile;

        // The sound: what the host hands in (the game's own library where it will be heard or written),
        // else silence, so that sessions nobody listens to make no sound at all; the run read through a small state.
        var audioGo = new GameObject("AudioManager", scene);
        audioGo.SetActive(false);
        var audio = audioGo.AddComponent<AudioManager>();
        audio.State = new RunAudioState(controller, player);
        // The effects and the active character are made as the scene is built (a window builds it off its
        // first frame's thread); every set's music is made in the background after. Headless, sound is made
        // only for a file, and the first time it is needed, so the file is the same each time.
        audio.Library = sounds ?? EmptySoundLibrary.Instance;
        if (sounds != null && !scene.Application.IsHeadless) _ = sounds.Warm(audio.State.ActiveCharacterIndex);
        audioGo.SetActive(true);
        new RunSoundCues(events, audio);

        // The game server: its request queue, the check-in, the news line, this player's account and the team's
        // friends. With no "server-url" (the default) nothing is sent and the game plays offline.
        var serverGo = new GameObject("GameServer", scene);
        serverGo.AddComponent<NetAgent>();
        serverGo.AddComponent<ServerCheckIn>();
        serverGo.AddComponent<NewsFeed>();
        serverGo.AddComponent<ServerPlayer>();
        serverGo.AddComponent<ProfileService>();
        serverGo.AddComponent<RunStandings>();
        // A challenge completed or a friend passed is said over the run.
        if (!scene.Application.IsHeadless) serverGo.AddComponent<RunNoticeLabel>();

        var sky = new GameObject("SkyBox", scene);
        controller.SkyBox = sky;
        // The sky and haze follow the set being played and the runner's tunnel fog.
        var skyLook = sky.AddComponent<SkyboxMaterials>();
        skyLook.MainCamera = cam;
        skyLook.Runner = player;
        skyLook.SetLook(sets.CurrentSetId);
        skyLook.Apply(scene.Render);

        return new Built { Controller = controller, Builder = builder, Player = player, Profile = profile, Camera = cam, GameCamera = gameCamera, Sun = sun, Touch = touch, Desktop = desktop, Actions = actions, Events = events, Offer = offer, Sets = sets, Switcher = switcher };
    }

    /// <summary>The base set's sky, fog, ambient light and sun (also used to look at content on its own).</summary>
    public static Light ApplyBaseLook(Scene scene)
    {
        // Look of the base set: a clear morning sky fading into a pale horizon haze.
        var r = scene.Render;
        r.Fog = true;
        r.FogColor = new Color(0.78f, 0.86f, 0.93f);
        r.FogStartDistance = 45f;   // the 40 units ahead a player reads stay crisp
        r.FogEndDistance = 150f;    // pieces appear out of the haze well before they matter
        r.AmbientLight = new Color(0.46f, 0.48f, 0.55f);
        r.SkyTop = new Color(0.30f, 0.52f, 0.88f);
        r.SkyHorizon = r.FogColor;

        var sunGo = new GameObject("Sun", scene);
        sunGo.Transform.rotation = MathUtil.FromEuler(new Vector3(50f, -30f, 0f));
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.0f;
        return sun;
    }
}
