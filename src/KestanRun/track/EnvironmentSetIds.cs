namespace KestanRun.Track;

/// <summary>Environment set ids: which set a piece, a catalog or a run belongs to.</summary>
public static class EnvironmentSetIds
{
    public const int None = -1;
    public const int Vavav = 0;
    public const int Glimmerfen = 1;
    public const int VoruDovora = 2;
    public const int Quarryline = 3;
    public const int Spirehold = 4;
    /// <summary>How many playable sets there are (ids 0 up to this).</summary>
    public const int Count = 5;
    public const int TransitionTunnel = 10;
}

/// <summary>Environment ids within a set.</summary>
public static class EnvironmentIds
{
    public const int Main = 0;
    /// <summary>The first sub-environment; the forest in Vavav.</summary>
    public const int SubEnvironment1 = 1;
    /// <summary>The second sub-environment; the mine in Vavav.</summary>
    public const int SubEnvironment2 = 2;
    public const int Balloon = 9;

    public const int VavavForest = SubEnvironment1;
    public const int VavavMine = SubEnvironment2;
}
