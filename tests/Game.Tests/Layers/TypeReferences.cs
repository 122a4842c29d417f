/*
 * Reads compiled types by reflection and decodes their method bodies to learn which types they
 * name and which methods they call. Walk does the work for both Of and CallsOf, using opcode
 * tables that the static constructor fills beforehand. Between runs Of over an assembly and keeps
 * the references that cross from one namespace filter to another, with Under building those
 * filters.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace FourBanners.Game.Tests.Layers;

/// <summary>
/// The types a compiled type names anywhere: its base and interfaces, fields, properties, events, method
/// signatures and locals, and every type, field and method token in its method bodies' code (so a
/// <c>GetComponent&lt;T&gt;()</c>, a cast or a constructor call counts). Lambdas and iterators compile to
/// nested types, which carry their outer type's namespace.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Both tables are indexed by an opcode's last byte; two-byte opcodes start with 0xFE.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static TypeReferences()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Value is a signed short, so two-byte opcodes come out negative: ceq is -511, and the
            // cast turns it back into 0xFE01, giving slot 1 of TwoByte.
            var v = (ushort)op.Value;
            if (v < 0x100) OneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) TwoByte[v & 0xff] = op;
        }
    }

    /// <summary>Every type named by <paramref name="type"/>, with array, by-ref and generic arguments unfolded.</summary>
    public static HashSet<Type> Of(Type type) => Walk(type, null);

    /// <summary>Every method and constructor the code of <paramref name="type"/> calls or loads.</summary>
    public static HashSet<MethodBase> CallsOf(Type type)
    {
        var calls = new HashSet<MethodBase>();
        Walk(type, calls);
        return calls;
    }

    private static HashSet<Type> Walk(Type type, HashSet<MethodBase>? calls)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            // Strips one layer per call, so Target[][] ends at Target.
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            // A bare T names no concrete type.
            if (t.IsGenericParameter) return;
            // List<Target> is recorded as both Target and the open List<>, so different
            // constructions of one generic type share an entry.
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        // Property and event accessors are methods as well, so their bodies are scanned here.
        foreach (var m in type.GetMethods(All)) Scan(m, m.ReturnType);
        foreach (var c in type.GetConstructors(All)) Scan(c, null);
        return found;

        void Scan(MethodBase method, Type? returns)
        {
            Add(returns);
            foreach (var p in method.GetParameters()) Add(p.ParameterType);
            var body = method.GetMethodBody();
            // Abstract methods, for example, have no body; their signature has been counted by
            // now.
            if (body == null) return;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            var il = body.GetILAsByteArray();
            if (il == null) return;
            // Tokens in generic code can refer to type parameters, and resolving those needs the
            // arguments of the enclosing type and method.
            var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            // The loop has no step of its own: each case must move past exactly its operand, or
            // operand bytes would be read as opcodes.
            for (var i = 0; i < il.Length;)
            {
                var op = il[i] == 0xfe ? TwoByte[il[i + 1]] : OneByte[il[i]];
                i += op.Size;
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                    // A four-byte count comes first, then one four-byte target per case: three
                    // cases take 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        var member = type.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                        switch (member)
                        {
                            case Type t: Add(t); break;
                            case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                            case MethodBase m:
                                // Null when only types are wanted, as in Of.
                                calls?.Add(m);
                                Add(m.DeclaringType);
                                if (m is MethodInfo mi) Add(mi.ReturnType);
                                // This is where the T of a generic call such as
                                // CreateInstance<Target>() is picked up, as the declaring type
                                // does not show it.
                                if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) Add(a);
                                break;
                        }
                        i += 4;
                        break;
                    // The remaining operand kinds, such as strings, long branches, 32-bit integers
                    // and short floats, all take four bytes.
                    default: i += 4; break;
                }
            }
        }
    }

    /// <summary>"Outer.Type names Named" for each type of <paramref name="from"/> naming a type of <paramref name="to"/>.</summary>
    public static List<string> Between(Assembly assembly, Func<string, bool> from, Func<string, bool> to)
    {
        var lines = new List<string>();
        foreach (var t in assembly.GetTypes())
        {
            // Types in the global namespace have a null one, which is treated as empty. Nested
            // types report the namespace of their outer type.
            if (!from(t.Namespace ?? "")) continue;
            foreach (var r in Of(t))
                if (r.Assembly == assembly && to(r.Namespace ?? "")) lines.Add($"{t.FullName} names {r.FullName}");
        }
        // Reflection order is not something to rely on, so sorting keeps failure messages stable.
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>The namespace <paramref name="root"/> and every namespace under it.</summary>
    public static Func<string, bool> Under(string root, params string[] except) => ns =>
        (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal))
        && !except.Any(e => ns == e || ns.StartsWith(e + ".", StringComparison.Ordinal));
}
