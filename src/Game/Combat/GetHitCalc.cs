using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Combat;

/// <summary>The melee intake between networked heroes: an "Axe" volume of another hero entering this one.</summary>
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
        if (me == null || other.Tag != "Axe" || !(me.Health > 0)) return;
        // One blow per swing volume and hero, however often their contacts begin.
        if (other.GetComponent<HitVolume>() is not { } hit || !hit.TryHurt(GameObject)) return;
        var attacker = HitEffects.RootOf(other).GetComponent<PlayerManager>();
        if (attacker == null || attacker == me) return;
        var dealt = attacker.physDmg - me.armor;
        if (dealt < 0) dealt = 10;
        var health = me.Health - dealt;
        if (MathF.Truncate(health) <= 0)
        {
            GetComponent<NetworkView>()?.RPC(nameof(ChatMessage), RpcTarget.All, attacker.NickName, me.NickName);
            health = 0;
        }
        me.Health = health;
    }

    [RemoteCallable(RemoteCaller.Owner)]
    public void ChatMessage(string a, string b, RpcInfo info)
    {
        b = info.SenderNickName ?? b; // in a room the victim is the stamped sender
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
