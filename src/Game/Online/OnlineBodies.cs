using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Online;

/// <summary>What every hero body carries for the online fights: its chat, its arena statistics and its team membership.</summary>
public static class OnlineBodies
{
    private static readonly Action<GameObject> Parts = body =>
    {
        body.AddComponent<Chat.CharacterSendMessage>();
        body.AddComponent<Statistics.ArenaStatistics>();
        body.AddComponent<Team.WarSoungGulchMode>();
    };

    public static void Install(World world) => HeroBodyParts.Of(world).Use(Parts);
}
