namespace KestanRun.Track;

/// <summary>
/// The tuning record of an environment set. This holds the lengths the track builder spaces
/// environments with; the rest of the record (materials, sky, music, sounds) comes with the sets.
/// </summary>
public sealed class EnvironmentSetData
{
    public int SetId = -1;
    public string SetCode = "";
    public float Env0MinLength = 200f, Env0MaxLength = 350f;
    public float Env1MinLength = 250f, Env1MaxLength = 350f;
    public float Env2MinLength = 120f, Env2MaxLength = 220f;
    public float BalloonMinLength = 10000f;
    public float Env9MinLength => BalloonMinLength;
    public float TunnelBufferDistance => MathF.Max(50f, MathF.Max(Env0MaxLength, MathF.Max(Env1MaxLength, Env2MaxLength))) + 50f;
    public string FailPostBalloonPiece = "";
    public int NumberOfPostBallonFailPieces = 4;

    /// <summary>
    /// The base set has a catalog but no data file: its stretches use the record's defaults, with a
    /// balloon ride of about twenty seconds (the record's default would keep the basket up for minutes).
    /// </summary>
    public static readonly EnvironmentSetData BaseSetDefaults = new() { SetId = 0, SetCode = "", BalloonMinLength = 240f };
}
