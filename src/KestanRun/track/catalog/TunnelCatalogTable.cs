/*
 * Supplies the table text for entering, crossing and leaving the tunnel, parsed when the tunnel
 * catalog is constructed.
 */
namespace KestanRun.Track.Catalog;

/// <summary>The transition tunnel's rows. Column meanings are those of <see cref="TrackPieceCatalog"/>.</summary>
public static class TunnelCatalogTable
{
    /// <summary>
    /// The Set column differs by row: the entrance joins the current set, the exit uses -1 and the
    /// middles 10. The entrance's "×3" puts three middle pieces in its post list.
    /// </summary>
    public const string Text = """
        | Piece type | Set | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPTransitionTunnelEntrance` | current set | SS | Tt | 0 | 1 | pre BeforeTunnelTransitionEntrance; post TransitionTunnelMiddle ×3 | vell_tt_entrance_a |
        | `kTPTransitionTunnelExit` | -1 | SE | Tt | 0 | 1 | not in rotation; post AfterTunnelTransitionExit, StraightFlatIntro, StraightFlatIntro | vell_tt_exit_a |
        | `kTPTransitionTunnelMiddle` | 10 | N | Tt | 0 | 1 | – | vell_tt_slightleft_down_a |
        | `kTPTransitionTunnelMiddle2` | 10 | N | Tt | 0 | 1 | – | vell_tt_slightright_up_a |
        """;
}
