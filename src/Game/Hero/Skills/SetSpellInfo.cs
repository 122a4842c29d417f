using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>A skill's picture on the characteristics screen: shows its name and description in the screen's two texts.</summary>
public sealed class SetSpellInfo : Component
{
    public string name = "";
    public string desc = "";
    public Text? abilityName;
    public Text? abilityDesc;

    public void SetInfo()
    {
        if (abilityName != null) abilityName.Content = name;
        if (abilityDesc != null) abilityDesc.Content = desc;
    }
}
