using FourBanners.Engine;

namespace FourBanners.Game.Content;

public static class ContentAccess
{
    /// <summary>The world's content, read from the default folder on first use; a test may set its own loader.</summary>
    public static ContentLoader Content(this World world) => world.Services.GetOrCreate(ContentLoader.FromDefaultFolder);
}
