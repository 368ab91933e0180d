namespace Aquila.Game.Ads;

/// <summary>Adds coins to the stored "TotalEarnedCoins" when scene events call it.</summary>
public class TotalEarnedCoins : Behaviour
{
    public int Score;

    public override void Start() => Score = SettingsStore.GetInt("TotalEarnedCoins", 0);

    public void CoinsRewardedAfterAd(int Coins) => Add(Coins);
    public void CoinsRewardedAfterGameComplete(int Coins) => Add(Coins);
    public void CoinsRewardedAfterFreePlay(int Coins) => Add(Coins);

    private static void Add(int coins)
    {
        long sum = (long)SettingsStore.GetInt("TotalEarnedCoins", 0) + coins;
        // Clamped so a large reward cannot wrap the total negative.
        SettingsStore.SetInt("TotalEarnedCoins", (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}
