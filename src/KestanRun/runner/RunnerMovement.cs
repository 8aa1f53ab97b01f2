using System.Numerics;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>Following the track: speed and forces, the frame's movement steps, path projection, handover and the pieces left behind.</summary>
public sealed class RunnerMovement
{
    private readonly PlayerRunner runner;

    public RunnerMovement(PlayerRunner runner) { this.runner = runner; }

    // Room for the history and the pieces waiting to leave sight, so it never grows mid-run.
    public List<TrackPiece> OldTrackPieces { get; } = new(16);
    /// <summary>How far ahead track is kept, scaled for the device.</summary>
    public float PieceDistanceToAdd { get; set; } = 20f;
    /// <summary>The path's bends turn the runner (off on a corner, which waits for the player's turn).</summary>
    public bool AutoTurn { get; set; }
    /// <summary>The lean's sideways distance this frame.</summary>
    public float DistanceAlongRight { get; set; }

    /// <summary>Speed cap after integrating a force; the head-start boost raises it.</summary>
    public const float SpeedCap = 21f, HeadStartSpeedCap = 25f;

    public float GetModifiedMaxRunVelocity()
    {
        if (runner.IsOnBalloon) return runner.Run.Profile?.BalloonMaxSpeed ?? runner.MaxRunVelocity;
        if (runner.HasBoost && !(runner.Run.Controller?.Invulnerable ?? false)) return runner.MaxRunVelocity * 2f;
        return runner.MaxRunVelocity;
    }

    public void SetMaxRunVelocity(float speed) => runner.MaxRunVelocity = speed;
    public Vector3 GetPlayerVelocity() => runner.PlayerVelocity;

    public void AddForce(Vector3 f) { runner.PlayerForce += f; runner.HasForce = true; }
    public void AddUniformForce(float f) { runner.PlayerForce += new Vector3(f, f, f); runner.HasForce = true; }
    public void ResetForce() { runner.PlayerForce = Vector3.Zero; runner.HasForce = false; }

    public bool IsAffectedByGravity()
    {
        bool zip = runner.OnTrackPiece != null && runner.OnTrackPiece.IsAZipLine;
        return (!zip && !runner.IsOnMineCart && !runner.IsOnBalloon) || runner.IsJumping || !runner.IsOverGround;
    }

    /// <summary>Removes and destroys every piece the runner has left, oldest first.</summary>
    public void ClearOldPieces()
    {
        for (int i = 0; i < OldTrackPieces.Count; i++) DestroyOldPiece(OldTrackPieces[i]);
        OldTrackPieces.Clear();
    }

    private void DestroyOldPiece(TrackPiece p)
    {
        // Pieces ahead must not keep a link to a container that the pool will hand out again.
        if (p.NextTrackPiece != null && p.NextTrackPiece.PreviousTrackPiece == p) p.NextTrackPiece.PreviousTrackPiece = null;
        if (p.Alternate_NextTrackPiece != null && p.Alternate_NextTrackPiece.PreviousTrackPiece == p) p.Alternate_NextTrackPiece.PreviousTrackPiece = null;
        runner.Run.Builder?.ReportPieceRemoved(p);
        p.NextTrackPiece = null;
        p.Alternate_NextTrackPiece = null;
        p.ClearMeshPieces();
        p.DestroySelf();
    }

    public void UpdatePieceDistanceToAdd()
    {
        var tier = runner.Run.Controller?.Device.GetQualityTier() ?? QualityTier.High;
        float f = tier switch
        {
            QualityTier.Fallback or QualityTier.Low => 1f,
            QualityTier.Medium => 1.25f,
            QualityTier.High => 2f,
            _ => 1.5f,
        };
        PieceDistanceToAdd = runner.PieceDistanceToAdd * f;
    }

