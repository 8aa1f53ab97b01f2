using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.UI;

/// <summary>
/// What an environment-set junction's sign says, readable as the runner comes up to it: the name of the set
/// its signposted branch leads to, on that branch's side. The boards themselves are shared art and carry no
/// words. The texts are made once, so showing one allocates nothing.
/// </summary>
public sealed class TransitionSignLabel : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    /// <summary>Track ahead of the runner searched for a sign, in units (about three seconds at full speed).</summary>
    public float LookAhead { get; set; } = 80f;

    /// <summary>The sign being shown: its destination set, or -1 when none is near.</summary>
    public int ShownDestination { get; private set; } = -1;
    /// <summary>The side of the signposted branch: true for the left (main) exit.</summary>
    public bool ShownLeft { get; private set; }
    /// <summary>The text up now ("" when none).</summary>
    public string ShownText { get; private set; } = "";

    private readonly string[] leftTexts = new string[EnvironmentSetIds.Count], rightTexts = new string[EnvironmentSetIds.Count];
    private UILabel? label;

    protected override void Start()
    {
        foreach (var set in EnvironmentSetData.BuiltIn)
        {
            if (set.SetId < 0 || set.SetId >= EnvironmentSetIds.Count) continue;
            leftTexts[set.SetId] = "< " + set.Title;
            rightTexts[set.SetId] = set.Title + " >";
        }
        if (scene.Application.IsHeadless) return;
        var ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        label = ui.Add(new UILabel("transitionSign", "", 48f)
        {
            Anchor = UIAnchor.Center, Position = new Vector2(0, 170), Effect = UITextEffect.Outline,
            EffectColor = new Color(0.05f, 0.08f, 0.2f, 0.9f), color = Color.White, BlocksPointer = false, Visible = false,
        });
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        var runner = run.Player;
        var c = run.Controller;
        var sign = runner != null && c != null && c.IsGameStarted && !runner.IsDead ? SignAhead(runner.OnTrackPiece, LookAhead) : null;
        int destination = sign?.TransitionSignDestinationId ?? -1;
        bool left = sign?.MainLeftGoesToTransitionTunnel ?? false;
        if (destination < 0 || destination >= EnvironmentSetIds.Count || leftTexts[destination] == null) destination = -1;
        if (destination == ShownDestination && left == ShownLeft) return;
        ShownDestination = destination;
        ShownLeft = left;
        ShownText = destination < 0 ? "" : left ? leftTexts[destination] : rightTexts[destination];
        if (label == null) return;
        label.Visible = destination >= 0;
        label.text = ShownText;
        // Over the branch it names.
        label.Position = new Vector2(left ? -220f : 220f, 170f);
    }

    /// <summary>The first signed environment-set junction from <paramref name="piece"/> (itself included) within <paramref name="distance"/>.</summary>
    public static TrackPiece? SignAhead(TrackPiece? piece, float distance)
    {
        float sum = 0f;
        for (var p = piece; p != null && sum <= distance; p = p.NextTrackPiece)
        {
            if (p.TrackType == PieceType.kTPEnvSetJunction && p.TransitionSignDestinationId >= 0) return p;
            // The piece the runner is on counts from its start: what is left of it is less, never more.
            sum += p.EstimatedPathLength;
        }
        return null;
    }
}
