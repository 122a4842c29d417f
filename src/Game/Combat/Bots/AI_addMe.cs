using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Combat.Bots;

/// <summary>
/// On every hero body: the player's own hero joins the scene's bot fight as a fighter when it starts,
/// offline and where a bot controller runs. Bots join by themselves; online there are no bots.
/// </summary>
public sealed class AI_addMe : Component
{
    protected override void Start()
    {
        if (World.Multiplayer().IsConnected || GetComponent<IBotBehaviour>() != null) return;
        AIController.Of(World)?.AddPlayerToList(GameObject);
    }
}
