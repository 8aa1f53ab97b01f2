using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>A piece's coin run: the coins placed along a lane of the completed piece and the run's state handed on to the next.</summary>
public sealed class TrackPieceCoins
{
    private readonly TrackPiece piece;

    public TrackPieceCoins(TrackPiece piece) => this.piece = piece;

    /// <summary>Room for the longest coin run on one piece and a pickup.</summary>
    public const int MaxItemsPerPiece = 40;
    public int CoinRunCoinCount { get; set; }
    public CoinPlacement LastCoinPlacement { get; set; } = CoinPlacement.Center;
    public float LastCoinPlacementHeight { get; set; } = 0.5f;
    public float LastArcT { get; set; } = -1f;
    private const float LaneWidth = 0.85f;
    private const float CoinHeight = 0.5f;
    private const float ArcLength = 8f, ArcPeak = 2f;

    /// <summary>Starts the coins' own random sequence (the session's seed).</summary>
    public static void SeedCoinDraws(TrackSceneState shared, int seed) => shared.CoinDraws = GameRandom.StateFor(seed ^ 0x2C1B3C6D);

    private int CoinRange(int min, int max) => GameRandom.Range(ref piece.Shared.CoinDraws, min, max);

    public BonusItemType CoinTypeA => piece.Run.BonusItems?.AllowTripleCoins == true ? BonusItemType.CoinTriple : BonusItemType.Coin;
    public BonusItemType CoinTypeB => piece.Run.BonusItems?.AllowDoubleCoins == true ? BonusItemType.CoinDouble : CoinTypeA;
    public BonusItemType CoinTypeC => BonusItemType.Coin;

    /// <summary>A piece fresh from the pool starts no run.</summary>
    public void Reset()
    {
        CoinRunCoinCount = 0;
        LastCoinPlacementHeight = 0.5f;
        LastCoinPlacement = CoinPlacement.Center;
        coinRunEnded = false;
        LastArcT = -1f;
    }

    /// <summary>Chooses the lane (the run's own, else a ledge's floor side, else a random one) and places coins.</summary>
    public bool AddCoinsToTrack()
    {
        CoinPlacement lane;
        if (CoinRunCoinCount == 0)
        {
            if (PieceTypeKinds.IsAnyLeftLedgeType(piece.TrackPieceDefinition)) lane = CoinPlacement.Left;
            else if (PieceTypeKinds.IsAnyRightLedgeType(piece.TrackPieceDefinition)) lane = CoinPlacement.Right;
            else lane = (CoinPlacement)CoinRange(0, 3);
        }
        else lane = LastCoinPlacement;
        // The enemies on the piece may keep coins off it or to one side.
        var spawners = piece.CurrentSpawners;
        if (spawners != null && spawners.Count > 0)
        {
            switch (spawners[0].CurrentCoinPermission)
            {
                case CoinLanePermission.None: return false;
                case CoinLanePermission.LeftOnly: lane = CoinPlacement.Left; break;
                case CoinLanePermission.RightOnly: lane = CoinPlacement.Right; break;
            }
        }
        return AddCoinsToTrack(lane);
    }

