namespace KestanRun.Track;

public partial class TrackBuilder : KestanRun.Engine.Component
{
}
