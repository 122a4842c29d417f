using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>A real stage scene run from a small profile, and the moves its tests make in it.</summary>
internal static class StageRun
{
    public static FrontEndFixture Start(int buildIndex = 3, string classCode = "warrior", int coins = 0, Action<SettingsStore>? profile = null)
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Store.SetString("charSpawnCode", classCode);
        f.Store.SetInt("PersonResourcesCoins", coins);
        profile?.Invoke(f.Store);
        f.Load(buildIndex);
        f.Step(3);
        return f;
    }

    public static GameObject Hero(FrontEndFixture f) => PlayerManager.Shared(f.World).LocalPlayerInstance!;

    /// <summary>Shows the portal and puts the hero in it.</summary>
    public static void EnterPortal(FrontEndFixture f)
    {
        var portal = f.World.Objects.FindIncludingInactive("Portal")!;
        portal.SetActive(true);
        Hero(f).Transform.Position = portal.Transform.Position + new Vector3(0, 0.9f, 0);
        f.Step(3);
    }
}
