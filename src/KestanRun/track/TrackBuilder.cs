namespace KestanRun;

public partial class TrackBuilder : KestanRun.Engine.Component
{
}
