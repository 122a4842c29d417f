using FourBanners.Engine;
using FourBanners.Game.Meta;

namespace FourBanners.Game.Modes;

/// <summary>A mode whose scenes can be built: the front end registers each row of its role with this builder.</summary>
public interface IBuildsScene
{
    Action<World> Builder(SceneRow row);
}