    /// <summary>Places the run's coins along a lane of the sampled path; false when the piece takes none.</summary>
    public bool AddCoinsToTrack(CoinPlacement lane)
    {
        var data = piece.Run.BonusItems;
        if (data == null || !data.CoinsSetting) return false;
        bool leftLedge = PieceTypeKinds.IsAnyLeftLedgeType(piece.TrackPieceDefinition), rightLedge = PieceTypeKinds.IsAnyRightLedgeType(piece.TrackPieceDefinition);
        if (lane != CoinPlacement.Left && leftLedge) return false;
        if (lane != CoinPlacement.Right && rightLedge) return false;
        if (lane == CoinPlacement.Right && piece.IsTurnRight) return false;
        if (lane == CoinPlacement.Left && piece.IsTurnLeft) return false;
        if (piece.TrackPieceDefinition?.IsCoinBlock == true) return false;
        if (CoinRunCoinCount > 0 && lane != LastCoinPlacement) return false;
        if (piece.GeneratedPath.Count == 0) return false;
        if (piece.BonusItems.Count > 0 && !piece.IsBalloon) return false;
        if (!data.AllowCoins || piece.GeneratedPath.Count < 2) return false;
        if (piece.DistanceSinceLastCoinRun < data.MinDistanceBetweenCoinRuns && !piece.IsBalloon) return false;
        // Balloon pieces carry no authored coin curves, so a balloon piece takes no coins.
        if (piece.IsBalloon) return true;

        var profile = piece.Run.Profile;
        float s = MathF.Max(0.25f, profile?.DistBetweenCoins ?? 1f);
        LastCoinPlacement = lane;

        // Arc state: an arc may carry over from the last piece; a hazard piece arcs over its hazard.
        float arcT = LastArcT;
        bool arcing = arcT >= 0f;
        float a = 0f;
        bool hazard = piece.IsJumpOver || piece.IsStumble || piece.IsGap;
        if (hazard)
        {
            arcT = -1f;
            arcing = true;
            a = piece.TrackPieceData?.ArcStartDist ?? 0f;
        }
        else if (arcing) a = -arcT - 0.25f * s; // the carried arc goes on from where it stood
        LastArcT = arcT;

        int n = CoinRange(data.MinCoinsPerRun, data.MaxCoinsPerRun);
        float side = ((int)lane - 1) * LaneWidth;
        float at = 0.75f * s;    // path distance of the next coin
        float segStart = 0f;
        bool ended = false;
        for (int i = 1; i < piece.GeneratedPath.Count && !ended; i++)
        {
            var p0 = piece.GeneratedPath[i - 1];
            var seg = piece.GeneratedPath[i] - p0;
            float len = seg.Length();
            if (len <= 1e-5f) continue;
            var d = seg / len;
            var flat = new Vector3(d.X, 0f, d.Z);
            var right = flat.LengthSquared() > 1e-8f ? Vector3.Cross(Vector3.UnitY, Vector3.Normalize(flat)) : Vector3.UnitX;
            while (at <= segStart + len)
            {
                float h = 0f;
                if (arcing && arcT < 0f && at >= a)
                {
                    arcT = 0f;
                    n = Math.Max(n, 12);
                }
                if (arcT >= 0f)
                {
                    float x = at - a;
                    if (x < ArcLength)
                    {
                        float u = (x - ArcLength * 0.5f) / (ArcLength * 0.5f);
                        h = ArcPeak - ArcPeak * u * u;
                        arcT = x;
                    }
                    else
                    {
                        // One arc per piece: the list of arc starts holds the piece's one.
                        arcing = false;
                        arcT = -1f;
                    }
                }
                var pos = p0 + d * (at - segStart) + right * side + Vector3.UnitY * (CoinHeight + h);
                SpawnACoin(pos, h + 0.45f, arcT < 0f);
                LastArcT = arcT;
                at += s;
                if (CoinRunCoinCount >= n)
                {
                    LastArcT = -1f;
                    piece.DistanceSinceLastCoinRun = 0f;
                    ended = true;
                    break;
                }
            }
            segStart += len;
        }
        coinRunEnded = ended;
        return true;
    }

    // The run was completed on this piece: the next piece starts its own.
    private bool coinRunEnded;

    /// <summary>One coin of the run: its kind follows the run's count (triple, triple, double, double, single).</summary>
    public void SpawnACoin(Vector3 point, float height, bool showShadow)
    {
        int c = CoinRunCoinCount;
        var kind = (c % 5) switch { 0 or 1 => CoinTypeA, 2 or 3 => CoinTypeB, _ => BonusItemType.Coin };
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (c * 36f - 90f) * MathUtil.Deg2Rad);
        if (piece.BonusItems.Count >= MaxItemsPerPiece) return;
        // Under the items' root, not the piece: the piece's own pool callbacks never see its coins.
        var item = BonusItem.Create(piece.scene, kind, point, yaw, null);
        if (item == null) return;
        // A pooled coin may come back with the shadow of its last placement.
        if (showShadow) item.SetShadowHeight(-height);
        else item.HideShadow();
        item.Owner = piece;
        piece.BonusItems.Add(item);
        CoinRunCoinCount++;
    }

    /// <summary>Completing a piece: its coins, and the run's state handed to the next piece or ended.</summary>
    public void PlaceCoinsOnCompletion(TrackPiece q, TrackPiece next, bool tutorial)
    {
        var data = piece.Run.BonusItems;
        bool placed = !tutorial && AddCoinsToTrack();
        if (placed && !coinRunEnded && CoinRunCoinCount < (data?.MaxCoinsPerRun ?? 25))
        {
            next.Coins.CoinRunCoinCount = CoinRunCoinCount;
            next.Coins.LastCoinPlacement = LastCoinPlacement;
            next.Coins.LastCoinPlacementHeight = LastCoinPlacementHeight;
            next.Coins.LastArcT = LastArcT;
        }
        else if (!placed && CoinRunCoinCount >= 1)
        {
            q.DistanceSinceLastCoinRun = 0f;
            piece.DistanceSinceLastCoinRun = q.EstimatedPathLength;
            CoinRunCoinCount = 0;
            LastCoinPlacementHeight = 0.5f;
            LastCoinPlacement = CoinPlacement.Center;
        }
    }
}
