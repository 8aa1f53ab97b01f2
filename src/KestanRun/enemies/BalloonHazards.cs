using System.Numerics;
using KestanRun.Content;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// The hazards of one balloon piece: rows across the flight line, each a wall of rock pillars (met by the
/// basket) and hanging rocks (met by the rigging and envelope) with one clear lane. Each row's lane is drawn
/// from the previous row's as the piece is laid: far enough over that no held line clears two rows in a
/// row, near enough that a basket at full lean reaches it at the ride's top speed with half the time to spare.
/// The draws are the runner's own seeded stream, so the same seed lays the same ride.
/// </summary>
public sealed class BalloonHazards : TrackPieceAttachment, IPoolable
{
    /// <summary>One row: where it stands along the piece, its clear lane, the hazards it may use.</summary>
    public sealed class Row
    {
        public float Z { get; set; }
        /// <summary>The middle of the clear lane, as a basket offset from the track line.</summary>
        public float Lane { get; set; }
        public List<GameObject> Pillars { get; } = new(3);
        public List<GameObject> Rocks { get; } = new(1);
    }

    public List<Row> Rows { get; } = new(2);
    /// <summary>The piece's length along its straight path.</summary>
    public float Length { get; set; }
    /// <summary>Half widths of a pillar's and a rock's colliders, and the heights they span (from their meshes).</summary>
    public float PillarHalfWidth { get; set; }
    public float RockHalfWidth { get; set; }
    public float PillarBottom { get; set; }
    public float PillarTop { get; set; }
    public float RockBottom { get; set; }
    public float RockTop { get; set; }
    public bool IsLaid { get; private set; }

    /// <summary>How wide the clear lane is, in basket offsets: the basket may be this far off its middle either way, halved.</summary>
    public const float Corridor = 1.6f;
    /// <summary>How far out a lane's middle may be drawn: its far side stays inside the basket's reach.</summary>
    public const float LaneLimit = 4.2f;
    /// <summary>The share of the time between two rows a full lean may need to reach the next lane: the rest is for seeing it.</summary>
    public const float SteeringShare = 0.5f;
    /// <summary>How much neighbouring hazards' reaches overlap, so no line slips between them.</summary>
    public const float Overlap = 0.25f;

    public static BalloonHazards? On(TrackPiece? piece) => piece?.FindAttachment<BalloonHazards>();

    /// <summary>The lane of the last row (0 before the piece is laid).</summary>
    public float ExitLane => Rows.Count > 0 && IsLaid ? Rows[^1].Lane : 0f;

    /// <summary>The farthest sideways a full lean can take the basket over a distance flown at the ride's top speed.</summary>
    public static float Reach(float distance, float topSpeed) =>
        RunnerBalloon.BalloonMaxSideSpeed * distance / MathF.Max(1f, topSpeed) * SteeringShare;

    /// <summary>
    /// Lays the rows after <paramref name="previous"/>: from its last lane, or from the middle when it has
    /// none (the entrance holds the basket to the middle until its end).
    /// </summary>
    public void Lay(TrackPiece? previous, PlayerRunner? runner)
    {
        var before = On(previous);
        float lane = 0f, lastZ = 0f;
        if (before != null && before.IsLaid && before.Rows.Count > 0)
        {
            lane = before.ExitLane;
            lastZ = before.Rows[^1].Z - before.Length;
        }
        float top = runner?.Profile?.BalloonMaxSpeed ?? 15f;
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            lane = NextLane(lane, Reach(row.Z - lastZ, top), runner);
            row.Lane = lane;
            Place(row, runner);
            lastZ = row.Z;
        }
        IsLaid = true;
    }

    private static float Draw(PlayerRunner? runner) => runner != null ? runner.Balloon.BalloonRideDraws.Next(runner.scene.Random) : 0.5f;

    /// <summary>A lane at least a lane's width from the last one and within reach of it, inside the limits.</summary>
    public static float NextLane(float last, float reach, PlayerRunner? runner)
    {
        float least = MathF.Min(Corridor, reach);
        float shift = least + Draw(runner) * (reach - least);
        float side = Draw(runner) < 0.5f ? -1f : 1f;
        float lane = last + side * shift;
        if (MathF.Abs(lane) > LaneLimit) lane = last - side * shift;
        return Math.Clamp(lane, -LaneLimit, LaneLimit);
    }

    /// <summary>Walls off both sides of the row's lane out to the basket's reach; the first hazard beside the lane is a pillar.</summary>
    private void Place(Row row, PlayerRunner? runner)
    {
        for (int i = 0; i < row.Pillars.Count; i++) row.Pillars[i].SetActive(false);
        for (int i = 0; i < row.Rocks.Count; i++) row.Rocks[i].SetActive(false);
        float basket = BalloonProp.BlockingHalfWidth(PillarBottom, PillarTop);
        float envelope = BalloonProp.BlockingHalfWidth(RockBottom, RockTop);
        int pillars = 0, rocks = 0;
        for (int s = 0; s < 2; s++)
        {
            float dir = s == 0 ? 1f : -1f;
            // Offsets from here outward must meet something.
            float edge = row.Lane + dir * Corridor * 0.5f;
            bool first = true;
            while (dir * edge < RunnerBalloon.BalloonMaxOffset)
            {
                bool rock = !first && rocks < row.Rocks.Count && (pillars >= row.Pillars.Count || Draw(runner) < 0.5f);
                if (!rock && pillars >= row.Pillars.Count) break;
                float reach = rock ? envelope : basket, half = rock ? RockHalfWidth : PillarHalfWidth;
                float x = edge + dir * (reach + half);
                var go = rock ? row.Rocks[rocks++] : row.Pillars[pillars++];
                go.Transform.localPosition = new Vector3(x, 0f, row.Z);
                go.SetActive(true);
                edge = x + dir * (half + reach - Overlap);
                first = false;
            }
        }
    }

    /// <summary>No hazards until the piece is laid again.</summary>
    public void Clear()
    {
        IsLaid = false;
        for (int r = 0; r < Rows.Count; r++)
        {
            for (int i = 0; i < Rows[r].Pillars.Count; i++) Rows[r].Pillars[i].SetActive(false);
            for (int i = 0; i < Rows[r].Rocks.Count; i++) Rows[r].Rocks[i].SetActive(false);
        }
    }

    public void OnSpawned() => Clear();
    public void OnDespawned() { }
}
