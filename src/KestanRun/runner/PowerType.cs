namespace KestanRun.Runner;

/// <summary>The kinds of power; a catalogue record's id is its kind's number.</summary>
public enum PowerType
{
    InstaScoreBonus = 0, InstaCoinBonus = 1, InstaGemBonus = 2, InstaBoostPower = 3, InstaMagnetPower = 4,
    InstaPoofPower = 5, InstaShieldPower = 6, InstaHypnosis = 7, InstaMagicWandPower = 8,
}
