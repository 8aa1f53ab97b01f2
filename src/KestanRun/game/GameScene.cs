using System.Numerics;
using KestanRun.Engine;

namespace KestanRun;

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
        public required Camera Camera;
        public required Light Sun;
    }

    public static Built Build(Scene scene)
    {
        scene.MakeCurrent();

        var sun = ApplyBaseLook(scene);

        var camGo = new GameObject("Main Camera", scene);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;   // just past the fog's end
        cam.backgroundColor = scene.Render.fogColor;
        camGo.transform.position = new Vector3(0f, 4.5f, -7f);
        camGo.transform.LookAt(new Vector3(0f, 1f, 8f));

        var runnerGo = new GameObject("Runner", scene);
        var player = runnerGo.AddComponent<KestanPlayer>();
        player.MinPieceHistoryToKeep = 3;
        player.PieceDistanceToAdd = 20f;
        player.TunnelPieceDistanceToAdd = 45f;
        player.BonusItemActivateDistance = 30f; // a little past the fog start: pickups appear as they come into clear view

        // Art first: the builder's catalog names templates that must be registered to be warmed.
        TrackPieceContainer.Register();
        RunnerModel.Register();
        // TODO: register the track art templates once they are built.
        TrackPiece.CacheLayerInfo();

        var controllerGo = new GameObject("GameController", scene);
        var controller = controllerGo.AddComponent<MyGameController>();
        controller.Player = player;
        controller.MainCamera = cam;
        controller.AlphaCullDistance = 80f;
        controller.ShowCullDistance = 120f;
        controller.PieceMaxVerts = 20000;
        controller.PieceMaxTris = 15000;
        controller.EnemyFollowDistance = 7.5f;

        var builderGo = new GameObject("TrackBuilder", scene);
        var builder = builderGo.AddComponent<TrackBuilder>();
        builder.MyEnvirnmentId = EnvironmentSetIds.Vavav;
        builder.MaxJunctions = 1;                 // one fork alive at a time keeps the track ahead readable
        builder.MinDistanceBetweenBalloons = 900f;
        builder.MinDistanceBetweenEnvSetJunctions = 900f;
        builder.MaxBackToBackObstacles = 2;
        builder.skyBoxGo = camGo;

        // Templates found and pooled before the first piece is attached, so attaching loads nothing.
        TrackPiece.WarmPrefabs();
        TrackPiece.WarmPools();

        var scenery = new GameObject("StartingSetPiece", scene);
        controller.StartingSetPiece = scenery;
        BaseScenery.BuildOpening(scene, scenery.transform);
        controller.startingSetPieceOn = true;

        var sky = new GameObject("VellSkyBox", scene);
        controller.VellSkyBox = sky;

        return new Built { Controller = controller, Builder = builder, Player = player, Camera = cam, Sun = sun };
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
