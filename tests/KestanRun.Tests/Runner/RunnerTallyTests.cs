/*
 * Checks the runner's score, its coins and the distance of track built ahead, mostly by setting a
 * starting value, making one call and reading the result. Only the tunnel test starts a run first,
 * because it hands the runner a new piece.
 */
using KestanRun.Flow;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>Score and coin tallies and the device factor of the track kept built ahead.</summary>
public class RunnerTallyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-500)]
    public void A_score_of_zero_or_less_changes_nothing(int add)
    {
        using var f = new SessionFixture();
        f.Player.Score = 40;
        f.Player.ScoreMultiplier = 3;
        f.Player.AddScore(add, false);
        f.Player.AddScore(add, true);
        Assert.Equal(40, f.Player.Score);
    }

    /// <summary>
    /// The total stops at zero: 3 - 10 would be -7 and becomes 0, while 10 - 4 stays 6.
    /// </summary>
    [Theory]
    [InlineData(3, -10, 0)]
    [InlineData(3, -3, 0)]
    [InlineData(10, -4, 6)]
    public void Coins_taken_away_never_leave_fewer_than_none(int have, int add, int expected)
    {
        using var f = new SessionFixture();
        f.Player.CoinCountTotal = have;
        f.Player.AddCoinsInstantly(add);
        Assert.Equal(expected, f.Player.CoinCountTotal);
    }

    [Theory]
    [InlineData(1, 2000)]
    [InlineData(3, 6000)]
    public void Leaving_a_transition_tunnel_adds_2000_times_the_multiplier(int multiplier, int expected)
    {
        using var f = new SessionFixture();
        f.Controller.OnRestartClickedUI();
        f.Step(1f / 60f, 5);
        var exit = TrackPiece.InstantiateTrackPiece(f.Scene, PieceType.kTPTransitionTunnelExit);
        Assert.NotNull(exit);
        // Cleared after the five frames, so points from the run itself cannot mix with the
        // tunnel's.
        f.Player.Score = 0;
        f.Player.ScoreMultiplier = multiplier;

        f.Player.Movement.ChooseNextTrackPiece(exit);

        Assert.Equal(expected, f.Player.Score);
        Assert.Same(exit, f.Player.OnTrackPiece);
    }

    /// <summary>
    /// 99 is outside the named tiers and gets the fallback factor 1.5, so 20 becomes 30.
    /// </summary>
    [Theory]
    [InlineData(QualityTier.High, 2f)]
    [InlineData(QualityTier.Medium, 1.25f)]
    [InlineData(QualityTier.Low, 1f)]
    [InlineData((QualityTier)99, 1.5f)]
    public void The_track_built_ahead_scales_with_the_device(QualityTier tier, float factor)
    {
        using var f = new SessionFixture();
        f.Controller.Device.Tier = tier;
        // The player's value is the base and stays the input; the scaled result is read from
        // Movement's property of the same name.
        f.Player.PieceDistanceToAdd = 20f;
        f.Player.Movement.UpdatePieceDistanceToAdd();
        Assert.Equal(20f * factor, f.Player.Movement.PieceDistanceToAdd, 4);
    }
}
