using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>Puts a hand magic effect into both hand holders, replacing what they held.</summary>
public sealed class Magics : Component
{
    public const string RightHolder = "SwordInstance", LeftHolder = "SwordInstanceLeftHand";

    public List<Template> magics = new();

    /// <summary>Puts effect number <paramref name="n"/> into both hands; a number outside the list changes nothing.</summary>
    public void CreateMagic(int n)
    {
        if (n < 0 || n >= magics.Count) return;
        foreach (var name in (ReadOnlySpan<string>)[RightHolder, LeftHolder])
        {
            var holder = World.Objects.Find(name);
            if (holder == null) continue;
            if (holder.Transform.ChildCount > 0) World.Destroy(holder.Transform.GetChild(0).GameObject);
            var copy = World.Instantiate(magics[n], parent: holder.Transform);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }
}
