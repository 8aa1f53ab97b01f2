using BenchmarkDotNet.Attributes;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;

namespace KestanRun.Bench;

/// <summary>
/// The save envelope at the size of a full profile (catalog slots, 100 objective records, lifetime stats
/// for every environment, a few characters): the canonical text with its hash, both files written through
/// flushed temporary files, and both read back and checked.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string dir = null!;
    private SaveFiles files = null!;
    private OrderedDictionary<string, object?> data = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), "kestan-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        files = new SaveFiles(dir);
        data = FullProfile();
        files.Write(data);
        Console.WriteLine($"// save file: {new FileInfo(files.MainPath).Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    private static List<object?> Ints(int n, Func<int, long> f) => Enumerable.Range(0, n).Select(i => (object?)f(i)).ToList();

    private static OrderedDictionary<string, object?> FullProfile()
    {
        var player = new OrderedDictionary<string, object?> { ["v"] = 1L, ["pid"] = 1L };
        foreach (var k in new[] { "bestScore", "bestCoinScore", "bestSpecialCurrencyScore", "bestDistanceScore", "lifetimePlays", "lifetimeCoins", "lifetimeSpecialCurrency", "lifetimeDistance", "coinCount", "specialCurrencyCount", "activePlayerCharacter", "abilitiesUsed" })
            player[k] = 123456L;
        player["gameCenterNeedsUpdate"] = true;
        player["artifactLevels"] = Ints(40, i => i % 6);
        player["objectives"] = Ints(100, i => 1000 + i);
        player["powersPurchased"] = Ints(12, i => i);
        player["consumablesPurchasedQuantity"] = Ints(20, i => i * 3);
        var lifetime = new OrderedDictionary<string, object?>();
        for (int env = 0; env < 10; env++)
        {
            var m = new OrderedDictionary<string, object?>();
            for (int t = 0; t < 25; t++) m["ObjectiveType" + t] = (long)(env * 1000 + t);
            lifetime[env.ToString()] = m;
        }
        player["LifetimeStats"] = lifetime;
        player["objectivesActiveData"] = Enumerable.Range(0, 100).Select(i => (object?)new OrderedDictionary<string, object?>
        {
            ["v"] = 1L, ["PID"] = (long)(2000 + i), ["type"] = "CollectCoins", ["target"] = 500L, ["progress"] = 12.5, ["env"] = -1L, ["single"] = false, ["desc"] = "Collect coins in one run",
        }).ToList();
        var characters = Enumerable.Range(0, 6).Select(i => (object?)new OrderedDictionary<string, object?>
        {
            ["v"] = 1L, ["displayname"] = "Runner " + i, ["cid"] = (long)i, ["gear"] = Ints(4, g => g == 0 ? 0 : -1), ["u"] = i == 0, ["uc"] = 1200L, ["ct"] = "Coin", ["pvi"] = (long)i, ["art"] = Ints(3, _ => -1), ["pid"] = 2L,
        }).ToList();
        return new OrderedDictionary<string, object?>
        {
            ["version"] = 8L, ["Players"] = new List<object?> { player }, ["Characters"] = characters, ["Records"] = "[0,3,6]", ["ShowFriendMarkers"] = false,
        };
    }

    [Benchmark]
    public int EnvelopeText() => SaveLoad.EnvelopeText(data).Length;

    [Benchmark]
    public bool WriteBothFiles() => files.Write(data);

    [Benchmark]
    public bool ReadAndCheck() => files.Load(_ => true).Applied;
}

/// <summary>
/// The real profile: every catalog slot filled, 100 earned objectives, lifetime totals for every set, five
/// characters and ten buffs; its whole save (record built, written, hashed, both files) and its whole load
/// (both files read and checked, the record applied).
/// </summary>
[MemoryDiagnoser]
public class ProfileSaveBenchmarks
{
    private BenchProfile bench = null!;
    private PlayerProfile profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchProfile("kestan-bench-profile-", startFrame: false);
        profile = bench.Profile;
        var p = profile.Player;
        for (int i = 0; i < p.ArtifactLevels.Count; i++) p.ArtifactLevels[i] = i % 6;
        for (int i = 0; i < p.ConsumablesPurchasedQuantity.Count; i++) p.ConsumablesPurchasedQuantity[i] = 3 * i;
        p.ObjectivesEarned.AddRange(Enumerable.Range(1000, 100));
        p.LegendaryObjectivesEarned.AddRange(Enumerable.Range(1, 20));
        for (int env = 0; env < 5; env++)
        {
            p.LifetimeStats[env] = Enumerable.Range(0, ObjectiveTypes.LifetimeCount).Select(t => (float)(env * 1000 + t)).ToArray();
            p.LegendaryProgress[env] = env * 7;
        }
        for (int i = 0; i < 10; i++) p.Buffs.Add(new Buff { ItemID = i, UsesLeft = 5 });
        profile.Serialize();
        Console.WriteLine($"// profile save file: {new FileInfo(profile.Files.MainPath).Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public bool Serialize() => profile.Serialize();

    [Benchmark]
    public bool Deserialize() => profile.Deserialize();
}

/// <summary>
/// Counting one run event with three active objectives, every legendary objective and the daily
/// activities loaded; and the end-of-run pass over the objectives.
/// </summary>
[MemoryDiagnoser]
public class ObjectiveBenchmarks
{
    private BenchProfile bench = null!;
    private PlayerProfile profile = null!;
    private RunContext run = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchProfile("kestan-bench-objectives-", startFrame: true);
        profile = bench.Profile;
        run = RunContext.Of(profile);
        Console.WriteLine($"// active objective slots: {profile.Player.ObjectivesActive.Count(o => o != null)}");
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void CountOneCoin() => ObjectivesDataUpdater.Add(run, ObjectiveType.CollectCoins, 1);

    [Benchmark]
    public void CountDistance() => ObjectivesDataUpdater.Add(run, ObjectiveType.Distance, 2.5f);

    [Benchmark]
    public int EndOfRunPass()
    {
        profile.SettleObjectivesAfterRun();
        return profile.LastRunObjectivesCompleted.Count;
    }
}

/// <summary>A profile in a scene of its own over a throw-away persistent folder, configured as the game does.</summary>
internal sealed class BenchProfile : IDisposable
{
    private readonly string dir;
    private readonly Scene scene;
    public readonly PlayerProfile Profile;

    /// <param name="startFrame">Runs the profile's first frame too (its catalogs and objective slots).</param>
    public BenchProfile(string prefix, bool startFrame)
    {
        Log.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        PersistentData.SetOverride(dir);
        scene = new Scene();
        var go = new GameObject("GameProfile", scene);
        go.SetActive(false);
        Profile = go.AddComponent<PlayerProfile>();
        CharacterRoster.Configure(Profile);
        go.SetActive(true);
        if (startFrame) scene.StartPending();
    }

    public void Dispose()
    {
        scene.Dispose();
        PersistentData.SetOverride(null);
        try { Directory.Delete(dir, true); } catch { }
    }
}
