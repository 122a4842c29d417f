using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Meta.Achievements;
using FourBanners.Game.State;

namespace FourBanners.Game.Online.Statistics;

/// <summary>
/// The local player's online tallies on this device: kills scored and damage dealt in rooms, which the
/// arena achievements read. Players are told apart by their room numbers, so a stranger who takes the
/// same nickname never adds to this player's counters.
/// </summary>
public sealed class ArenaStatistics : Component, IArenaStatistics
{
    /// <summary>A kill announced in the room: counted when the killer is the local player.</summary>
    public void Kills(int killer, int local)
    {
        if (!IsLocal(killer, local)) return;
        var store = World.Store;
        var now = store.Get(SaveKeys.ArenaKills);
        if (now == int.MaxValue) return;
        store.SetAndSave(SaveKeys.ArenaKills, now + 1);
    }

    /// <summary>Damage another player's hero took here from an attacker: counted when that attacker is the local player.</summary>
    public void DealDamage(float damage, int attacker, int local)
    {
        if (!IsLocal(attacker, local)) return;
        ArenaDamageTotal.Add(World.Store, damage);
    }

    // Room numbers start at 1; 0 is nobody (not in a room, or a body without an owner).
    private static bool IsLocal(int who, int local) => who > 0 && who == local;
}
