namespace KestanRun.Profile;

/// <summary>What a price is paid in: coins, or gems for every other kind (2 is not used).</summary>
public enum CostType { Coin = 0, Special = 1, GetCoinsBack = 3, Total = 4 }
