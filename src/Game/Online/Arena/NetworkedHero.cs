using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Online.Arena;

/// <summary>Readies a world for online fights: every fight hero body carries its replica, and the room's heroes are listed.</summary>
public static class NetworkedHero
{
    public static void Install(World world)
    {
        HeroBodyParts.Of(world).Use(body => body.AddComponent<New_CC_NetworkPlayer>());
        var shared = GameManagerShared.Of(world);
        world.Services.Set<IArenaManager>(shared);
        world.Services.Set<IRoomHeroes>(shared);
    }
}
