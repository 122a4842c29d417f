using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>
/// A body hears a volume's entry once per collider of its own that the volume touches (the body's
/// capsule, its attack volumes, the enemy-nearby sphere). One entry of one volume is one hit, so the
/// later reports of the same volume in the same frame are dropped.
/// </summary>
internal sealed class ContactFilter
{
    private readonly List<Collider> seen = new(4);
    private long frame = -1;

    public bool First(Collider other, World world)
    {
        var now = world.Time.FrameCount;
        if (now != frame)
        {
            frame = now;
            seen.Clear();
        }
        if (seen.Contains(other)) return false;
        seen.Add(other);
        return true;
    }
}
