using System.Numerics;
using System.Reflection;
using FourBanners.Engine;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>Who a remote call came from: this client itself, or a room player as the server stamped it.</summary>
internal readonly record struct CallSender(bool Here, int Number, NetPlayer? Player)
{
    public override string ToString() => Here ? "this player" : Player != null ? $"player {Player}" : $"unknown player #{Number}";
}

/// <summary>
/// Runs remote calls on the components of a network object: only methods marked
/// <see cref="RemoteCallableAttribute"/>, only for a sender the mark admits, and never with a number that is
/// not finite. A refused call is logged once per sender and name, so a peer that repeats it cannot flood the log.
/// </summary>
internal sealed class RemoteCalls
{
    /// <summary>Distinct refused names logged per sender before that sender's refusals go quiet.</summary>
    private const int NamesLoggedPerSender = 16;

    private readonly Dictionary<Type, Dictionary<string, Handlers>> handlers = new();
    // A handler may make a call of its own while the components of the first are being walked.
    private readonly Stack<List<Component>> spareLists = new();
    private readonly HashSet<(bool, int, string)> logged = new();
    private readonly Dictionary<(bool, int), int> loggedPerSender = new();

    private sealed record Handler(MethodInfo Method, ParameterInfo[] Parameters, bool WithInfo, RemoteCaller Caller);

    /// <summary>The marked handlers of one name on one component type, and whether unmarked methods of that name exist.</summary>
    private sealed record Handlers(Handler[] Marked, bool Unmarked);

    private static readonly Handlers None = new([], false);

