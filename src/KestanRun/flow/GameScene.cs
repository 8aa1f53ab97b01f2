using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// The scene, written once: which objects exist, how they reference each other and every tuning
/// value a scene editor would hold. Tests, the headless host and the window all build it here.
/// </summary>
public static class GameScene
{
    public sealed class Built
    {
        public required MyGameController Controller;
        public required TrackBuilder Builder;
        public required KestanPlayer Player;
        public required KestanGameProfile Profile;
        public required Camera Camera;
        public required VellGameCamera GameCamera;
        public required Light Sun;
        public required TouchInput Touch;
        public required DesktopControls Desktop;
        public required GameActions Actions;
        public required RunEvents Events;
        public required ResurrectMenu Offer;
        public required EnvironmentSetManager Sets;
        public required EnvironmentSetSwitcher Switcher;
    }

    public static Built Build(Scene scene)
    {
        scene.MakeCurrent();
        // The run's events: every component below may subscribe from its Awake or Start.
        var events = new RunEvents();
        RunEvents.SharedInstance = events;
        var run = RunContext.Of(scene);
        run.Events = events;

        var sun = ApplyBaseLook(scene);

        var camGo = new GameObject("Main Camera", scene);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;   // just past the fog's end
        cam.backgroundColor = scene.Render.fogColor;

        // The profile first: the runner and the run set-up read their stats from it.
        var profileGo = new GameObject("GameProfile", scene);
        // Configured before it wakes: the load writes the saved parts into the characters.
        profileGo.SetActive(false);
        var profile = profileGo.AddComponent<KestanGameProfile>();
        // Counts the run's events into the objectives; it lives with the profile whose record it fills.
        profileGo.AddComponent<ObjectiveCounter>();
        CharacterRoster.Configure(profile);
        // Acceleration bands (speed as a fraction of the top speed): a brisk start from the 3 u/s floor to
        // about 9 u/s in a second, about 12 u/s after four seconds, then a long climb — about 15 u/s at
        // half a minute and the 18 u/s top speed near the two-minute mark, when the difficulty rows have
        // also tightened the spacing.
        profile.Accel1 = 60f;    // below half the top speed
        profile.Accel2 = 12f;    // half to 65 %
        profile.Accel3 = 1.2f;   // 65 to 85 %
        profile.Accel4 = 0.35f;  // the last stretch to the top
        profile.BalloonAccel1 = 30f;
        profile.BalloonAccel2 = 10f;
        profile.BalloonAccel3 = 1.5f;
        profile.BalloonAccel4 = 0.75f;

        // Coins two units apart: a run of 10 to 24 reads as a line, not a stream.
        profile.DistBetweenCoins = 2f;
        profileGo.SetActive(true);
        run.BonusItems = BonusItemProtoData.SharedInstance = new BonusItemProtoData
        {
            CoinsSetting = Settings.GetBool("allow-coins", true),
            // Chest height for a runner 1.8 units tall: running through a pickup takes it, and so does a jump.
            BonusItemPlacementHeight = 1.3f,
        };

        var runnerGo = new GameObject("Runner", scene);
        var collider = runnerGo.AddComponent<SphereCollider>();
        collider.radius = 0.3f;                       // fits under a 0.65 bar when the centre drops to 0.2
        collider.center = new Vector3(0f, 0.6f, 0f);
        collider.isDynamic = true;
        // The character model sits under the runner; the runner plays its clips through its animation component.
        var model = RunnerModel.Build(runnerGo.transform);
        var player = runnerGo.AddComponent<KestanPlayer>();
        player.Profile = profile;
        player.CharacterModel = model;
        player.animateObject = model.GetComponent<Animation>();
        player.animateObject?.Play("Run01");
        player.PlayerCollider = collider;
        player.oldPlayerColliderCenter = collider.center;
        // Jump: the vertical speed is the run speed clamped to 8..9 and gravity 24 u/s², so a jump lasts
        // about 0.7 s and rises about 1.5 units — clear of a 0.8 barrier and across a 7-unit gap at speed.
        player.PlayerGravity = -24f;
        player.MinJumpVelocity = 8f;
        player.MaxJumpVelocity = 9f;
        player.SlideDurationFactor = 0.07f;
        player.MinPieceHistoryToKeep = 3;
        // Track stands well into the fog ahead, so new pieces appear in the haze, not in clear view.
        player.PieceDistanceToAdd = 60f;
        player.TunnelPieceDistanceToAdd = 45f;
        player.BonusItemActivateDistance = 30f; // a little past the fog start: pickups appear as they come into clear view
        // The powers' looks ride on the runner: the companion, streaks, rings, bubble, cloud, clock and spark.
        var looks = runnerGo.AddComponent<PowerLooks>();
        looks.Runner = player;
        looks.Parts = PowerArt.Build(runnerGo.transform);
        // The character's own effects: tint, flash, dust, and the sure-foot and third-eye looks.
        var fx = runnerGo.AddComponent<RunnerEffects>();
        fx.Runner = player;
        fx.PowerParts = looks.Parts;
        player.playerFx = fx;
        // The active character's model in place of the default one, when the profile names another.
        player.Character.doSetupCharacter();

        // Art first: the builder's catalog names templates that must be registered to be warmed.
        TrackPieceContainer.Register();
        TrackArt.RegisterAll();
        RunnerModel.Register();
        CoinArt.Register();
        PickupArt.Register();
        EnemyArt.Register();
        TrackPiece.CacheLayerInfo();

        // The follow camera: its rig with the opening clip, the focus object, the rig values and the menu pose.
        var gameCamera = VellGameCamera.Configure(cam, player);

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
        var controller = controllerGo.AddComponent<MyGameController>();
        controller.Player = player;
        controller.MainCamera = cam;
        controller.Profile = profile;
        controller.TouchInputController = touch;
        controller.AlphaCullDistance = 80f;
        controller.ShowCullDistance = 120f;
        controller.PieceMaxVerts = 20000;
        controller.PieceMaxTris = 15000;
        controller.EnemyFollowDistance = 7.5f;

        // The sets before the builder: it lays the current set's catalog as it wakes.
        var setsGo = new GameObject("EnvironmentSets", scene);
        var sets = setsGo.AddComponent<EnvironmentSetManager>();
        var switcher = setsGo.AddComponent<EnvironmentSetSwitcher>();
        switcher.firstTransition = true;
        // Four seconds of clear tunnel between the white-outs: the tunnel itself is seen, then the new set.
        switcher.ClearTunnelSeconds = 4f;

        var builderGo = new GameObject("TrackBuilder", scene);
        var builder = builderGo.AddComponent<TrackBuilder>();
        builder.MaxJunctions = 1;                 // one fork alive at a time keeps the track ahead readable
        builder.MinDistanceBetweenBalloons = 900f;
        builder.MinDistanceBetweenEnvSetJunctions = 900f;
        builder.MaxBackToBackObstacles = 2;
        builder.skyBoxGo = camGo;
        // A stretch to look at or test a piece with: its pieces come round again whenever the queue runs dry.
        var debugPieces = Settings.GetString("debug-track-segment", "");
        if (debugPieces.Trim().Length > 0)
        {
            var segment = builderGo.AddComponent<TrackSegment>();
            segment.Pieces.AddRange(TrackSegment.ParsePieceList(debugPieces, "debug-track-segment"));
            builder.DebugTrackSegment = segment;
        }

        // The chasers: the camera rides 6 behind and 2 up, so at their closest (2.5 behind the runner) they are
        // 3.5 in front of it. The side two fly low and wide, in the lower corners either side of the runner;
        // the middle one high, over the camera's line to the runner: close, the trio frames the runner
        // instead of hiding it.
        var enemyGo = new GameObject("Enemy", scene);
        var chaser = enemyGo.AddComponent<Enemy>();
        chaser.offset_L = new Vector3(-2.3f, 1.0f, 1.0f);
        chaser.offset_M = new Vector3(0f, 6.0f, 1.6f);
        chaser.offset_R = new Vector3(2.3f, 1.0f, 1.0f);
        chaser.baboon_L = EnemyArt.BuildChaser("baboon_L", enemyGo.transform);
        chaser.baboon_M = EnemyArt.BuildChaser("baboon_M", enemyGo.transform);
        chaser.baboon_R = EnemyArt.BuildChaser("baboon_R", enemyGo.transform);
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
        var manager = new GameObject("UIManagerPR", scene).AddComponent<UIManagerPR>();
        manager.UIResurrectMenu = offer;
        launcher.Manager = manager;

        // The debug console's plain readout of the run, in a window with the console on.
        if (!Application.isHeadless && Settings.GetBool("console-enabled", false)) new GameObject("RunReadout", scene).AddComponent<RunReadout>();
        // TODO: the tutorial hints move into the HUD; until then a plain label shows them in the window.
        if (!Application.isHeadless) new GameObject("TutorialHint", scene).AddComponent<TutorialHintLabel>();
        // An environment-set junction's destination, over its signposted branch (worked out headless too).
        new GameObject("TransitionSign", scene).AddComponent<TransitionSignLabel>();
        // A save that failed, or a newer version's save played on with, is said on screen.
        new GameObject("ProfileNotice", scene).AddComponent<ProfileNoticeLabel>().Profile = profile;

        var sky = new GameObject("VellSkyBox", scene);
        controller.VellSkyBox = sky;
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
        r.fog = true;
        r.fogColor = new Color(0.78f, 0.86f, 0.93f);
        r.fogStartDistance = 45f;   // the 40 units ahead a player reads stay crisp
        r.fogEndDistance = 150f;    // pieces appear out of the haze well before they matter
        r.ambientLight = new Color(0.46f, 0.48f, 0.55f);
        r.skyTop = new Color(0.30f, 0.52f, 0.88f);
        r.skyHorizon = r.fogColor;

        var sunGo = new GameObject("Sun", scene);
        sunGo.transform.rotation = MathUtil.FromEuler(new Vector3(50f, -30f, 0f));
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.0f;
        return sun;
    }
}
