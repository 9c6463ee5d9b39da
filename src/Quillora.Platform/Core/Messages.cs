using System.Collections;
using System.Reflection;

namespace Quillora.Platform;

/// <summary>
/// Named messages: call every method of a name (public or not, no parameter or one) on the
/// behaviours of an object. A receiver without the method ignores the message.
/// </summary>
public static class Messages
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static MethodInfo[] Lookup(Type type, string name)
    {
        // Shared by every engine of the process.
        lock (cache) if (cache.TryGetValue((type, name), out var found)) return found;
        var list = new List<MethodInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // An override counts once.
                string sig = m.GetParameters().Length == 0 ? "" : m.GetParameters()[0].ParameterType.FullName ?? "";
                var baseDef = m.GetBaseDefinition();
                string key = sig + "|" + baseDef.DeclaringType?.FullName + "|" + baseDef.Name;
                if (!seen.Add(key)) continue;
                list.Add(m);
            }
        }
        var arr = list.ToArray();
        lock (cache) cache[(type, name)] = arr;
        return arr;
    }

    /// <summary>Sends to every behaviour of the target object.</summary>
    public static void Send(SceneObject? target, string name, object? arg = null)
    {
        if (target == null || target.destroyed) return;
        var cs = target.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Behaviour b && !b.destroyed) Call(b, name, arg);
        }
    }

    /// <summary>Calls the named method(s) on one behaviour; returns whether any was found.</summary>
    public static bool Call(Behaviour b, string name, object? arg)
    {
        var methods = Lookup(b.GetType(), name);
        bool any = false;
        for (int i = 0; i < methods.Length; i++)
        {
            var m = methods[i];
            var ps = m.GetParameters();
            object? result;
            if (ps.Length == 0) result = m.Invoke(b, null);
            else
            {
                if (!TryConvert(arg, ps[0].ParameterType, out var converted)) continue;
                result = m.Invoke(b, new[] { converted });
            }
            any = true;
            // A method that returns a routine is started as one.
            if (result is IEnumerator e) b.StartRoutine(e, name);
        }
        return any;
    }

    /// <summary>
    /// Whether a message of that name and argument would reach an operation of some behaviour of
    /// the object: a check for names sent or wired in scenes, since a message that reaches none
    /// does nothing.
    /// </summary>
    public static bool Answers(SceneObject? target, string name, object? arg = null)
    {
        if (target == null || string.IsNullOrEmpty(name)) return false;
        var cs = target.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b) continue;
            var methods = Lookup(b.GetType(), name);
            for (int m = 0; m < methods.Length; m++)
            {
                var ps = methods[m].GetParameters();
                if (ps.Length == 0 || TryConvert(arg, ps[0].ParameterType, out _)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A delegate for the one parameterless, void method of that name, or null when the name is
    /// overloaded, takes an argument, returns a routine or is missing (those go through <see cref="Call"/>).
    /// </summary>
    internal static Action? BindAction(Behaviour b, string name)
    {
        var methods = Lookup(b.GetType(), name);
        if (methods.Length != 1) return null;
        var m = methods[0];
        if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void)) return null;
        return (Action)m.CreateDelegate(typeof(Action), b);
    }

    internal static IEnumerator? CallForRoutine(Behaviour b, string name, object? arg)
    {
        var methods = Lookup(b.GetType(), name);
        for (int i = 0; i < methods.Length; i++)
        {
            var m = methods[i];
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return (IEnumerator?)m.Invoke(b, null);
            if (TryConvert(arg, ps[0].ParameterType, out var converted)) return (IEnumerator?)m.Invoke(b, new[] { converted });
        }
        return null;
    }

    static bool TryConvert(object? arg, Type target, out object? value)
    {
        value = null;
        if (arg == null)
        {
            value = target.IsValueType ? Activator.CreateInstance(target) : null;
            return true;
        }
        if (target.IsInstanceOfType(arg)) { value = arg; return true; }
        switch (arg)
        {
            case float f when target == typeof(int):
                if (f != MathF.Floor(f) || f > int.MaxValue || f < int.MinValue) return false;
                value = (int)f; return true;
            case double d when target == typeof(int):
                if (d != Math.Floor(d) || d > int.MaxValue || d < int.MinValue) return false;
                value = (int)d; return true;
            case int n when target == typeof(float): value = (float)n; return true;
            case int n when target == typeof(double): value = (double)n; return true;
            case float f when target == typeof(double): value = (double)f; return true;
            case double d when target == typeof(float): value = (float)d; return true;
        }
        return false;
    }
}
