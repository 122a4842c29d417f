using System.Globalization;
using System.Text.Json;
using FourBanners.App;

namespace FourBanners.App.Tests.Runner;

/// <summary>Four headless games and a dedicated server on loopback playing one team battle.</summary>
public class TeamBattleRunTests
{
    private const int Frames = 600;

    // Each game on a thread of its own, so a busy pool cannot hold one back while the others play.
    private static Task<(int Code, JsonElement Dump, string Error)> Play(int port, string nick, string? input)
    {
        var done = new TaskCompletionSource<(int, JsonElement, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(Run(port, nick, input)); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true }.Start();
        return done.Task;
    }

    private static (int Code, JsonElement Dump, string Error) Run(int port, string nick, string? input)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] script = input == null ? [] : ["--input", input];
        var code = HeadlessRunner.Run(["--headless", "--scene", "Arena2", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--realtime",
            "--connect", $"127.0.0.1:{port}", "--nick", nick, "--room", "teams", .. script], output, error);
        var dump = output.ToString().Length > 0 ? JsonDocument.Parse(output.ToString()).RootElement.Clone() : default;
        return (code, dump, error.ToString());
    }

    private static JsonElement Values(JsonElement dump, string name, string component) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name).GetProperty("values").GetProperty(component);

    private static string[] Texts(JsonElement list) => list.EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public async Task Two_red_and_two_blue_start_on_their_own_side_see_teammates_apart_and_hear_one_chat_line()
    {
        await using var server = OnlineRunTests.Server.Start("127.0.0.1");
        // Bob opens the chat once everyone is in, types a line and sends it with Enter.
        var input = Path.GetTempFileName();
        await File.WriteAllLinesAsync(input, [
            """{"frame": 360, "click": "ChatToggle"}""",
            """{"frame": 370, "type": "hello from Bob", "into": "ChatInput", "submit": true}""",
        ]);
        string[] nicks = ["Ann", "Bob", "Cid", "Dee"];
        var runs = await Task.WhenAll(nicks.Select(n => Play(server.Port, n, n == "Bob" ? input : null))).WaitAsync(TimeSpan.FromSeconds(90));
        File.Delete(input);
        Assert.Equal(0, await server.Stop());

        var team = new Dictionary<string, int>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(runs[i].Code == 0, runs[i].Error);
            team[nicks[i]] = Values(runs[i].Dump, "TeamBattleGameManager", "TeamBattleGameManager").GetProperty("mode").GetInt32();
        }
        Assert.Equal([1, 1, 2, 2], team.Values.Order());

        var sawAll = 0;
        for (var i = 0; i < 4; i++)
        {
            var m = Values(runs[i].Dump, "TeamBattleGameManager", "TeamBattleGameManager");
            var mine = team[nicks[i]];
            // Red starts at the south end of the field, blue at the north.
            var z = float.Parse(m.GetProperty("hero").GetString()!.Split(' ')[2], CultureInfo.InvariantCulture);
            Assert.True(mine == 1 ? z < -10 : z > 10, $"{nicks[i]} of team {mine} started at z {z}");

            // The others still in the room when this game ended (the first to end saw all three), each in its own
            // team's list once; teammates on the teammate layer, the others on the hero layer.
            var present = Texts(runs[i].Dump.GetProperty("systems").GetProperty("RoomWatch").GetProperty("players")).Select(p => p.Split(' ')[1]).ToArray();
            if (present.Length == 4) sawAll++;
            var listed = new[] { ("red", 1), ("blue", 2) }
                .SelectMany(t => Texts(m.GetProperty(t.Item1)).Select(e => (Nick: e.Split('@')[0], Layer: int.Parse(e.Split('@')[1], CultureInfo.InvariantCulture), Team: t.Item2)))
                .ToList();
            Assert.True(present.Where(n => n != nicks[i]).Order().SequenceEqual(listed.Select(l => l.Nick).Order()),
                $"{nicks[i]} lists {m}; room {runs[i].Dump.GetProperty("systems").GetProperty("RoomWatch")}");
            foreach (var l in listed)
            {
                Assert.Equal(team[l.Nick], l.Team);
                Assert.Equal(l.Team == mine ? 14 : 8, l.Layer);
            }

            Assert.Equal("Bob: hello from Bob", Values(runs[i].Dump, "Messenger", "GetMessage").GetProperty("last").GetString());
        }
        Assert.True(sawAll > 0, "no game saw all four players to its end");
    }
}
