using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Track;

/// <summary>Single pickups (magnet, boost, gem, mega coin, poof, score bonus, chance token) in the middle of a piece.</summary>
public sealed class TrackPiecePickups
{
    private readonly TrackPiece piece;

    public TrackPiecePickups(TrackPiece piece) => this.piece = piece;

    /// <summary>Where the pickup's shadow sits under it: just above the path.</summary>
    private const float PickupShadowHeight = 0.15f;

    /// <summary>Starts the pickups' own random sequence (the session's seed).</summary>
    public static void SeedPickupDraws(TrackSceneState shared, int seed) => shared.PickupDraws = GameRandom.StateFor(seed ^ 0x51A7E3B9);

    private float PickupValue() => GameRandom.Value(ref piece.Shared.PickupDraws);
    private int PickupRange(int min, int max) => GameRandom.Range(ref piece.Shared.PickupDraws, min, max);

    // The kinds that may be drawn on this piece; reused, as placing runs while the track is laid mid-run.
    private readonly BonusItemType[] drawList = new BonusItemType[8];

    /// <summary>The pickup the last call placed (for the track dump and tests), or None.</summary>
    public BonusItemType PlacedPickup { get; private set; } = BonusItemType.None;

    /// <summary>
    /// At most one pickup on a completed piece: a gem or a chance token when their own spacing and chance
    /// allow, else one kind drawn from those allowed, spaced by the pickup counter. False when none is placed.
    /// </summary>
    public bool AddBonusItems()
    {
        PlacedPickup = BonusItemType.None;
        var data = piece.Run.BonusItems;
        if (data == null) return false;
        var c = piece.Run.Controller;
        var runner = piece.Run.Player;
        bool tutorial = c != null && c.IsTutorialMode;
        var next = piece.NextTrackPiece;
        var prev = piece.PreviousTrackPiece;

        if (piece.GeneratedPath.Count == 0) return false;
        if (piece.DistanceSinceLastTurn < data.MinDistanceAfterTurn) return false;
        if (piece.IsTurn || piece.IsStairs) return false;
        if (next != null && (next.IsSlideUnder || next.IsJumpOver)) return false;
        if (!tutorial && next != null && next.IsGap) return false;
        if (piece.IsAttackingBaboon || piece.IsBalloon || piece.IsSlideUnder) return false;
        if (runner != null && runner.HasBoost) return false;
        if (prev != null && prev.IsSlideUnder) return false;
        if (piece.BonusItems.Count > 0) return false;
        if (!data.AllowBonusItems) return false;
        if (!(data.ProbabilityBonusItem > float.Epsilon)) return false;

        // The draw list (every chance is drawn, in this order, so the sequence does not depend on which pass).
        int count = 0;
        if (PickupValue() < data.ProbabilityCoinBonus) drawList[count++] = BonusItemType.MegaCoin;
        if (PickupValue() < data.ProbabilityVacuum) drawList[count++] = BonusItemType.Vacuum;
        if (runner == null || !runner.HasFastTravel)
        {
            if (PickupValue() < data.ProbabilityBoost) drawList[count++] = BonusItemType.Boost;
            if (PickupValue() < data.ProbabilityPoof) drawList[count++] = BonusItemType.Poof;
        }
        if (PickupValue() < data.ProbabilityScoreBonus) drawList[count++] = BonusItemType.ScoreBonus;

        bool inTunnelMiddle = runner?.OnTrackPiece != null
            && runner.OnTrackPiece.TrackType is PieceType.kTPTransitionTunnelMiddle or PieceType.kTPTransitionTunnelMiddle2;
        var profile = piece.Run.Profile;

        BonusItemType kind;
        float gemChance = profile?.GetGemChance() ?? 0f;
        if (PickupValue() < gemChance && piece.DistanceSinceLastGem > data.MinDistanceBetweenGems + piece.Shared.GemReduction
            && !tutorial && !piece.IsBalloon && !inTunnelMiddle)
        {
            piece.DistanceSinceLastGem = 0f;
            kind = BonusItemType.Gem;
        }
        // No cap on the tokens held: nothing spends them yet, so a cap would end the token pickup for good.
        else if (PickupValue() < data.ProbablityTornadoBonus && piece.DistanceSinceLastTornadoToken > data.MinDistanceBetweenTornadoTokens
            && TokensFoundThisRun(c) < data.MaxChanceTokensPerRun
            && !tutorial && !piece.IsBalloon && !inTunnelMiddle)
        {
            piece.DistanceSinceLastTornadoToken = 0f;
            kind = BonusItemType.TornadoToken;
        }
        else
        {
            if (count == 0 || !(PickupValue() < data.ProbabilityBonusItem) || piece.IsBalloon
                || piece.DistanceSinceLastBonusItem <= data.MinDistanceBetweenBonusItems || inTunnelMiddle) return false;
            kind = drawList[PickupRange(0, count)];
            piece.DistanceSinceLastBonusItem = 0f;
        }
        return PlacePickup(kind, data.BonusItemPlacementHeight);
    }

    private static int TokensFoundThisRun(GameController? c)
    {
        int k = (int)BonusItemType.TornadoToken;
        return c != null && k < c.CollectedBonusItemPerRun.Count ? c.CollectedBonusItemPerRun[k] : 0;
    }

    /// <summary>Stands a pickup at the middle point of the sampled path, raised, facing back along the path.</summary>
    public bool PlacePickup(BonusItemType kind, float height)
    {
        if (piece.GeneratedPath.Count == 0 || piece.BonusItems.Count >= TrackPieceCoins.MaxItemsPerPiece) return false;
        int k = piece.GeneratedPath.Count / 2;
        var point = piece.GeneratedPath[k] + new Vector3(0f, height, 0f);
        var rotation = Quaternion.Identity;
        if (piece.GeneratedPath.Count >= 2)
        {
            var back = piece.GeneratedPath[k > 0 ? k - 1 : 1] - piece.GeneratedPath[k];
            if (k == 0) back = -back;
            back.Y = 0f;
            if (back.LengthSquared() > 1e-8f)
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(back.X, back.Z));
        }
        var item = BonusItem.Create(piece.scene, kind, point, rotation, null);
        if (item == null) return false;
        item.SetShadowHeight(PickupShadowHeight - height);
        item.Owner = piece;
        piece.BonusItems.Add(item);
        PlacedPickup = kind;
        return true;
    }
}
