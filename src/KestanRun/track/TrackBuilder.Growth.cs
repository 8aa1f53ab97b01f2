namespace KestanRun.Track;

public partial class TrackBuilder
{
    private TrackGrower? grower;
    /// <summary>What lays the track ahead of the runner.</summary>
    public TrackGrower Grower => grower ??= new TrackGrower(this);

    /// <summary>The runner is on <paramref name="runnerPiece"/> and wants track to stand <paramref name="distanceAhead"/> past it.</summary>
    public void GrowTrackAhead(TrackPiece runnerPiece, float distanceAhead) => Grower.GrowTrackAhead(runnerPiece, distanceAhead);
}
