// Stand-in for the controller's power hook until the powers land; replaced on merge.
namespace KestanRun;

public partial class MyGameController
{
    public void UsePower() { }
}