    /// <summary>
    /// Runs <paramref name="name"/> on every component of the object that has a marked handler with fitting
    /// parameters and admits the sender; with <paramref name="execute"/> off it only answers whether it would.
    /// </summary>
    public bool Run(World world, NetworkView view, string name, object?[] args, CallSender sender, NetRoom? room, double sentTime, bool execute)
    {
        if (view.IsDestroyed) return false;
        if (!sender.Here && sender.Player == null) return Refuse(world, sender, name, "the room does not know the sender");
        if (!AllFinite(args)) return Refuse(world, sender, name, "it carries a number that is not finite");

        var components = spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();
        components.AddRange(view.GameObject.Components);
        var fitted = false;
        var unmarked = false;
        RemoteCaller? refusedBy = null;
        var ran = false;
        var info = new RpcInfo(sender.Here ? room?.LocalPlayer : sender.Player, sentTime, view);
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            var found = HandlersOf(c.GetType(), name);
            unmarked |= found.Unmarked;
            foreach (var h in found.Marked)
            {
                if (!Bind(h, args, info, out var call)) continue;
                fitted = true;
                if (!Admits(h.Caller, view, sender, room)) { refusedBy = h.Caller; break; }
                ran = true;
                if (execute) Invoke(world, c, h, call, name);
                break;
            }
        }
        components.Clear();
        spareLists.Push(components);
        if (refusedBy is { } rule) Refuse(world, sender, name, $"on '{view.GameObject.Name}' only {Describe(rule, view, room)} may make it");
        if (ran || fitted) return ran;
        return Refuse(world, sender, name, unmarked
            ? $"it is not remote-callable on '{view.GameObject.Name}'"
            : $"'{view.GameObject.Name}' has no handler for {args.Length} arguments of these types");
    }

    private static void Invoke(World world, Component c, Handler h, object?[] call, string name)
    {
        try
        {
            h.Method.Invoke(c, call);
        }
        catch (TargetInvocationException e)
        {
            // One handler's fault must not stop the others, nor the network loop.
            world.Log.Write($"remote call \"{name}\" failed on {c}: {e.InnerException}");
        }
    }

    private static bool Admits(RemoteCaller rule, NetworkView view, CallSender sender, NetRoom? room) => rule switch
    {
        // A call made here comes from the owner exactly when this copy is the owner's.
        RemoteCaller.Owner => sender.Here ? view.IsMine : !view.IsMine && sender.Number == view.OwnerNumber,
        RemoteCaller.Master => sender.Here
            ? room == null || room.MasterClientNumber == room.LocalPlayer?.Number
            : room != null && sender.Number == room.MasterClientNumber,
        _ => true,
    };

    private static string Describe(RemoteCaller rule, NetworkView view, NetRoom? room) => rule switch
    {
        RemoteCaller.Owner => $"its owner (#{view.OwnerNumber})",
        RemoteCaller.Master => $"the master client (#{room?.MasterClientNumber})",
        _ => "a player of the room",
    };

    private bool Refuse(World world, CallSender sender, string name, string why)
    {
        var who = (sender.Here, sender.Number);
        var count = loggedPerSender.GetValueOrDefault(who);
        if (count >= NamesLoggedPerSender || !logged.Add((sender.Here, sender.Number, name))) return false;
        loggedPerSender[who] = ++count;
        world.Log.Write($"remote call \"{name}\" from {sender} refused: {why}");
        if (count == NamesLoggedPerSender) world.Log.Write($"further refused remote calls from {sender} are not logged");
        return false;
    }

    /// <summary>Every method name of a type is looked at once, so names a peer makes up are never remembered.</summary>
    private Handlers HandlersOf(Type type, string name)
    {
        if (!handlers.TryGetValue(type, out var byName))
        {
            byName = Scan(type);
            handlers[type] = byName;
        }
        return byName.GetValueOrDefault(name) ?? None;
    }

    private static Dictionary<string, Handlers> Scan(Type type)
    {
        var marked = new Dictionary<string, List<Handler>>(StringComparer.Ordinal);
        var unmarked = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                var mark = m.GetCustomAttribute<RemoteCallableAttribute>(inherit: true);
                if (mark == null) { unmarked.Add(m.Name); continue; }
                var ps = m.GetParameters();
                if (!marked.TryGetValue(m.Name, out var list)) marked[m.Name] = list = new List<Handler>();
                list.Add(new Handler(m, ps, ps.Length > 0 && ps[^1].ParameterType == typeof(RpcInfo), mark.Caller));
            }
        var all = new Dictionary<string, Handlers>(StringComparer.Ordinal);
        foreach (var n in marked.Keys.Concat(unmarked))
            all[n] = new Handlers(marked.TryGetValue(n, out var list) ? list.ToArray() : [], unmarked.Contains(n));
        return all;
    }

    /// <summary>Matches the arguments to the parameters (an optional last <see cref="RpcInfo"/> gets the sender).</summary>
    private static bool Bind(Handler h, object?[] args, RpcInfo info, out object?[] call)
    {
        call = [];
        var ps = h.Parameters;
        if (ps.Length - (h.WithInfo ? 1 : 0) != args.Length) return false;
        call = new object?[ps.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (!Convert(args[i], ps[i].ParameterType, out call[i])) return false;
        }
        if (h.WithInfo) call[^1] = info;
        return true;
    }

    private static bool Convert(object? value, Type type, out object? converted)
    {
        converted = value;
        if (value == null) return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        if (type.IsInstanceOfType(value)) return true;
        switch (value)
        {
            case int i when type == typeof(float): converted = (float)i; return true;
            case int i when type == typeof(double): converted = (double)i; return true;
            case int i when type == typeof(long): converted = (long)i; return true;
            case float f when type == typeof(double): converted = (double)f; return true;
            default: return false;
        }
    }

    public static bool AllFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool AllFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True unless a number in the value (or in a list it holds) is NaN or infinite.</summary>
    public static bool AllFinite(object? value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector3 v => AllFinite(v),
        Quaternion q => AllFinite(q),
        float[] a => Array.TrueForAll(a, float.IsFinite),
        object?[] list => Array.TrueForAll(list, AllFinite),
        _ => true,
    };
}