    // A push (the speed controller's force) this frame, held under the speed cap.
    internal void ApplyForce(float dt)
    {
        if (!runner.HasForce) return;
        runner.PlayerVelocity += runner.PlayerForce * dt;
        // A boost is let past the cap on foot, up to the head-start's.
        float cap = runner.Powers.BoostEffectOn || runner.Powers.HasSuperBoost ? HeadStartSpeedCap : SpeedCap;
        float len = runner.PlayerVelocity.Length();
        if (len > cap) runner.PlayerVelocity *= cap / len;
        ResetForce();
    }

    // Gravity doubles in the air, so a jump comes down faster than it went up; a dying runner sinks slowly.
    internal void StepVerticalSpeed(float dt)
    {
        float g = runner.IsOnGround ? runner.PlayerGravity : 2f * runner.PlayerGravity;
        if (runner.Dying) runner.CurrentJumpVelocity += g * dt / 5f;
        else if (!runner.UseBoostJump) runner.CurrentJumpVelocity += g * dt;
    }

    // Where the runner's height goes this frame while off the ground (the boost jump follows a fixed arc).
    internal float AirborneHeight(Vector3 pos, float startHeight, float dt)
    {
        if (!(runner.IsJumping || !runner.IsOverGround || !runner.IsOnGround)) return pos.Y;
        if (runner.UseBoostJump) return startHeight + (1f - MathF.Cos(2f * MathF.PI * Math.Clamp(runner.TimeInAir, 0f, 1f)));
        return pos.Y + runner.CurrentJumpVelocity * dt;
    }

    // Along the piece's path: the point and direction this frame, the height carried over from the air.
    internal Vector3 FollowPath(Vector3 pos, float startHeight, float dt)
    {
        var P = pos;
        if (runner.OnTrackPiece == null) return P;
        CalcPointAlongTrackPiece(runner.OnTrackPiece, startHeight, dt, out var point, out var dir);
        runner.currentPosition = point;
        runner.CurrentDirection = dir;
        if (AutoTurn && runner.CurrentDirection.LengthSquared() > 1e-8f)
        {
            runner.Facing = SlerpDirection(runner.Facing, runner.CurrentDirection, 15f * dt);
            runner.SetPlayerVelocity(runner.getRunVelocity());
        }
        P = runner.currentPosition;
        if (IsAffectedByGravity()) P.Y = runner.NewPlayerY + (runner.currentPosition.Y - startHeight);
        if (runner.Dying) { P.X = pos.X; P.Z = pos.Z; }
        runner.currentPosition.X = P.X;
        runner.currentPosition.Z = P.Z;
        return P;
    }

    // Landing: over ground and at or below the track (a fall lands only within 6 units under it).
    internal Vector3 TouchGround(Vector3 P, Vector3 pos, float trackHeight)
    {
        if (!runner.IsOverGround)
        {
            runner.IsOnGround = false;
            return P;
        }
        bool lands = (!runner.IsFalling && P.Y <= trackHeight && !runner.UseBoostJump)
            || (runner.IsFalling && trackHeight - 6f <= P.Y && P.Y <= trackHeight)
            || (runner.UseBoostJump && runner.IsJumping && runner.TimeInAir >= 1f);
        if (!lands || runner.OnTrackPiece == null) return P;
        if (runner.IsJumping)
        {
            runner.IsJumping = false;
            runner.TimeInAir = 0;
            if (!runner.Dying && !runner.HasActiveBubble) runner.Animator.PlayAnimation(AnimType.kRun, false, true, 0.15f, false);
            // The landing dust and the land sound subscribe to Landed.
            runner.UseBoostJump = false;
            runner.Run.Events?.Landed.Raise();
        }
        P = new Vector3(runner.currentPosition.X, trackHeight, runner.currentPosition.Z);
        if (runner.Dying) { P.X = pos.X; P.Z = pos.Z; }
        runner.CurrentJumpVelocity = 0;
        runner.IsOnGround = true;
        runner.NewPlayerY = trackHeight;
        return P;
    }

