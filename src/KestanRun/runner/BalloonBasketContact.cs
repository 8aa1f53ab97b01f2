using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>
/// On each of the balloon's own colliders (basket, rigging, envelope): a balloon hazard it meets is a hit
/// on the runner's ride. Its layer meets nothing else, so coins, gates and enemies still answer only to the runner.
/// </summary>
public sealed class BalloonBasketContact : Component
{
    /// <summary>The layer the balloon's colliders are on.</summary>
    public const string LayerName = "balloonbasket";

    public PlayerRunner? Runner { get; set; }
    private int hazardLayer = -1;

    protected override FrameHooks Hooks => FrameHooks.Triggers;

    protected override void Awake() => hazardLayer = Layers.Define(TrackLayers.BalloonFail);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.Layer == hazardLayer) Runner?.Balloon.OnBalloonFailContact();
    }

    /// <summary>The balloon's layer meets the hazards' and no other.</summary>
    public static int SetUpLayer(PhysicsWorld physics)
    {
        int own = Layers.Define(LayerName), hazards = Layers.Define(TrackLayers.BalloonFail);
        for (int l = 0; l < 32; l++) physics.IgnoreLayerCollision(own, l, l != hazards);
        return own;
    }
}
