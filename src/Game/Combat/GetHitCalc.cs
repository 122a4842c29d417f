using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Combat;

/// <summary>
/// The melee intake between networked heroes: an "Axe" volume of another hero entering this one. Only the
/// hero's own copy weighs the blow: every other copy takes the health from its owner, and only the owner
/// may announce the death, so a blow seen on another player's copy changes nothing and sends nothing.
/// The blow is announced on the combat news like every other hit.
/// </summary>
public sealed class GetHitCalc : Component
{
    public PlayerManager? playerProperties;
    public Text? whoKilledYou;

    protected override void Start()
    {
        playerProperties = GetComponent<PlayerManager>();
        whoKilledYou = World.Objects.Find("whokilledyou")?.GetComponent<Text>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var me = playerProperties;
        if (me == null || !me.IsMine || other.Tag != "Axe" || !(me.Health > 0)) return;
        // One blow per swing volume and hero, however often their contacts begin.
        if (other.GetComponent<HitVolume>() is not { } hit || !hit.TryHurt(GameObject)) return;
        var attackerRoot = HitEffects.RootOf(other);
        var attacker = attackerRoot.GetComponent<PlayerManager>();
        if (attacker == null || attacker == me) return;
        var dealt = Dealt(attacker.physDmg, me.armor);
        var news = CombatNews.Of(World);
        news.Announce(new DamageNews(GameObject, attackerRoot, hit.Kind, dealt, VictimIsCreep: false));
        var health = me.Health - dealt;
        if (MathF.Truncate(health) <= 0)
        {
            GetComponent<NetworkView>()?.RPC(nameof(ChatMessage), RpcTarget.All, attacker.NickName, me.NickName, attackerRoot.GetComponent<NetworkView>()?.OwnerNumber ?? 0);
            me.Health = 0;
            news.Announce(new KillNews(GameObject, attackerRoot, VictimIsCreep: false));
            return;
        }
        me.Health = health;
    }

    /// <summary>The attacker's physical damage less the armor, by the same rule as a blow on a creep.</summary>
    public static float Dealt(float physDmg, float armor) => EnemyGetDamage.Dealt(physDmg, armor);

    [RemoteCallable(RemoteCaller.Owner)]
    public void ChatMessage(string a, string b, int killerNumber, RpcInfo info)
    {
        b = info.SenderNickName ?? b; // in a room the victim is the stamped sender
        a = World.Multiplayer().CurrentRoom?.Find(killerNumber)?.NickName ?? ""; // and the killer a player of the room
        World.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ChatMessage {0} {1}", a, b));
        if (whoKilledYou != null) whoKilledYou.Content = b + " killed by " + a;
    }
}

/// <summary>Places the weapon hit effect where a blow lands.</summary>
public sealed class GetHitEffects : Component
{
    public Template? weapon;

    public void GetHitSimpleWeapon(System.Numerics.Vector3 position) => HitEffects.Place(World, weapon, position);
}
