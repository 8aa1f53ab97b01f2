namespace KestanRun.Track;

/// <summary>
/// The tuning record of an environment set. This holds the lengths the track builder spaces
/// environments with; the rest of the record (materials, sky, music, sounds) comes with the sets.
/// </summary>
public sealed class EnvironmentSetData
{
    public int SetId { get; set; } = -1;
    public string SetCode { get; set; } = "";
    public float Env0MinLength { get; set; } = 200f;
    public float Env0MaxLength { get; set; } = 350f;
    public float Env1MinLength { get; set; } = 250f;
    public float Env1MaxLength { get; set; } = 350f;
    public float Env2MinLength { get; set; } = 120f;
    public float Env2MaxLength { get; set; } = 220f;
    public float BalloonMinLength { get; set; } = 10000f;
    public float Env9MinLength => BalloonMinLength;
    public float TunnelBufferDistance => MathF.Max(50f, MathF.Max(Env0MaxLength, MathF.Max(Env1MaxLength, Env2MaxLength))) + 50f;
    /// <summary>Track from the environment-set junction to the tunnel when the way leads to set 1, 2, 3 or 4.</summary>
    public float DistanceToGF { get; set; } = 1000f;
    public float DistanceToDF { get; set; } = 1000f;
    public float DistanceToQL { get; set; } = 1000f;
    public float DistanceToSH { get; set; } = 1000f;
    /// <summary>The set's display name (a localisation key until texts are looked up).</summary>
    public string Title { get; set; } = "";
    public string FailPostBalloonPiece { get; set; } = "";
    public int NumberOfPostBallonFailPieces { get; set; } = 4;

    /// <summary>
    /// The base set has a catalog but no data file: its stretches use the record's defaults, with a
    /// balloon ride of about twenty seconds (the record's default would keep the basket up for minutes).
    /// </summary>
    public static readonly EnvironmentSetData BaseSetDefaults = new() { SetId = 0, SetCode = "", BalloonMinLength = 240f };

    /// <summary>
    /// The four themed sets that ship with the game. The way from a sign to the tunnel is 600 units:
    /// about 40 s at the top speed, long enough to read as a journey and short enough that the promise
    /// of the sign is kept within a run a player survives.
    /// </summary>
    public static IReadOnlyList<EnvironmentSetData> BuiltIn { get; } = new[]
    {
        Themed(1, "gf", "Glimmerfen"),
        Themed(2, "df", "Voru Dovora"),
        Themed(3, "ql", "Quarryline"),
        Themed(4, "sh", "Spirehold"),
    };

    private static EnvironmentSetData Themed(int id, string code, string title) => new()
    {
        SetId = id, SetCode = code, Title = title, DistanceToGF = 600f, DistanceToDF = 600f, DistanceToQL = 600f, DistanceToSH = 600f,
        // A ride of about twenty seconds, as in the base set.
        BalloonMinLength = 240f,
    };
}
