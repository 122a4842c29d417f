using FourBanners.Engine;
using FourBanners.Game.Online.Players;
using FourBanners.Game.Platform;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Online;

/// <summary>The room's player list of the free-for-all level, opened by its button as the player does.</summary>
public class PlayerListTests
{
    private const string DeviceId = "device-7f3a9c-unique";

    private static List<PlayerListing> Rows(World w) =>
        w.Objects.FindIncludingInactive("PlayerListingMenu")!.GetComponent<PlayerListingMenu>()!._listings.ToList();

    private static string Text(PlayerListing row, string name) => row.Transform.Find(name)!.GameObject.GetComponent<Text>()!.Content;

    private static void Toggle(World w)
    {
        var button = w.Objects.Find("BtnPlayers")!;
        w.Ui.Press(button);
        w.Ui.Release(button);
    }

    [Fact]
    public void Rows_match_players_by_number_so_two_players_of_one_name_each_get_their_own_row_class_and_colour()
    {
        WireTap? tap = null;
        using var room = new ArenaRoom(3, profile: (i, w) =>
        {
            w.Multiplayer().NickName = i < 2 ? "Ann" : "Bob";
            w.Device = new RecordingDevice { DeviceId = DeviceId + i };
            if (i == 1) w.Store.Set(SaveKeys.CharSpawnCode, HeroClass.Mage.Code);
        }, portFor: (i, port) => i == 0 ? (tap = new WireTap(port)).Port : port);
        using var _ = tap;
        var w = room[0];
        Toggle(w);
        // Every hero and its published numbers reach this player in their own time: wait for all of them,
        // however slow the machine is, rather than for a count of frames.
        var mage = room.Own(1).GetComponent<FourBanners.Game.Hero.PlayerManager>()!;
        string[] names = ["Ann (Warrior) ", "Ann (Mage) ", "Bob (Warrior) "];
        string Figure(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        room.T.Pump(() =>
        {
            var shown = Rows(w);
            return shown.Count == 3 && names.All(n => shown.Any(r => Text(r, "Name") == n))
                && shown.Any(r => Text(r, "Name") == names[1] && Text(r, "Health") == Figure(mage.maxHealth) && Text(r, "Dmg") == Figure(mage.physDmg));
        });

        var rows = Rows(w);
        // In the room's order, whoever of the others joined first.
        var order = w.Multiplayer().PlayerList.Select(p => room.T.Players.FindIndex(q => q.Net.LocalPlayer!.Number == p.Number)).ToList();
        Assert.Equal(0, order[0]);
        Assert.Equal(["#1", "#2", "#3"], rows.Select(r => Text(r, "Number")));
        Assert.Equal(order.Select(i => names[i]), rows.Select(r => Text(r, "Name")));
        // Only this player's own row is green, though the second player shares its name.
        Assert.Equal([true, false, false], rows.Select(r => r.bg!.Color == PlayerListing.OwnRow));
        Assert.Equal([false, true, true], rows.Select(r => r.addFriendButton!.ActiveSelf));
        // Level, health and damage are what each hero published.
        var mageRow = rows[order.IndexOf(1)];
        Assert.Equal(Figure(mage.maxHealth), Text(mageRow, "Health"));
        Assert.Equal(Figure(mage.physDmg), Text(mageRow, "Dmg"));

        // The second "Ann" leaves: her row goes, the first stays.
        room.T.Players[1].Net.LeaveRoom(becomeInactive: false);
        room.T.Pump(() => Rows(w).Count == 2);
        Assert.Equal(["Ann (Warrior) ", "Bob (Warrior) "], Rows(w).Select(r => Text(r, "Name")));
        Assert.Same(rows[0], Rows(w)[0]);

        // Closing and opening rebuilds the list in the room's order.
        Toggle(w);
        room.T.Settle(2);
        Assert.Empty(Rows(w));
        Toggle(w);
        room.T.Settle(2);
        Assert.Equal(["#1", "#2"], Rows(w).Select(r => Text(r, "Number")));

        // The device id shows and copies here, and never goes over the wire; the nickname does (the tap sees plain text).
        var shown = w.Objects.Find("DeviceId")!.GetComponent<Text>()!;
        Assert.Equal(DeviceId + 0, shown.Content);
        w.Ui.Press(w.Objects.Find("CopyDeviceId")!);
        w.Ui.Release(w.Objects.Find("CopyDeviceId")!);
        Assert.Equal(DeviceId + 0, w.Device.Clipboard);
        Assert.Equal("Ann", w.Objects.Find("NickName")!.GetComponent<Text>()!.Content);
        room.T.Pump(() => tap!.Carried("Ann"));
        Assert.True(tap!.Carried("Ann"));
        Assert.False(tap.Carried(DeviceId));
    }
}
