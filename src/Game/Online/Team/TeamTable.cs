using FourBanners.Net;

namespace FourBanners.Game.Online.Team;

/// <summary>
/// The room's team book: the master client gives every player a team, and publishes the book as the room
/// property "teams" (pairs of room number and team), so every client reads the same answer. A newcomer
/// joins the smaller team (red when they are even); a team once given is kept for as long as the player
/// holds a slot, and a player who has gone leaves the book.
/// </summary>
public static class TeamTable
{
    public const int Red = 1, Blue = 2;

    /// <summary>The room property holding the book.</summary>
    public const string RoomKey = "teams";

    /// <summary>The player property in which each player shows the team it took.</summary>
    public const string PlayerKey = "team";

    /// <summary>The team the book gives <paramref name="number"/>; 0 while it gives none.</summary>
    public static int TeamOf(NetRoom? room, int number) =>
        room != null && room.CustomProperties.TryGetValue(RoomKey, out var v) && v is int[] book ? TeamOf(book, number) : 0;

    public static int TeamOf(int[] book, int number)
    {
        for (var i = 0; i + 1 < book.Length; i += 2)
            if (book[i] == number) return book[i + 1] is Red or Blue ? book[i + 1] : 0;
        return 0;
    }

    /// <summary>The book with every player of the room in a team; null when the published one is already that.</summary>
    public static int[]? Assign(NetRoom room)
    {
        var given = new List<(int Number, int Team)>();
        foreach (var p in room.Players)
        {
            var t = TeamOf(room, p.Number);
            if (t != 0) given.Add((p.Number, t));
        }
        int Count(int team) => given.Count(g => g.Team == team && room.Find(g.Number) is { IsInactive: false });
        foreach (var p in room.Players)
        {
            if (p.IsInactive || given.Any(g => g.Number == p.Number)) continue;
            given.Add((p.Number, Count(Blue) < Count(Red) ? Blue : Red));
        }
        var book = given.SelectMany(g => new[] { g.Number, g.Team }).ToArray();
        var now = room.CustomProperties.TryGetValue(RoomKey, out var v) ? v as int[] : null;
        return now != null && now.AsSpan().SequenceEqual(book) ? null : book;
    }
}
