using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>The chasers' part of the controller: their step after every frame's updates, their reset and their jump.</summary>
public partial class MyGameController
{
    /// <summary>Seconds into a run after which the chasers move wherever the runner is.</summary>
    public const float ChaserFreeAfter = 10f;

    /// <summary>The chasers' step: they fly in near the start line, then follow once the run is under way.</summary>
    public void MoveChaser()
    {
        var e = Enemy.main;
        var p = Player;
        if (e == null || p == null) return;
        float z = p.transform.position.Z;
        if (!e.HasFlownIn && z < 12f - EnemyFollowDistance)
        {
            e.FlyIn();
            return;
        }
        if (p.IsFalling) return;
        if (z < -EnemyFollowDistance || TimeSinceGameStart > ChaserFreeAfter) e.doUpdate();
    }

    /// <summary>The chasers back at the start line (a new run, the menu pose).</summary>
    public void ResetMainEnemy() => Enemy.main?.Reset();

    /// <summary>The menu pose: the chasers reset and out of the picture, so the title shows the track.</summary>
    public void HideMainEnemy()
    {
        var e = Enemy.main;
        if (e == null) return;
        e.Reset();
        e.gameObject.SetActive(false);
    }

    /// <summary>A run's start: the chasers reset and wait at the start line.</summary>
    public void SetupMainEnemy()
    {
        var e = Enemy.main;
        if (e == null) return;
        e.gameObject.SetActive(true);
        e.Setup();
    }

    /// <summary>A jump at an obstacle: the chasers jump too, when they reach the spot where the runner took off.</summary>
    public void ChaserJumpsWithRunner(KestanPlayer p)
    {
        var e = Enemy.main;
        var piece = p.OnTrackPiece;
        if (e == null || piece == null) return;
        if (!piece.IsObstacle && !(piece.NextTrackPiece?.IsObstacle ?? false)) return;
        float dx = p.transform.position.X - e.transform.position.X, dy = p.transform.position.Y - e.transform.position.Y;
        float v = p.getRunVelocity();
        e.Jump(v > 0f ? MathF.Sqrt(dx * dx + dy * dy) / v : 0f);
    }
}
