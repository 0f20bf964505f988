namespace Tarnwick.Gameplay;

/// <summary>What the level flow asks of the achievements and leaderboards service.</summary>
public interface ISocialServices
{
    void CheckAchievementsSummaryScreenDelayed(GameplayController controller, float delay);
}

/// <summary>The installed social services; none until the online services are set up.</summary>
public static class SocialServices
{
    public static ISocialServices? Current { get; set; }
}
