using FourBanners.Engine;

namespace FourBanners.Game.Online.Chat;

/// <summary>One row of the chat history.</summary>
public sealed class OneMessage : Component
{
    public Text? text;
}
