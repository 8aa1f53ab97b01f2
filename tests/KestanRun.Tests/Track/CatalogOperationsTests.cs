/*
 * Checks the track builder's catalog of piece types: filling it, deleting and re-adding a set,
 * looking types up and drawing a prefab name from a definition's variations. Most tests start from
 * PopulatedBuilder, change the catalog, and call AssertBuffersMatchCatalog to see that the two
 * arrays derived from it have kept up. Some remove entries from PieceTypes directly, which leaves
 * those arrays stale until a builder method rebuilds them. The later tests work on bare
 * definitions and the shared random source.
 */
using KestanRun.Engine;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>Building, replacing and looking up the catalog, and the settings that shape it.</summary>
[Collection(CatalogTestSupport.Collection)]
public class CatalogOperationsTests
{
    // The draws a scene would hand the catalog.
    private readonly GameRandom GameRandom = new();

    /// <summary>
    /// Four tunnel and four balloon types, in the order the catalog must hold them. They are
    /// compared as a sequence, so reordering this array changes what the tests demand.
    /// </summary>
    private static readonly PieceType[] TunnelAndBalloonOrder =
    {
        PieceType.kTPTransitionTunnelEntrance, PieceType.kTPTransitionTunnelExit,
        PieceType.kTPTransitionTunnelMiddle, PieceType.kTPTransitionTunnelMiddle2,
        PieceType.kTPBalloonEntrance, PieceType.kTPBalloonExit,
        PieceType.kTPBalloonStraight, PieceType.kTPBalloonStraightShort,
    };

    /// <summary>
    /// Read from the table itself, so the expected types and their order follow any change to its
    /// rows.
    /// </summary>
    private static List<PieceType> VavavTypes() => TrackPieceCatalogs.Vavav.Rows.Select(r => r.TrackType).ToList();

    /// <summary>
    /// The rule a rebuild must restore: the candidate buffer has one empty slot per catalog entry,
    /// and the lookup array has 290 slots indexed by piece type.
    /// </summary>
    private static void AssertBuffersMatchCatalog(TrackBuilder b)
    {
        Assert.Equal(b.PieceTypes.Count, b.AvailablePieceTypes.Length);
        Assert.All(b.AvailablePieceTypes, Assert.Null);
        Assert.Equal(290, b.PieceTypesLookupArray.Count);
        for (int i = 0; i < 290; i++)
        {
            // A type missing from the catalog leaves inCatalog null, so the next check covers both
            // cases: the very same definition where there is one, and null where there is none.
            b.PieceTypes.TryGetValue((PieceType)i, out var inCatalog);
            Assert.Same(inCatalog, b.PieceTypesLookupArray[i]);
        }
    }

    [Fact]
    public void Populate_adds_tunnel_then_balloon_then_the_builders_set_in_table_order()
    {
        var b = PopulatedBuilder();
        Assert.Equal(TunnelAndBalloonOrder.Concat(VavavTypes()), b.GetPieceTypesKeys());
        AssertBuffersMatchCatalog(b);
    }

