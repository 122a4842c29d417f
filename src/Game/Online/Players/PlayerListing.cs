/*
 * Fills one row's labels from a player's nickname, hero and custom properties. PlayerListingMenu
 * calls SetPlayerInfo, which stores the index and player and then draws through
 * SetPlayerProperties. Later property updates from the room come in through
 * OnPlayerPropertiesUpdate, which redraws only for the stored player, so SetPlayerInfo has to run
 * first.
 */
using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Online.Arena;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Players;

/// <summary>
/// One row of the room's player list: "#n", the nickname with the class of the player's hero, level, health
/// and damage; the local player's own row is green. A row knows its player by the room's player number,
/// never by nickname: the room does not make nicknames unique.
/// </summary>
public sealed class PlayerListing : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public static readonly Color OwnRow = new(74 / 255f, 179 / 255f, 77 / 255f, 1f);
    public static readonly string[] ShownProperties = ["level", "health", "dmg"];

    public Text? _textNumber, _textName, _textLevel, _textHealth, _textDmg;
    public GameObject? addFriendButton;
    public Image? bg;
    public int _index;
    public NetPlayer? Player;

    public void SetPlayerInfo(NetPlayer player, int index)
    {
        // Set before the redraw below, which reads it for the "#n" label.
        _index = index;
        Player = player;
        SetPlayerProperties(player);
    }

    public void SetPlayerProperties(NetPlayer player)
    {
        var mp = World.Multiplayer();
        if (mp.LocalPlayer is { } me && me.Number == player.Number)
        {
            if (bg != null) bg.Color = OwnRow;
            addFriendButton?.SetActive(false);
        }
        // Built afresh from the nickname on each redraw, so the class suffix added below never
        // piles up. With no hero found, the nickname stands alone.
        var name = player.NickName;
        // Index 0 leaves the number label untouched; the menu counts from 1.
        if (_index != 0 && _textNumber != null) _textNumber.Content = "#" + _index.ToString(CultureInfo.InvariantCulture);
        if (GameManagerShared.Of(World).HeroOf(player.Number)?.GetComponent<PersonProperties>() is { } stats)
            name += " (" + stats.Class + ") ";
        if (_textName != null) _textName.Content = name;
        var props = player.CustomProperties;
        // A property the player lacks leaves its label's text as it was.
        if (props.TryGetValue("level", out var level) && _textLevel != null) _textLevel.Content = Shown(level);
        if (props.TryGetValue("health", out var health) && _textHealth != null) _textHealth.Content = Shown(health);
        if (props.TryGetValue("dmg", out var dmg) && _textDmg != null) _textDmg.Content = Shown(dmg);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every device: 12.5f gives "12.5", never
    /// "12,5". Strings such as "0" pass through the last arm.
    /// </summary>
    private static string Shown(object? value) => value switch
    {
        null => "",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        if (Player == null || player.Number != Player.Number) return;
        foreach (var key in ShownProperties)
            if (changes.ContainsKey(key))
            {
                // Redraws the whole row, so the first matching key is enough.
                SetPlayerProperties(player);
                return;
            }
    }

    public void DumpValues(DumpValues v)
    {
        v.Add("player", Player?.Number ?? 0);
        v.Add("own", Player != null && World.Multiplayer().LocalPlayer?.Number == Player.Number);
    }
}
