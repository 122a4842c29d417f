using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Missions;

/// <summary><c>content/missions.json</c>: the daily mission card: its goal (monsters the player's hero defeats in a day) and its reward.</summary>
[ContentFile("missions.json")]
public sealed record MissionsContent([Range(1, 100000)] int missionsGoal, [Range(0, 1000000)] int rewardedCoin, [Range(0, 1000000)] int rewardedCrystal, MissionTexts texts) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        if (rewardedCoin == 0 && rewardedCrystal == 0) check.Error(path, "the mission pays coins, crystals or both");
    }
}

/// <param name="goal">The mission's goal; {0} is the number of monsters.</param>
public sealed record MissionTexts([NotEmpty] string title, [NotEmpty] string goal, [NotEmpty] string reward, [NotEmpty] string claimOff, [NotEmpty] string claimOn, [NotEmpty] string claimed);
