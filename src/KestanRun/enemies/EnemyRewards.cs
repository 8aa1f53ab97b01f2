using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// What a defeated enemy leaves: a gem or a mega coin that flies to the runner at 30 units a second
/// until the runner takes it. A few fly at once; each is a bonus item from the items' pool.
/// </summary>
public sealed class EnemyRewards : Component
{
    private RunContext run = null!;

    public const float FlySpeed = 30f;
    private const int MaxFlying = 8;
    private readonly BonusItem?[] flying = new BonusItem?[MaxFlying];
    private readonly bool[] seenActive = new bool[MaxFlying];

    protected override void Awake() { run = RunContext.Of(this); run.EnemyRewards = this; }
    protected override void OnDestroy() { if (run.EnemyRewards == this) run.EnemyRewards = null; }
    protected override FrameHooks Hooks => FrameHooks.Update;

    /// <summary>A reward at an enemy's place: a gem with the gem chance, else a mega coin with the coin chance (none in the tutorial).</summary>
    public static void Drop(RunContext run, GameRandom random, Vector3 at, float gemChance, float coinChance)
    {
        var c = run.Controller;
        if (c != null && c.IsTutorialMode) return;
        float r = random.value;
        var kind = r < gemChance ? BonusItemType.Gem : r < coinChance ? BonusItemType.MegaCoin : (BonusItemType?)null;
        if (kind == null) return;
        run.EnemyRewards?.Launch(kind.Value, at + Vector3.UnitY);
    }

    private void Launch(BonusItemType kind, Vector3 at)
    {
        var runner = run.Player;
        var piece = runner?.OnTrackPiece?.NextTrackPiece?.NextTrackPiece ?? runner?.OnTrackPiece;
        int slot = Array.IndexOf(flying, null);
        if (piece == null || slot < 0 || piece.BonusItems.Count >= TrackPiece.MaxItemsPerPiece) return;
        var item = BonusItem.Create(scene, kind, at, Quaternion.Identity, null);
        if (item == null) return;
        item.Owner = piece;
        piece.BonusItems.Add(item);
        flying[slot] = item;
        seenActive[slot] = false;
    }

    protected override void Update()
    {
        var runner = run.Player;
        for (int i = 0; i < MaxFlying; i++)
        {
            var item = flying[i];
            if (item == null) continue;
            bool active = item.gameObject.activeInHierarchy;
            if (active) seenActive[i] = true;
            // Taken, or gone back to its pool with its piece: it stays where it is.
            if ((!active && seenActive[i]) || item.HasBeenCollected || runner == null || !ObjectPool.IsSpawned(item.gameObject)) { flying[i] = null; continue; }
            var target = runner.transform.position + Vector3.UnitY * 0.6f;
            var t = item.transform;
            t.position = MathUtil.MoveTowards(t.position, target, FlySpeed * Time.deltaTime);
            if (Vector3.DistanceSquared(t.position, target) < 1e-4f) flying[i] = null;
        }
    }

    /// <summary>Rewards still on their way.</summary>
    public int FlyingCount { get { int n = 0; for (int i = 0; i < MaxFlying; i++) if (flying[i] != null) n++; return n; } }
}
