using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Flow;

/// <summary>The chasers as the controller drives them: the chase distance, their step after every frame's updates, their reset and their jump.</summary>
public sealed class ChaserControl
{
    private readonly GameController c;

    public ChaserControl(GameController controller) => c = controller;

    /// <summary>Seconds into a run after which the chasers move wherever the runner is.</summary>
    public const float ChaserFreeAfter = 10f;

    /// <summary>Moves the chase distance toward its target at 10 units a second.</summary>
    public void UpdateChaseDistance(float dt)
    {
        var p = c.Player;
        if (p == null) return;
        float target = ChaseTarget(p, c.Controls.InputController?.JustTurned ?? p.JustTurned);
        c.EnemyFollowDistance = MathUtil.MoveTowards(c.EnemyFollowDistance, target, 10f * dt);
        MoveChaser();
    }

    public static float ChaseTarget(PlayerRunner p) => ChaseTarget(p, p.JustTurned);

    /// <summary>The chase distance the chaser eases toward; a turn just made holds it back a little.</summary>
    public static float ChaseTarget(PlayerRunner p, bool justTurned)
    {
        float a = (p.Actions.StumbleKillTimer / (2f * p.Actions.DeathByMonkeyTime)) * 46f - 23f;
        if (a < 2.5f) a = 2.5f;
        else if (a > p.Actions.DeathByMonkeyTime) a = 10f;
        if (p.IsInCatacombs) a = 2.5f;
        float d;
        // A runner a snapdragon ate is where the chasers gather.
        if (p.IsDead && p.DeathType == DeathTypes.Eaten) d = 0f;
        else if (p.IsSliding) d = a + 1f;
        else if (justTurned) d = a + 5f;
        else if (p.HasBoost || p.IsOnBalloon) d = a + 8f;
        else d = a;
        return d;
    }

    /// <summary>The chasers' step: they fly in near the start line, then follow once the run is under way.</summary>
    public void MoveChaser()
    {
        var e = Enemy.Shared(c.scene).Main;
        var p = c.Player;
        if (e == null || p == null) return;
        float z = p.transform.position.Z;
        if (!e.HasFlownIn && z < 12f - c.EnemyFollowDistance)
        {
            e.FlyIn();
            return;
        }
        if (p.IsFalling) return;
        if (z < -c.EnemyFollowDistance || c.TimeSinceGameStart > ChaserFreeAfter) e.StepBehindRunner();
    }

    /// <summary>The chasers back at the start line (a new run, the menu pose).</summary>
    public void ResetMainEnemy() => Enemy.Shared(c.scene).Main?.Reset();

    /// <summary>The menu pose: the chasers reset and out of the picture, so the title shows the track.</summary>
    public void HideMainEnemy()
    {
        var e = Enemy.Shared(c.scene).Main;
        if (e == null) return;
        e.Reset();
        e.gameObject.SetActive(false);
    }

    /// <summary>A run's start: the chasers reset and wait at the start line.</summary>
    public void SetupMainEnemy()
    {
        var e = Enemy.Shared(c.scene).Main;
        if (e == null) return;
        e.gameObject.SetActive(true);
        e.Setup();
    }

    /// <summary>A jump at an obstacle: the chasers jump too, when they reach the spot where the runner took off.</summary>
    public void ChaserJumpsWithRunner(PlayerRunner p)
    {
        var e = Enemy.Shared(c.scene).Main;
        var piece = p.OnTrackPiece;
        if (e == null || piece == null) return;
        if (!piece.IsObstacle && !(piece.NextTrackPiece?.IsObstacle ?? false)) return;
        float dx = p.transform.position.X - e.transform.position.X, dy = p.transform.position.Y - e.transform.position.Y;
        float v = p.getRunVelocity();
        e.Jump(v > 0f ? MathF.Sqrt(dx * dx + dy * dy) / v : 0f);
    }
}