    // The lean: 0.85 of the offset along the track's right-hand direction.
    internal Vector3 ShiftSideways(Vector3 P)
    {
        if (runner.IsFalling || runner.IsOnBalloon || runner.Dying) return P;
        DistanceAlongRight = 0.85f * runner.PlayerXOffset;
        var d = runner.CurrentDirection;
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() <= 1e-8f) return P;
        // Up × forward is the runner's right in this left-handed world (+X when facing +Z).
        var R = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(flat));
        return P + R * DistanceAlongRight;
    }

    // Below the track (and not carried by a cart, a balloon or a boost) is falling; the fall's clock runs.
    internal void UpdateFalling(Vector3 P, float trackHeight, float dt)
    {
        if (P.Y < trackHeight - 1e-4f && !runner.IsOnMineCart && !runner.IsOnBalloon && !runner.HasBoost)
        {
            if (!runner.IsFalling) { runner.TimeSinceFallStart = 0; runner.IsFalling = true; }
            else runner.TimeSinceFallStart += dt;
        }
        else runner.IsFalling = false;
    }

    internal void ApplyFacing()
    {
        var f = new Vector3(runner.Facing.X, 0, runner.Facing.Z);
        if (f.LengthSquared() > 1e-8f) runner.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        var a = Vector3.Normalize(new Vector3(from.X, 0, from.Z) + new Vector3(1e-6f, 0, 0));
        var b = new Vector3(to.X, 0, to.Z);
        if (b.LengthSquared() < 1e-8f) return from;
        b = Vector3.Normalize(b);
        float ang = MathUtil.SignedAngleY(a, b) * t * MathUtil.Deg2Rad;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ang);
        return Vector3.Normalize(Vector3.Transform(a, q));
    }

    // ---------------------------------------------------------------- following a piece

    private List<Vector3>? PathOf(TrackPiece piece)
    {
        if (piece.UseAlternatePath && piece.Alternate_GeneratedPath.Count >= 2) return piece.Alternate_GeneratedPath;
        if (piece.GeneratedPath.Count < 2) piece.CreateSpline();
        return piece.GeneratedPath.Count >= 2 ? piece.GeneratedPath : null;
    }

    /// <summary>Advances along the current piece; the track argument is not used, the current piece is.</summary>
    public void CalcPointAlongTrackPiece(TrackPiece? track, float previousY, float dt, out Vector3 pointAlongTrack, out Vector3 forwardDirection)
    {
        pointAlongTrack = runner.currentPosition;
        forwardDirection = runner.CurrentDirection;
        var piece = runner.OnTrackPiece;
        if (piece == null) return;
        // Inside a tunnel less is kept ahead, until the new set is in and the switcher waits for the way out.
        bool tunnelAhead = piece.IsTransitionTunnel
            && runner.Run.Switcher?.TransitionState != EnvironmentSetSwitcher.SwitchState.waitingToExitTunnel;
        float ahead = tunnelAhead ? runner.TunnelPieceDistanceToAdd : PieceDistanceToAdd;
        // The builder lays what is missing ahead of where the runner is.
        runner.Run.Builder?.GrowTrackAhead(piece, ahead);

        var path = PathOf(piece);
        int guard = 0;
        while ((path == null || runner.CurrentSegment + 1 >= path.Count) && guard++ < 8)
        {
            if (!HandOver()) return;
            piece = runner.OnTrackPiece!;
            path = PathOf(piece);
        }
        if (path == null) return;

        float stepLen = dt * runner.getRunVelocity();
        var pos = runner.transform.position;
        var point = new Vector3(pos.X, previousY, pos.Z) + runner.CurrentDirection * stepLen;
        AutoTurn = !runner.IsFalling && (!piece.IsTurn || runner.HasBoost || runner.HasInvincibility);

        var dir = runner.CurrentDirection;
        if (runner.IsOverGround)
        {
            int entrySeg = runner.CurrentSegment;
            bool handed = false;
            var A = path[runner.CurrentSegment];
            var seg = path[runner.CurrentSegment + 1] - A;
            float L = seg.Length();
            var u = L > 1e-6f ? seg / L : runner.CurrentDirection;
            float t = Vector3.Dot(point - A, u);
            int loops = 0;
            while (t > L && loops++ < 64)
            {
                runner.CurrentSegment++;
                if (runner.CurrentSegment + 1 >= path.Count)
                {
                    if (!HandOver()) break;
                    handed = true;
                    piece = runner.OnTrackPiece!;
                    path = PathOf(piece);
                    if (path == null) break;
                }
                piece.CurrentSegment = runner.CurrentSegment;   // raises the turn and zipline events
                if (runner.OnTrackPiece != piece) { piece = runner.OnTrackPiece!; }
                path = PathOf(piece);
                if (path == null || runner.CurrentSegment + 1 >= path.Count) break;
                A = path[runner.CurrentSegment];
                seg = path[runner.CurrentSegment + 1] - A;
                L = seg.Length();
                u = L > 1e-6f ? seg / L : runner.CurrentDirection;
                t = Vector3.Dot(point - A, u);
                if (!handed && runner.CurrentSegment == entrySeg) break;
            }
            dir = u;
            point = A + u * t;
        }
        pointAlongTrack = point;
        forwardDirection = dir;
    }

    /// <summary>Moves on to the next piece (the right exit when this one took it). False when there is none.</summary>
    private bool HandOver()
    {
        runner.Actions.TurnLeftNextSegment = runner.Actions.TurnRightNextSegment = false;
        var piece = runner.OnTrackPiece;
        if (piece == null) return false;
        var next = piece.UseAlternatePath && piece.Alternate_NextTrackPiece != null ? piece.Alternate_NextTrackPiece : piece.NextTrackPiece;
        ChooseNextTrackPiece(next);
        runner.CurrentSegment = 0;
        return runner.OnTrackPiece != null;
    }

    /// <summary>Makes <paramref name="rootPiece"/> the current piece.</summary>
    public void ChooseNextTrackPiece(TrackPiece? rootPiece)
    {
        var old = runner.OnTrackPiece;
        if (old != null && old.PreviousTrackPiece != null) old.ReceiveShadow(false);
        runner.OnTrackPiece = rootPiece;
        rootPiece?.ReceiveShadow(true);
        runner.RaiseTrackPieceChanged(old, rootPiece);
        runner.JustTurned = false;
        if (rootPiece != null) runner.Balloon.AttachBalloonFall(rootPiece);
        // Corners swing the camera round faster than the gentle bends of the rest of the track.
        var cam = runner.Run.Camera;
        if (rootPiece != null && cam != null) cam.SmoothRotationSpeed = rootPiece.IsTurn ? 8f : 3.5f;
        if (rootPiece != null) runner.Balloon.EnteredBalloonPiece(rootPiece);
        if (rootPiece != null && rootPiece.TrackType == PieceType.kTPTransitionTunnelExit) runner.AddScore(2000, false);
        if (old != null)
        {
            OldTrackPieces.Add(old);
            var builder = runner.Run.Builder;
            if (builder != null)
            {
                if (old.Alternate_NextTrackPiece != null && rootPiece != null) builder.ReportBranchDropped(old, rootPiece);
                builder.ReportPieceLeft(old);
            }
        }
        // History trim.
        while (OldTrackPieces.Count > runner.MinPieceHistoryToKeep || (OldTrackPieces.Count >= 1 && !OldTrackPieces[0].isVisible()))
        {
            var oldest = OldTrackPieces[0];
            OldTrackPieces.RemoveAt(0);
            DestroyOldPiece(oldest);
        }
        runner.LastTrackPiece = rootPiece;
    }

    public TrackPiece? FindNearestPieceOfTypeWithInDistance(TrackPiece? root, float distance, PieceType trackType)
    {
        var start = root ?? runner.OnTrackPiece;
        float sum = 0;
        for (var p = start?.NextTrackPiece; p != null; p = p.NextTrackPiece)
        {
            if (p.TrackType == trackType) return p;
            sum += p.GeneratedPathLength;
            if (sum > distance) return null;
        }
        return null;
    }
}
