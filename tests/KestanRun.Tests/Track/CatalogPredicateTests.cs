/*
 * Checks that each trait predicate listed in CatalogTestSupport answers true for the expected
 * piece definitions and false for the others. Both theories and the null case end in AssertOnly,
 * which runs the whole predicate table over one definition. Definitions come either from a freshly
 * populated builder or from a new object with one flag set.
 */
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>The builder's trait tests on catalog types and on hand-made definitions.</summary>
[Collection(CatalogTestSupport.Collection)]
public class CatalogPredicateTests
{
    /// <summary>
    /// Names in expectedTrue must be spelled as in Predicates, because only the table's own names
    /// are looked up. An empty string expects false throughout, and d may be null.
    /// </summary>
    private static void AssertOnly(TrackPieceTypeDefinition? d, string expectedTrue)
    {
        var expected = Words(expectedTrue);
        foreach (var (name, test) in Predicates)
            Assert.True(test(d) == expected.Contains(name), $"{d?.TrackType.ToString() ?? "none"}: {name} should be {expected.Contains(name)}");
    }

    /// <summary>
    /// A junction counts as a left and a right turn as well. kTPZipLine expects only Obstacle,
    /// since the table has no zip line predicate.
    /// </summary>
    [Theory]
    [InlineData(PieceType.kTPStraightFlat, "")]
    [InlineData(PieceType.kTPTurnLeft, "Turn TurnLeft")]
    [InlineData(PieceType.kTPForestTurnRight, "Turn TurnRight")]
    [InlineData(PieceType.kTPTJunction, "Turn TurnLeft TurnRight Junction")]
    [InlineData(PieceType.kTPMineJunction, "Turn TurnLeft TurnRight Junction")]
    [InlineData(PieceType.kTPJumpOrSlide, "Obstacle SlideUnder JumpOver")]
    [InlineData(PieceType.kTPForestStumble, "Obstacle Stumble")]
    [InlineData(PieceType.kTPZipLine, "Obstacle")]
    [InlineData(PieceType.kTPLedgeLeftMiddle, "Obstacle Ledge AnyLeftLedge")]
    [InlineData(PieceType.kTPMineLedgeRightStart, "Obstacle Ledge AnyRightLedge Mine")]
    [InlineData(PieceType.kTPMineCurve, "Curve Mine")]
    [InlineData(PieceType.kTPUpStairsEnd, "Stair")]
    [InlineData(PieceType.kTPTransitionTunnelExit, "TransitionTunnel")]
    [InlineData(PieceType.kTPBalloonStraight, "Balloon CloudsJunction")]
    public void Catalog_types(PieceType type, string expectedTrue)
    {
        AssertOnly(Def(PopulatedBuilder(), type), expectedTrue);
    }

    /// <summary>
    /// One flag can satisfy several predicates: Jn sets only IsJunction, yet both turn predicates
    /// must hold. CB must satisfy none.
    /// </summary>
    [Theory]
    [InlineData("SL", "Slight SlightLeft")]
    [InlineData("SR", "Slight SlightRight")]
    [InlineData("Gp", "Obstacle Gap")]
    [InlineData("Ab", "Obstacle AttackingBaboon")]
    [InlineData("An", "Obstacle Animated")]
    [InlineData("En", "Obstacle Enemy")]
    [InlineData("Na", "Narrow")]
    [InlineData("BJ", "BalloonJunction")]
    [InlineData("CB", "")]
    [InlineData("Jn", "Turn TurnLeft TurnRight Junction")]
    public void Traits_not_in_the_base_catalogs(string flag, string expectedTrue)
    {
        var d = new TrackPieceTypeDefinition();
        switch (flag)
        {
            case "SL": d.IsSlightLeft = true; break;
            case "SR": d.IsSlightRight = true; break;
            case "Gp": d.IsGap = true; break;
            case "Ab": d.IsAttackingBaboon = true; break;
            case "An": d.IsAnimated = true; break;
            case "En": d.IsEnemy = true; break;
            case "Na": d.IsNarrow = true; break;
            case "BJ": d.IsBalloonJunction = true; break;
            case "CB": d.IsCoinBlock = true; break;
            case "Jn": d.IsJunction = true; break;
        }
        AssertOnly(d, expectedTrue);
    }

    [Fact]
    public void No_definition_is_nothing()
    {
        // The predicates must accept null and answer false rather than throw.
        AssertOnly(null, "");
    }
}
