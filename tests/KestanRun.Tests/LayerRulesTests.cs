using System.Reflection;
using System.Text.RegularExpressions;
using NetArchTest.Rules;

namespace KestanRun.Tests;

/// <summary>
/// Which way the code may depend: the engine knows no game and no head, the game knows no head, and
/// inside the game a lower folder never reaches a higher one. README.md's layout section names the
/// same rules. A rule's known exceptions are the types that break it today; the test fails on a new
/// one and on an exception that is no longer needed, so the list only shrinks.
/// </summary>
public class LayerRulesTests
{
    private static readonly Assembly EngineAssembly = typeof(KestanRun.Engine.Scene).Assembly;
    private static readonly Assembly GameAssembly = typeof(KestanRun.Flow.RunContext).Assembly;
    private static readonly Assembly HeadAssembly = typeof(KestanRun.Desktop.Head).Assembly;

    private const string Cameras = "KestanRun.Cameras", Config = "KestanRun.Config", Content = "KestanRun.Content",
        ContentCharacter = "KestanRun.Content.Character", ContentSound = "KestanRun.Content.Sound", ContentTrack = "KestanRun.Content.Track",
        Enemies = "KestanRun.Enemies", Flow = "KestanRun.Flow", Input = "KestanRun.Input",
        Profile = "KestanRun.Profile", Runner = "KestanRun.Runner", Services = "KestanRun.Services", ServicesAudio = "KestanRun.Services.Audio",
        Tools = "KestanRun.Tools", Track = "KestanRun.Track", TrackCatalog = "KestanRun.Track.Catalog",
        TrackSegments = "KestanRun.Track.Segments", UI = "KestanRun.UI";

    private static readonly string[] GameNamespaces =
    {
        Cameras, Config, Content, ContentCharacter, ContentSound, ContentTrack, Enemies, Flow, Input, Profile, Runner,
        Services, ServicesAudio, Tools, Track, TrackCatalog, TrackSegments, UI,
    };

    private static string[] NamespacesOf(Assembly assembly) =>
        assembly.GetTypes().Select(t => t.Namespace).OfType<string>().Distinct().ToArray();

    private static string[] AllBut(params string[] allowed) => GameNamespaces.Except(allowed).ToArray();

    /// <summary>One rule: types of <paramref name="from"/> never use any of <paramref name="forbidden"/>.</summary>
    public sealed record Rule(string Name, Assembly Assembly, string[] From, string[] Forbidden, string[] KnownExceptions)
    {
        public override string ToString() => Name;
    }

    public static readonly Rule[] Rules =
    {
        new("the engine uses neither the game nor the head", EngineAssembly,
            NamespacesOf(EngineAssembly), GameNamespaces.Append("KestanRun.Desktop").Append("Raylib_cs").ToArray(), Array.Empty<string>()),
        new("the game never uses the head nor the window library", GameAssembly,
            GameNamespaces, new[] { "KestanRun.Desktop", "Raylib_cs" }, Array.Empty<string>()),
        // the screens sit on top: only the controller that opens them and the tools that drive them see them
        new("only flow and tools use ui", GameAssembly,
            AllBut(Flow, Tools, UI), new[] { UI }, Array.Empty<string>()),
        // the autopilot, viewer and recordings are built on the game, never the other way round
        new("only flow uses tools", GameAssembly,
            AllBut(Flow, Tools), new[] { Tools }, Array.Empty<string>()),
        new("config uses no other part of the game", GameAssembly,
            new[] { Config }, AllBut(Config), Array.Empty<string>()),
        // audio, localisation and the console serve the game; they reach it only through the run context
        new("services use only config and flow", GameAssembly,
            new[] { Services, ServicesAudio }, AllBut(Services, ServicesAudio, Config, Flow), Array.Empty<string>()),
        // the save, stats and store are data about the player; the run tells them what happened through
        // its events. Known exceptions: the consumables act on the runner, and the profile and the
        // objective counters read the runner, its powers and the track directly.
        new("profile never uses the runner, the track or anything above them", GameAssembly,
            new[] { Profile }, AllBut(Profile, Config, Services, Flow),
            new[]
            {
                "KestanRun.Profile.ExtraMultiplierConsumable",  // -> Runner.PlayerRunner
                "KestanRun.Profile.HeadStartConsumable",        // -> Runner.PlayerRunner
                "KestanRun.Profile.PlayerProfile",          // -> Runner.BasePower, PlayerRunner, PowerStore; Track.EnvironmentSetManager, TrackBuilder
                "KestanRun.Profile.NoStumbleConsumable",        // -> Runner.PlayerRunner
                "KestanRun.Profile.ObjectiveCounter",           // -> Runner.PlayerRunner, OnTrackPieceChangedHandler, PowerType; Track.BonusItemType, TrackPiece
                "KestanRun.Profile.ObjectivesDataUpdater",      // -> Runner.PlayerRunner
                "KestanRun.Profile.PlayerStats",                // -> Runner.BasePower, PlayerRunner, PowerStore
                "KestanRun.Profile.PlayerPurchases",            // -> Runner.PowerStore (buying a power)
                "KestanRun.Profile.StoreLists",                 // -> Runner.BasePower, PlayerRunner, PowerStore
                "KestanRun.Profile.ThirdEyeConsumable",         // -> Track.BonusItem
            }),
        // the piece tables are plain data about pieces
        new("the track catalog uses nothing in the game but the track", GameAssembly,
            new[] { TrackCatalog }, AllBut(TrackCatalog, Track), Array.Empty<string>()),
        // the track is laid from the seed, never from what the player presses or sees
        new("the track uses neither input nor ui nor tools", GameAssembly,
            new[] { Track, TrackCatalog, TrackSegments }, new[] { Input, UI, Tools }, Array.Empty<string>()),
        new("content uses neither input nor ui nor tools", GameAssembly,
            new[] { Content, ContentCharacter, ContentSound, ContentTrack }, new[] { Input, UI, Tools }, Array.Empty<string>()),
    };

