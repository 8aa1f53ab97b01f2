using System.Numerics;
using KestanRun.Engine;
using KestanRun.Tests.Runner;

namespace KestanRun.Tests.UI;

/// <summary>The HUD names a pickup when it is collected, for a moment of game time.</summary>
public class PickupNoticeTests
{
    [Theory]
    [InlineData(BonusItemType.Vacuum, "Magnet!")]
    [InlineData(BonusItemType.Poof, "Poof!")]
    [InlineData(BonusItemType.Gem, "Gem!")]
    public void A_collected_pickup_is_named_on_the_hud_and_the_notice_goes_after_a_moment(BonusItemType kind, string text)
    {
        using var r = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 20).ToArray());
        r.Step(10);
        var hud = UIManagerPR.SharedInstance!.inGameVC!;
        var notice = hud.Notice!;
        Assert.True(hud.IsShown);
        Assert.Null(notice.Shown);

        // Well off the runner's way: once the pool wakes it, it is not reached a second time.
        var item = BonusItem.Create(kind, r.P.transform.position + new Vector3(100, 0, 0), Quaternion.Identity, null)!;
        item.Collect(r.P, r.C);
        Assert.Equal(text, notice.Shown);

        // A pause holds it.
        r.C.OnPauseClickedUI();
        r.Step((int)(PickupNotice.ShowSeconds * 60) + 10);
        Assert.Equal(text, notice.Shown);
        r.C.OnUnPauseClickedUI();
        for (int i = 0; i < 600 && r.C.IsInCountdown; i++) r.Step();
        r.Step((int)(PickupNotice.ShowSeconds * 60) + 10);
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void A_coin_has_no_notice()
    {
        using var r = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 20).ToArray());
        r.Step(10);
        var notice = UIManagerPR.SharedInstance!.inGameVC!.Notice!;
        var item = BonusItem.Create(BonusItemType.Coin, r.P.transform.position + new Vector3(100, 0, 0), Quaternion.Identity, null)!;
        item.Collect(r.P, r.C);
        Assert.Null(notice.Shown);
    }
}
