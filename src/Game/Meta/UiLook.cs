using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>
/// A picture a widget can switch to (a lock, a highlighted button): drawn from a colour and a shape, so the
/// menus need no image files. Swapping looks is how the screens show state.
/// </summary>
public sealed record UiLook(Color Color, ImageShape Shape = ImageShape.RoundedRectangle)
{
    public void ApplyTo(Image? image)
    {
        if (image == null) return;
        image.Color = Color;
        image.Shape = Shape;
    }
}
