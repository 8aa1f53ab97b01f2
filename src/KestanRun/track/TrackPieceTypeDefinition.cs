using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// One catalog row: what a piece type is, how often the builder picks it, what must come before and
/// after it and which art templates it may use. Built once per catalog build and left alone afterwards,
/// except <see cref="LastChosenVariation"/> and the tunnel pieces' <see cref="EnvironmentSet"/>.
/// </summary>
public sealed class TrackPieceTypeDefinition
{
    public PieceType TrackType { get; set; } = PieceType.kTPMaxx;
    /// <summary>The builder only chains pieces of the previous piece's set.</summary>
    public int EnvironmentSet { get; set; } = EnvironmentSetIds.Vavav;
    public int Environment { get; set; } = EnvironmentIds.Main;
    public TrackPieceTypeCategory TrackCategory { get; set; } = TrackPieceTypeCategory.kTrackPieceMaxx;
    /// <summary>Junctions set both turn flags.</summary>
    public bool IsTurnLeft { get; set; }
    public bool IsTurnRight { get; set; }
    public bool IsSlightLeft { get; set; }
    public bool IsSlightRight { get; set; }
    public bool IsJunction { get; set; }
    /// <summary>On both exits of a junction; on the non-balloon exit of a balloon junction.</summary>
    public PieceType AfterJunctionPiece { get; set; } = PieceType.kTPStraightFlat;
    /// <summary>The balloon exit of a balloon junction, or what follows a clouds junction; the default means none.</summary>
    public PieceType AlternateAfterJunctionPiece { get; set; } = PieceType.kTPBalloonEntrance;
    public bool IsSlideUnder { get; set; }
    public bool IsJumpOver { get; set; }
    public bool IsAttackingBaboon { get; set; }
    public bool IsGap { get; set; }
    public bool IsStumble { get; set; }
    public bool IsLedgeLeft { get; set; }
    public bool IsLedgeRight { get; set; }
    public bool IsTransitionTunnel { get; set; }
    public bool IsStairs { get; set; }
    public bool IsCurve { get; set; }
    public bool IsMine { get; set; }
    public bool IsBalloon { get; set; }
    public bool IsBalloonJunction { get; set; }
    public bool IsCloudsJunction { get; set; }
    public bool IsZipLine { get; set; }
    public bool IsNarrow { get; set; }
    public bool IsAnimated { get; set; }
    public bool IsEnemy { get; set; }
    /// <summary>No coin runs on this piece.</summary>
    public bool IsCoinBlock { get; set; }
    /// <summary>When false the piece only arrives through queues, pre and post lists and junction links.</summary>
    public bool AllowInRegularRotation { get; set; } = true;
    public bool AllowWhenFastTravelling { get; set; } = true;
    public PieceType CompoundPieceMiddleType { get; set; } = PieceType.kTPMaxx;
    public PieceType CompoundPieceEndType { get; set; } = PieceType.kTPMaxx;
    public int CompoundPieceMinMiddleCount { get; set; } = 1;
    /// <summary>Inclusive.</summary>
    public int CompoundPieceMaxMiddleCount { get; set; } = 1;
    public int DifficultyLevel { get; set; }
    /// <summary>A weight, not a probability.</summary>
    public float SelectionOdds { get; set; } = 1f;
    public List<PieceType> PrePieces { get; set; } = new();
    public List<PieceType> PostPieces { get; set; } = new();
    /// <summary>Template name → frequency, in the order added. The frequency does not steer the choice.</summary>
    public OrderedDictionary<string, float> Variations { get; set; } = new(StringComparer.Ordinal);
    public int LastChosenVariation { get; set; }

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
