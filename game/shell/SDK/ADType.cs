namespace Game;

/// <summary>The kinds of ad the SDK adapters know; the game asks only for rewarded videos.</summary>
public enum ADType
{
    RewardVideoAD = 0,
    FullVideoAD = 1,
    SplashAD = 2,
    BannerAD = 3,
}
