using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// One catalog row: what a piece type is, how often the builder picks it, what must come before and
/// after it and which art templates it may use. Built once per catalog build and left alone afterwards,
/// except <see cref="LastChosenVariation"/> and the tunnel pieces' <see cref="EnvironmentSet"/>.
/// </summary>
public sealed class TrackPieceTypeDefinition
{
    public PieceType TrackType = PieceType.kTPMaxx;
    /// <summary>The builder only chains pieces of the previous piece's set.</summary>
    public int EnvironmentSet = EnvironmentSetIds.Vavav;
    public int Environment = EnvironmentIds.Main;
    public TrackPieceTypeCategory TrackCategory = TrackPieceTypeCategory.kTrackPieceMaxx;
    /// <summary>Junctions set both turn flags.</summary>
    public bool IsTurnLeft;
    public bool IsTurnRight;
    public bool IsSlightLeft;
    public bool IsSlightRight;
    public bool IsJunction;
    /// <summary>On both exits of a junction; on the non-balloon exit of a balloon junction.</summary>
    public PieceType AfterJunctionPiece = PieceType.kTPStraightFlat;
    /// <summary>The balloon exit of a balloon junction, or what follows a clouds junction; the default means none.</summary>
    public PieceType AlternateAfterJunctionPiece = PieceType.kTPBalloonEntrance;
    public bool IsSlideUnder;
    public bool IsJumpOver;
    public bool IsAttackingBaboon;
    public bool IsGap;
    public bool IsStumble;
    public bool IsLedgeLeft;
    public bool IsLedgeRight;
    public bool IsTransitionTunnel;
    public bool IsStairs;
    public bool IsCurve;
    public bool IsMine;
    public bool IsBalloon;
    public bool IsBalloonJunction;
    public bool IsCloudsJunction;
    public bool IsZipLine;
    public bool IsNarrow;
    public bool IsAnimated;
    public bool IsEnemy;
    /// <summary>No coin runs on this piece.</summary>
    public bool IsCoinBlock;
    /// <summary>When false the piece only arrives through queues, pre and post lists and junction links.</summary>
    public bool AllowInRegularRotation = true;
    public bool AllowWhenFastTravelling = true;
    public PieceType CompoundPieceMiddleType = PieceType.kTPMaxx;
    public PieceType CompoundPieceEndType = PieceType.kTPMaxx;
    public int CompoundPieceMinMiddleCount = 1;
    /// <summary>Inclusive.</summary>
    public int CompoundPieceMaxMiddleCount = 1;
    public int DifficultyLevel;
    /// <summary>A weight, not a probability.</summary>
    public float SelectionOdds = 1f;
    public List<PieceType> PrePieces = new();
    public List<PieceType> PostPieces = new();
    /// <summary>Template name → frequency, in the order added. The frequency does not steer the choice.</summary>
    public OrderedDictionary<string, float> Variations = new(StringComparer.Ordinal);
    public int LastChosenVariation;

    public void AddVariation(string key, float frequency)
    {
        if (Variations.ContainsKey(key))
        {
            Variations[key] = frequency;
            return;
        }
        if (frequency >= float.Epsilon)
        {
            Variations.Add(key, frequency);
            return;
        }
        // No usable frequency: share evenly among everything added so far.
        Variations.Add(key, frequency);
        float share = 1f / Variations.Count;
        for (int i = 0; i < Variations.Count; i++) Variations.SetAt(i, share);
    }

    /// <summary>
    /// Picks a variation index uniformly; <paramref name="prevChoice"/> does not steer it, so repeats
    /// happen. A single variation is returned without drawing, so the game's random sequence is kept.
    /// </summary>
    public int GetVariation(int prevChoice, out string? choiceString, GameRandom random)
    {
        int count = Variations.Count;
        if (count == 0)
        {
            choiceString = null;
            return 0;
        }
        int index = count == 1 ? 0 : random.Range(0, count);
        choiceString = Variations.GetAt(index).Key;
        return index;
    }

    public override string ToString() => TrackType.ToString();
}
