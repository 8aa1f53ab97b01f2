namespace KestanRun.Profile;

/// <summary>The stats the pickups on the track read, and the chance tokens they hand out.</summary>
public partial class KestanGameProfile
{
    public float GetDistanceBetweenBonusItems() => GetStatValue(StatType.DistanceBetweenBonusItems, 500f);
    public float GetDoubleCoinsDistance() => GetStatValue(StatType.DoubleCoinsDistance, DefaultDoubleCoinsDistance);
    public float GetTripleCoinsDistance() => GetStatValue(StatType.TripleCoinsDistance, DefaultTripleCoinsDistance);
    public float GetGemChance() => GetStatValue(StatType.GemChance, DefaultGemChance);
    public float GetMegaCoinBonusChance() => 2f * GetStatValue(StatType.GemChance, 0f);
    public int GetGemValue() => 1;
    public int GetMegaCoinValue() => (int)GetStatValue(StatType.MegaCoinValue, DefaultMegaCoinValue);
    public int GetScoreBonusPickupValue() => ScoreBonusPickupValue;

    // TODO: the player record keeps the chance tokens once it exists; until then they last as long as the profile.
    private int chanceTokensHeld;
    public int GetHeldChanceTokens() => chanceTokensHeld;
    public void AddHeldChanceToken() => chanceTokensHeld++;
}
