using System.Reflection;
using System.Reflection.Emit;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>
/// What the game's folders use of each other, read from the compiled game (its namespaces follow
/// its folders): the screen kit and the procedural content stand alone, so the kit can be read,
/// tested and reused without the game's state.
/// </summary>
public sealed class FolderDependencyTests
{
    static readonly Assembly Game = typeof(Game_Manager).Assembly;

    public static TheoryData<string, string[]> StandAlone() => new()
    {
        // folder, what of the game it may use besides itself
        { "Quillora.Game.Ui.Kit", new[] { "Quillora.Game.Content" } },
        { "Quillora.Game.Content", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(StandAlone))]
    public void A_folder_that_stands_alone_uses_nothing_else_of_the_game(string folder, string[] allowed)
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes().Where(t => t.Namespace == folder))
            foreach (var other in Uses(type))
                if (other.Assembly == Game && other.Namespace is string ns && ns != folder && !allowed.Contains(ns))
                    used.Add(type.Name + " -> " + other.FullName);
        Assert.Empty(used);
    }

    [Fact]
    public void The_reader_finds_uses_in_signatures_and_in_code()
    {
        // The kit's purse follows a getter; the game's own purse binds it to the game state in code.
        Assert.Contains(typeof(Game_Manager), Uses(typeof(GameKit)).Concat(typeof(GameKit).GetNestedTypes(BindingFlags.NonPublic).SelectMany(Uses)));
        Assert.Contains(typeof(UiKit), Uses(typeof(GameKit)));
        Assert.Contains(typeof(Textures), Uses(typeof(UiKit)));
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type a type names: its base, interfaces, fields, signatures, and the types, members and fields its code refers to.</summary>
    static HashSet<Type> Uses(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            if (!t.IsGenericParameter) found.Add(t.DeclaringType is { } outer && t.Name.StartsWith('<') ? outer : t);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var t in CodeUses(m)) Add(t);
        }
        found.Remove(type);
        return found;
    }

    static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    /// <summary>The types a method's code refers to through its tokens.</summary>
    static IEnumerable<Type> CodeUses(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var code = Codes[value];
            int size = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try { member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        break;
                }
            }
            at += size;
        }
    }
}
