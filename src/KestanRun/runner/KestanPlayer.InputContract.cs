// Stand-in for the runner's actions until they land; replaced on merge.
namespace KestanRun;

public partial class KestanPlayer
{
    public float PreviousPlayerXOffset;
    public bool StumbleAfterDelay;

    public bool Jump(float withDelay) => false;
    public bool Slide(bool longSlide) => false;
    public void doTurnLeft() { }
    public void doTurnRight() { }
    public void Stumble(float delay, bool badTurn) { }
    public bool canIgnoreStumble() => false;
    public bool balloonFall() => false;
    public bool IsPlayingBalloonExitAnimation() => false;
}