    /// <summary>
    /// The builder's own set gives 48 types, and the tunnel and balloon groups add 4 each: 48 + 4 +
    /// 4 = 56, 52 with one switch off, and 48 with both off.
    /// </summary>
    [Theory]
    [InlineData(true, true, 56)]
    [InlineData(false, true, 52)]
    [InlineData(true, false, 52)]
    [InlineData(false, false, 48)]
    public void Tunnel_and_balloon_follow_their_switches(bool transitions, bool balloon, int count)
    {
        var b = PopulatedBuilder($"allow-environment-set-transition={transitions}", $"balloon-enabled={balloon}");
        Assert.Equal(count, b.PieceTypes.Count);
        Assert.Equal(transitions, b.PieceTypes.Values.Any(d => d.IsTransitionTunnel));
        Assert.Equal(balloon, b.PieceTypes.Values.Any(d => d.IsBalloon || d.Environment == EnvironmentIds.Balloon));
        AssertBuffersMatchCatalog(b);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Tunnel_entrance_and_balloon_take_the_current_set_when_added(int startingSet)
    {
        // With 3 as the starting set, the tunnel entrance and the balloon pieces take 3, while the
        // exit keeps -1, the middle keeps its fixed tunnel set and the Vavav rows keep 0. The case
        // with 0 alone couldn't tell a copied set from a default.
        var b = PopulatedBuilder($"starting-envset={startingSet}");
        Assert.Equal(startingSet, b.CurrentEnvironmentSetId);
        Assert.Equal(startingSet, Def(b, PieceType.kTPTransitionTunnelEntrance).EnvironmentSet);
        Assert.All(b.PieceTypes.Values.Where(d => d.IsBalloon), d => Assert.Equal(startingSet, d.EnvironmentSet));
        Assert.Equal(-1, Def(b, PieceType.kTPTransitionTunnelExit).EnvironmentSet);
        Assert.Equal(TrackBuilder.TunnelTransitionEnvironmentSetId, Def(b, PieceType.kTPTransitionTunnelMiddle).EnvironmentSet);
        Assert.All(VavavTypes(), t => Assert.Equal(0, Def(b, t).EnvironmentSet));
    }

    [Fact]
    public void Deleting_a_set_and_populating_it_again_gives_fresh_definitions_in_the_same_order()
    {
        var b = PopulatedBuilder();
        var keysBefore = b.GetPieceTypesKeys();
        var straightBefore = Def(b, PieceType.kTPStraight);
        var tunnelBefore = Def(b, PieceType.kTPTransitionTunnelEntrance);

        b.DeletePieceTypes(VavavTypes());
        Assert.Equal(TunnelAndBalloonOrder, b.GetPieceTypesKeys());
        Assert.Null(b.GetTypesFromTrackType(PieceType.kTPStraight));
        AssertBuffersMatchCatalog(b);

        // Populating appends the set after the tunnel and balloon entries that stayed, which is
        // why the original order comes back. The set's definitions are new objects, while the
        // tunnel entrance is still the old one.
        b.PopulateEnvironmentSetPieces(EnvironmentSetIds.Vavav);
        Assert.Equal(keysBefore, b.GetPieceTypesKeys());
        Assert.NotSame(straightBefore, Def(b, PieceType.kTPStraight));
        Assert.Same(tunnelBefore, Def(b, PieceType.kTPTransitionTunnelEntrance));
        AssertBuffersMatchCatalog(b);
    }

    [Fact]
    public void Delete_keeps_the_order_of_the_rest_and_ignores_absent_types()
    {
        var b = PopulatedBuilder();
        var expected = b.GetPieceTypesKeys();
        // kTPFastTurnLeft and kTPMaxx aren't in the catalog, so deleting them must neither throw
        // nor disturb the rest.
        var gone = new[] { PieceType.kTPBalloonExit, PieceType.kTPBridge, PieceType.kTPFastTurnLeft, PieceType.kTPMaxx };
        expected.RemoveAll(gone.Contains);

        b.DeletePieceTypes(gone);

        Assert.Equal(expected, b.GetPieceTypesKeys());
        AssertBuffersMatchCatalog(b);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(10)]
    public void Populating_an_unknown_set_adds_nothing_but_still_resizes(int envset)
    {
        var b = PopulatedBuilder();
        // Removing an entry directly leaves both arrays out of step with the catalog. They can
        // match again below only if the call rebuilds them even though it finds no set to add.
        b.PieceTypes.Remove(PieceType.kTPStraight);
        int count = b.PieceTypes.Count;

        b.PopulateEnvironmentSetPieces(envset);

        Assert.Equal(count, b.PieceTypes.Count);
        AssertBuffersMatchCatalog(b);
    }

    [Fact]
    public void Adding_a_set_that_is_already_in_the_catalog_is_refused()
    {
        var b = PopulatedBuilder();
        // A set has to be deleted before it is populated again; adding it twice throws and doesn't
        // overwrite the entries.
        Assert.Throws<ArgumentException>(() => b.PopulateEnvironmentSetPieces(EnvironmentSetIds.Vavav));
    }

    [Fact]
    public void Transition_exit_fixup_resizes_only_the_candidate_buffer()
    {
        var b = PopulatedBuilder();
        // Kept to compare by reference: the fixup must leave this same array in place, while the
        // candidate buffer shrinks to the reduced catalog.
        var lookup = b.PieceTypesLookupArray;
        b.PieceTypes.Remove(PieceType.kTPStraight);
        b.PieceTypes.Remove(PieceType.kTPBridge);

        b.FixupForTransitionExit();

        Assert.Equal(b.PieceTypes.Count, b.AvailablePieceTypes.Length);
        Assert.Same(lookup, b.PieceTypesLookupArray);
    }

    /// <summary>
    /// 290 is one past the last lookup slot and -1 lies before the first. Both must give null, as
    /// absent types do, and not an index error.
    /// </summary>
    [Theory]
    [InlineData(PieceType.kTPForestStumble, true)]
    [InlineData(PieceType.kTPBalloonStraight, true)]
    [InlineData(PieceType.kTPFastTurnLeft, false)]
    [InlineData(PieceType.kTPMaxx, false)]
    [InlineData((PieceType)290, false)]
    [InlineData((PieceType)(-1), false)]
    public void Lookup_finds_catalog_types_only(PieceType type, bool present)
    {
        var b = PopulatedBuilder();
        var d = b.GetTypesFromTrackType(type);
        if (present) Assert.Same(b.PieceTypes[type], d);
        else Assert.Null(d);
    }

    [Fact]
    public void Keys_are_a_copy()
    {
        var b = PopulatedBuilder();
        var keys = b.GetPieceTypesKeys();
        // Emptying the returned list must leave the catalog's 56 entries alone, so callers may
        // change the list they get.
        keys.Clear();
        Assert.Equal(56, b.PieceTypes.Count);
        Assert.Equal(56, b.GetPieceTypesKeys().Count);
    }

    [Fact]
    public void Prefab_name_is_none_without_a_definition_or_variations()
    {
        Assert.Null(TrackBuilder.GetPrefabNameFromTrackTypeDef(null, GameRandom));
        Assert.Null(TrackBuilder.GetPrefabNameFromTrackTypeDef(new TrackPieceTypeDefinition { TrackType = PieceType.kTPStraight }, GameRandom));
    }

    [Fact]
    public void Prefab_name_is_the_drawn_variation_and_is_remembered()
    {
        var d = new TrackPieceTypeDefinition();
        foreach (var n in new[] { "a", "b", "c", "d" }) d.AddVariation(n, 0f);
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 200; seed++)
        {
            // Seeding twice with the same value makes the draw predictable: the first Range(0, 4)
            // gives the expected index, and after reseeding the method must reach the same one
            // with its own first draw.
            GameRandom.InitState(seed);
            int expected = GameRandom.Range(0, 4);
            GameRandom.InitState(seed);
            var name = TrackBuilder.GetPrefabNameFromTrackTypeDef(d, GameRandom);
            Assert.Equal(expected, d.LastChosenVariation);
            Assert.Equal(d.Variations.GetAt(expected).Key, name);
            seen.Add(name!);
        }
        // Over the 200 seeds each of the four names must turn up, so no variation is out of reach.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_single_variation_is_used_without_drawing()
    {
        // Starts at 3 so that the later check for 0 shows the index was really written. The
        // unchanged random state shows that no draw was spent, which would have shifted the draws
        // that follow.
        var d = new TrackPieceTypeDefinition { LastChosenVariation = 3 };
        d.AddVariation("only_a", 0f);
        var before = GameRandom.State;
        Assert.Equal(0, d.GetVariation(5, out var name, GameRandom));
        Assert.Equal("only_a", name);
        Assert.Equal("only_a", TrackBuilder.GetPrefabNameFromTrackTypeDef(d, GameRandom));
        Assert.Equal(0, d.LastChosenVariation);
        Assert.Equal(before, GameRandom.State);
    }

    /// <summary>
    /// A frequency above zero is stored as given and leaves the others alone, so a sum may exceed
    /// 1. Zero or less resets the whole list to equal shares: "a:0.6 b:0" gives 1/2 each. In "a:0
    /// b:0 c:0.7", a gets 1, then a and b get 0.5, and c keeps 0.7. Adding a name again changes its
    /// value in place, and even 1E-45 counts as above zero.
    /// </summary>
    [Theory]
    // additions as name:frequency, then the frequencies expected in order
    [InlineData("a:0", new[] { 1f })]
    [InlineData("a:0 b:0 c:0", new[] { 1f / 3, 1f / 3, 1f / 3 })]
    [InlineData("a:0 b:0 c:0.7", new[] { 0.5f, 0.5f, 0.7f })]
    [InlineData("a:0.65 b:0.45", new[] { 0.65f, 0.45f })]
    [InlineData("a:0.6 b:0", new[] { 0.5f, 0.5f })]
    [InlineData("a:0 b:0 a:0.9", new[] { 0.9f, 0.5f })]
    [InlineData("a:0.2 b:-1", new[] { 0.5f, 0.5f })]
    [InlineData("a:1E-45", new[] { 1E-45f })]
    public void Variation_frequencies_follow_the_adding_rule(string additions, float[] expected)
    {
        var d = new TrackPieceTypeDefinition();
        foreach (var pair in additions.Split(' '))
        {
            var parts = pair.Split(':');
            // Parsed with the invariant culture, so "0.7" reads the same on a machine that uses a
            // decimal comma.
            d.AddVariation(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, d.Variations.Values);
    }

    [Fact]
    public void A_fresh_definition_has_the_documented_defaults()
    {
        var d = new TrackPieceTypeDefinition();
        Assert.Equal(PieceType.kTPMaxx, d.TrackType);
        Assert.Equal(0, d.EnvironmentSet);
        Assert.Equal(0, d.Environment);
        Assert.Equal(TrackPieceTypeCategory.kTrackPieceMaxx, d.TrackCategory);
        // The abbreviation is the failure message, so a flag that starts out true is named.
        Assert.All(Flags, f => Assert.False(f.Get(d), f.Abbreviation));
        Assert.Equal(PieceType.kTPStraightFlat, d.AfterJunctionPiece);
        Assert.Equal(PieceType.kTPBalloonEntrance, d.AlternateAfterJunctionPiece);
        // These two start true, unlike the entries in Flags, so a new definition is allowed in
        // both situations unless it says otherwise.
        Assert.True(d.AllowInRegularRotation);
        Assert.True(d.AllowWhenFastTravelling);
        Assert.Equal(PieceType.kTPMaxx, d.CompoundPieceMiddleType);
        Assert.Equal(PieceType.kTPMaxx, d.CompoundPieceEndType);
        Assert.Equal(1, d.CompoundPieceMinMiddleCount);
        Assert.Equal(1, d.CompoundPieceMaxMiddleCount);
        Assert.Equal(0, d.DifficultyLevel);
        Assert.Equal(1f, d.SelectionOdds);
        Assert.Empty(d.PrePieces);
        Assert.Empty(d.PostPieces);
        Assert.Empty(d.Variations);
        Assert.Equal(0, d.LastChosenVariation);
    }
}
