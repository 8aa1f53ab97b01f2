/*
 * Checks that a player record has its profile as Owner, whether it came with the profile, from
 * FindOrCreatePlayerStats or from a saved file.
 */
namespace KestanRun.Tests.Profile;

public class PlayerRecordOwnerTests
{
    [Fact]
    public void A_record_the_profile_makes_or_reads_belongs_to_that_profile()
    {
        using var f = new ProfileFixture();
        Assert.Same(f.Profile, f.Profile.Player.Owner);
        Assert.Same(f.Profile, f.Profile.FindOrCreatePlayerStats(7, false).Owner);
        Assert.True(f.Profile.Serialize());
        var reopened = f.Open();
        Assert.All(reopened.Players, p => Assert.Same(reopened, p.Owner));
    }

}
