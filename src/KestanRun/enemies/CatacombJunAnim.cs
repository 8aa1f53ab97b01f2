using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Enemies;

/// <summary>
/// A catacomb junction's two portcullises, hanging raised over its exits. As the runner reaches the piece
/// before, one may drop: the left, the right, or neither, a third each, and a dropped one bars its exit
/// with a kill box. A whole piece and the junction's approach lie between the drop and the corner, so the
/// player sees which way is shut in time to take the other. Once per use of the piece.
/// </summary>
public sealed class CatacombJunAnim : TrackPieceAttachment, IPoolable
{
    /// <summary>The kill boxes across the left and right exits; switched off (inactive) while open.</summary>
    public GameObject? ColliderLeft { get; set; }
    public GameObject? ColliderRight { get; set; }
    public Animation? Anim { get; set; }
    public string AnimationString { get; set; } = "closeleft";
    public string AnimationString02 { get; set; } = "closeright";
    public string IdleAnimString { get; set; } = "open";
    /// <summary>An attacker whose defeat keeps the gates up.</summary>
    public GenericAnimatedAttachment? DontPlayIfThisIsDead { get; set; }

    /// <summary>The exit shut this use: −1 none, 0 left, 1 right.</summary>
    public int ClosedSide { get; private set; } = -1;
    public bool HasPlayed { get; private set; }

    // The gates draw from their own stream (SideDraws), so a junction never shifts the track's random sequence.

    /// <summary>Starts the draws from the scene's seed, so the same seed shuts the same gates.</summary>
    public static void ResetStream(Scene scene) => SideDraws.Of(scene).JunctionGates = GameRandom.StateFor(scene.Random.seed ^ 0x5eed3);

    public override void OnPlayerEnteredPreviousTrackPiece() => Play(run.Player);

    /// <summary>One draw from 1 to 3: 1 shuts the left exit, 2 the right, 3 neither.</summary>
    public void Play(PlayerRunner? runner)
    {
        if (HasPlayed || (DontPlayIfThisIsDead != null && DontPlayIfThisIsDead.IsDead)) return;
        HasPlayed = true;
        // Carried by the companion the runner cannot choose a way: both stay open.
        if (runner != null && runner.HasBoost) return;
        int draw = 1 + Math.Min(2, (int)(GameRandom.Value(ref SideDraws.Of(scene).JunctionGates) * 3f));
        if (draw == 3) return;
        bool left = draw == 1;
        ClosedSide = left ? 0 : 1;
        ColliderLeft?.SetActive(left);
        ColliderRight?.SetActive(!left);
        var a = Anim;
        if (a != null)
        {
            string clip = left ? AnimationString : AnimationString02;
            a.CrossFade(clip, 0.2f);
            var s = a[clip];
            float speed = runner?.getRunVelocity() ?? 0f;
            if (s != null && runner != null && runner.Movement.GetModifiedMaxRunVelocity() > 0f && speed > 0f) s.Speed = speed / 10f;
        }
        run.Events?.EnemySounded.Raise(EnemySound.AttackerStrike);
    }

    /// <summary>Both gates up and both exits open (when built, and each time the piece's art leaves the pool).</summary>
    public void Rewind()
    {
        HasPlayed = false;
        ClosedSide = -1;
        ColliderLeft?.SetActive(false);
        ColliderRight?.SetActive(false);
        var a = Anim;
        if (a != null && a.Play(IdleAnimString)) a.Sample();
    }

    public void OnSpawned() => Rewind();
    public void OnDespawned() { }
}
