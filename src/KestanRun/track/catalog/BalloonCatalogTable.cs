namespace KestanRun.Track.Catalog;

/// <summary>
/// The balloon ride's rows: every one in environment 9 of whichever set is current when they are added.
/// </summary>
public static class BalloonCatalogTable
{
    public const string Text = """
        | Piece type | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|
        | `kTPBalloonEntrance` | ES | Ba | 9 | 0 | not in rotation | vell_bc_entrance_a |
        | `kTPBalloonExit` | EE | Ba | 0 | 1 | pre BalloonStraightShort ×2; post BalloonFall | vell_bc_exit_a |
        | `kTPBalloonStraight` | N | Ba CJ | 0 | 1 | after BalloonFall, alternate after BalloonStraightShort | vell_bc_balloon_straight_a |
        | `kTPBalloonStraightShort` | N | Ba | 0 | 1 | – | vell_bc_balloon_straight_short_a |
        """;
}