    public static TheoryData<Rule> AllRules()
    {
        var data = new TheoryData<Rule>();
        foreach (var r in Rules)
            data.Add(r);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllRules))]
    public void Rule_holds_apart_from_its_known_exceptions(Rule rule)
    {
        var offenders = Offenders(rule.Assembly, rule.From, rule.Forbidden);
        var known = new SortedSet<string>(rule.KnownExceptions);
        var added = offenders.Except(known).ToList();
        var gone = known.Except(offenders).ToList();
        Assert.True(added.Count == 0, $"{rule.Name}: broken by {string.Join(", ", added)}");
        Assert.True(gone.Count == 0, $"{rule.Name}: no longer broken by {string.Join(", ", gone)}; drop them from its known exceptions");
    }

    [Fact]
    public void Rules_cover_every_namespace_of_the_game()
    {
        var declared = GameAssembly.GetTypes().Select(t => t.Namespace).Where(n => n != null && n.StartsWith("KestanRun.", StringComparison.Ordinal))
            .Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(GameNamespaces.Order(StringComparer.Ordinal).ToArray(), declared);
    }

    [Fact]
    public void The_check_sees_a_use_that_is_there()
    {
        // the controller opens the screens, so flow must be seen to use ui
        Assert.Contains("KestanRun.Flow.GameController", Offenders(GameAssembly, new[] { Flow }, new[] { UI }));
        // a namespace is not taken for one whose name merely starts the same way
        Assert.DoesNotContain("KestanRun.Track.Catalog.TrackCatalog", Offenders(GameAssembly, new[] { TrackCatalog }, new[] { "KestanRun.Tra" }));
        Assert.NotEmpty(Offenders(HeadAssembly, NamespacesOf(HeadAssembly), new[] { "Raylib_cs" }));
    }

    /// <summary>
    /// The outermost types of exactly the namespaces <paramref name="from"/> that use a type of exactly one of
    /// <paramref name="forbidden"/>; nested and compiler-made types count for the type around them.
    /// </summary>
    private static SortedSet<string> Offenders(Assembly assembly, string[] from, string[] forbidden)
    {
        var result = Types.InAssembly(assembly)
            .That().ResideInNamespaceMatching(Exactly(from))
            .ShouldNot().HaveDependencyOnAny(forbidden)
            .GetResult();
        var offenders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in result.FailingTypes ?? Enumerable.Empty<IType>())
        {
            offenders.Add(Outermost(t.FullName));
        }
        return offenders;
    }

    private static string Exactly(string[] namespaces) => "^(" + string.Join("|", namespaces.Select(Regex.Escape)) + ")$";

    private static string Outermost(string fullName)
    {
        var cut = fullName.IndexOfAny(new[] { '/', '+' });
        return cut < 0 ? fullName : fullName[..cut];
    }
}
