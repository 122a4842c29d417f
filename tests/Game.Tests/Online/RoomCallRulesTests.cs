using System.Reflection;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Tests.Online;

/// <summary>Who may make each of the room's named calls, wherever in the game a handler for it is written.</summary>
public class RoomCallRulesTests
{
    [Theory]
    [InlineData("ChatMessage", RemoteCaller.Owner)]  // a death, announced by the fallen hero's owner
    [InlineData("SendMessage", RemoteCaller.Owner)]  // a chat line, on the sender's own hero
    [InlineData("TeamRPC", RemoteCaller.Owner)]      // a team choice, on the chooser's own hero
    [InlineData("Points", RemoteCaller.Master)]      // the team scores, from the master client only
    public void Every_handler_of_a_room_call_admits_only_its_rightful_sender(string name, RemoteCaller rightful)
    {
        var handlers = typeof(GameWorld).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.Name == name && m.GetCustomAttribute<RemoteCallableAttribute>() != null)
            .ToList();
        // The kill announcement is handled today; the others come with the team battle and chat.
        if (name == "ChatMessage") Assert.NotEmpty(handlers);
        Assert.All(handlers, m => Assert.True(m.GetCustomAttribute<RemoteCallableAttribute>()!.Caller == rightful,
            $"{m.DeclaringType!.Name}.{m.Name} admits {m.GetCustomAttribute<RemoteCallableAttribute>()!.Caller}, not only {rightful}"));
        // Naming the stamped sender is how a handler tells who spoke: one that shows names takes it.
        if (name is "ChatMessage" or "SendMessage")
            Assert.All(handlers, m => Assert.Equal(typeof(RpcInfo), m.GetParameters()[^1].ParameterType));
    }
}
