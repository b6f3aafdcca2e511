/*
 * Turns a dotted name and words of text into a reflected read, write or call on the running game,
 * with a JSON answer. The constructor indexes the types of the allowed assemblies once; later
 * requests only look names up there. Get, Set and Call share one path: Split finds the type, the
 * member is looked up and its declaring assembly checked, Singleton supplies the target unless the
 * member is static, and Invoke runs property and method code. The target is found afresh on each
 * request, so no game object is held between them. Unknown names and unsuitable text raise
 * AutomationException.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using RozOvudu.Engine;

namespace RozOvudu.App.Automation;

/// <summary>
/// Reads, writes and calls members of the game's own code by name ("PlayerStats.totalCash").
/// Only types of the allowed assemblies (the game and the app) are ever looked up, and only
/// members those assemblies declare: a name from a script or a socket cannot reach the runtime,
/// the engine or anything else. A member is either static, or belongs to the type's scene
/// singleton (its static <c>Instance</c>, else the active component of that type). Values are
/// simple: strings, whole and decimal numbers (invariant culture), true/false, enum names.
/// </summary>
public sealed class GameReflection
{
    /// <summary>
    /// FlattenHierarchy adds public statics inherited from base classes. Inherited members may come
    /// from an assembly that is not allowed, so each lookup with these flags also needs the Own
    /// check.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy;

    private readonly HashSet<Assembly> allowed;
    /// <summary>
    /// Filled only by the constructor. One key can hold several types, because short names may
    /// repeat across namespaces; ResolveType rejects those instead of picking one. Keys are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, List<Type>> types = new(StringComparer.Ordinal);

    public GameReflection(IEnumerable<Assembly> assemblies)
    {
        allowed = new HashSet<Assembly>(assemblies);
        foreach (var asm in allowed)
            foreach (var t in LoadableTypes(asm))
            {
                // Open generic types are left out because their members cannot be invoked without
                // type arguments.
                if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.Contains('<') || t.ContainsGenericParameters) continue;
                // The automation's own plumbing (files, sockets) is never a target; its probe is.
                if (t.Namespace == typeof(GameReflection).Namespace && t != typeof(AutomationProbe)) continue;
                Add(t.Name, t);
                // Reflection writes a nested type as Space.Outer+Inner; it is stored as
                // Space.Outer.Inner, so a script uses dots throughout. The next key adds the
                // shorter Outer.Inner.
                if (t.FullName is { } full) Add(full.Replace('+', '.'), t);
                if (t.DeclaringType != null) Add(t.DeclaringType.Name + "." + t.Name, t);
            }
    }

    /// <summary>The game's assembly and the app's.</summary>
    public static IEnumerable<Assembly> GameAssemblies => new[] { typeof(GameScenes).Assembly, typeof(GameReflection).Assembly };

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // When some types fail to load, the exception still carries the loaded ones, with null
            // in place of each failure. Dropping the nulls keeps the rest of the assembly usable.
            return ex.Types.Where(t => t != null)!;
        }
    }

    private void Add(string key, Type t)
    {
        if (!types.TryGetValue(key, out var list)) types[key] = list = new List<Type>();
        // A type outside any namespace has the same short and full name, so it arrives here twice
        // under one key. A second entry would make ResolveType call the name ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    public Type ResolveType(string name)
    {
        if (!types.TryGetValue(name, out var list))
            throw new AutomationException($"no type '{name}' in the game's code");
        if (list.Count > 1)
            throw new AutomationException($"'{name}' names several types: {string.Join(", ", list.Select(t => t.FullName))}; use the full name");
        return list[0];
    }

    /// <summary>"Type.member" into the type and the member's name.</summary>
    public (Type type, string member) Split(string dotted)
    {
        // The last dot separates the member, since type names may contain dots themselves:
        // Outer.Inner.count gives type Outer.Inner and member count. The check below refuses a
        // missing, leading or trailing dot.
        int dot = dotted.LastIndexOf('.');
        if (dot <= 0 || dot == dotted.Length - 1) throw new AutomationException($"'{dotted}' is not Type.member");
        return (ResolveType(dotted[..dot]), dotted[(dot + 1)..]);
    }

    /// <summary>
    /// Judged by the declaring type, not the type that was named: a member inherited from a base
    /// class in another assembly is refused, while an override written in an allowed assembly
    /// passes.
    /// </summary>
    private bool Own(MemberInfo m) => m.DeclaringType != null && allowed.Contains(m.DeclaringType.Assembly);

    private (MemberInfo member, bool isStatic) FindData(Type type, string name)
    {
        MemberInfo? found = type.GetField(name, Members);
        if (found == null)
        {
            // Listing and filtering avoids the ambiguous-match exception GetProperty can throw
            // when a name is hidden or shared by indexers. A property declared on the type itself
            // wins over an inherited one.
            var props = type.GetProperties(Members).Where(p => p.Name == name && p.GetIndexParameters().Length == 0).ToList();
            found = props.FirstOrDefault(p => p.DeclaringType == type) ?? props.FirstOrDefault();
        }
        if (found == null) throw new AutomationException($"{type.Name} has no field or property '{name}'");
        if (!Own(found)) throw new AutomationException($"{type.Name}.{name} is not part of the game's own code");
        // A property has no static flag of its own, so its getter decides, or its setter when it
        // is write-only.
        bool isStatic = found is FieldInfo f ? f.IsStatic : ((PropertyInfo)found).GetMethod?.IsStatic ?? ((PropertyInfo)found).SetMethod?.IsStatic ?? false;
        return (found, isStatic);
    }

    /// <summary>The scene singleton of a type: its static Instance (or instance), else its active component.</summary>
    public object Singleton(Type type)
    {
        foreach (var name in new[] { "Instance", "instance" })
        {
            object? inst = null;
            if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy) is { } p
                && Own(p) && p.GetIndexParameters().Length == 0 && p.GetMethod != null)
                inst = Invoke(() => p.GetValue(null), $"{type.Name}.{name}");
            else if (type.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy) is { } f && Own(f))
                inst = f.GetValue(null);
            // A static reference can outlive the engine object it points to. Treating a dead one
            // as null lets the search go on to the next name and then to the components.
            if (inst is EngineObject eo && !eo.Alive()) inst = null;
            // An inherited Instance may hold an object of another derived class, which reflection
            // would reject as the target for this type's members.
            if (inst != null && type.IsInstanceOfType(inst)) return inst;
        }
        if (typeof(Component).IsAssignableFrom(type) && EngineRuntime.HasCurrent)
        {
            // The first match in enumeration order wins. Components of derived types match too,
            // and disabled behaviours are passed over.
            foreach (var go in EngineRuntime.Current.EnumerateObjects())
                foreach (var c in go.Components)
                    if (type.IsInstanceOfType(c) && c.Alive() && (c is not Behaviour b || b.enabled)) return c;
        }
        throw new AutomationException($"there is no {type.Name} in the running game");
    }

    public JsonNode? Get(string dotted)
    {
        var (type, name) = Split(dotted);
        var (member, isStatic) = FindData(type, name);
        object? target = isStatic ? null : Singleton(type);
        object? value = member switch
        {
            FieldInfo f => f.GetValue(target),
            PropertyInfo p when p.GetMethod is { IsPublic: true } => Invoke(() => p.GetValue(target), dotted),
            _ => throw new AutomationException($"{dotted} cannot be read"),
        };
        return JsonValues.From(value);
    }

    public JsonNode? Set(string dotted, string text)
    {
        var (type, name) = Split(dotted);
        var (member, isStatic) = FindData(type, name);
        object? target = isStatic ? null : Singleton(type);
        switch (member)
        {
            case FieldInfo f:
                // Covers both const and readonly fields.
                if (f.IsLiteral || f.IsInitOnly) throw new AutomationException($"{dotted} is read-only");
                var fv = ParseValue(f.FieldType, text, dotted);
                f.SetValue(target, fv);
                return JsonValues.From(f.GetValue(target));
            case PropertyInfo p:
                if (p.SetMethod is not { IsPublic: true }) throw new AutomationException($"{dotted} is read-only");
                var pv = ParseValue(p.PropertyType, text, dotted);
                Invoke(() => p.SetValue(target, pv), dotted);
                // Reading back reports what the property holds after its setter ran, which may
                // differ from the text sent, for example if the setter clamps. Without a public
                // getter the parsed value is the answer.
                return p.GetMethod is { IsPublic: true } ? JsonValues.From(Invoke(() => p.GetValue(target), dotted)) : JsonValues.From(pv);
            default:
                throw new AutomationException($"{dotted} cannot be set");
        }
    }

    /// <summary>Calls a method of the game's own code; the answer is its result (null for none).</summary>
    public JsonNode? Call(string dotted, IReadOnlyList<string> args)
    {
        var (type, name) = Split(dotted);
        // Fewest parameters first, so an exact overload is tried before a longer one that would
        // fill in defaults. Special names are excluded, which keeps property accessors and
        // operators from being called as methods.
        var candidates = type.GetMethods(Members)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition && Own(m))
            .OrderBy(m => m.GetParameters().Length)
            .ToList();
        if (candidates.Count == 0) throw new AutomationException($"{type.Name} has no method '{name}' of the game's own code");
        string? lastProblem = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // With three parameters, the last of them optional, required is 2, so two or three
            // arguments fit and one or four skip this overload.
            int required = ps.Count(p => !p.HasDefaultValue);
            if (args.Count < required || args.Count > ps.Length) continue;
            if (ps.Any(p => p.ParameterType.IsByRef || !IsSimple(p.ParameterType)))
            {
                lastProblem = $"{Signature(m)} takes values that are not simple";
                continue;
            }
            var values = new object?[ps.Length];
            try
            {
                // An argument that does not parse rules out only this overload. Among overloads of
                // equal length the first whose arguments all parse is called, and a string
                // parameter accepts any text.
                for (int i = 0; i < ps.Length; i++)
                    values[i] = i < args.Count ? ParseValue(ps[i].ParameterType, args[i], $"{dotted} argument '{ps[i].Name}'") : ps[i].DefaultValue;
            }
            catch (AutomationException ex)
            {
                lastProblem = ex.Message;
                continue;
            }
            // Looked up only after the arguments have parsed, so bad arguments are reported ahead
            // of a missing singleton. From here on a failure ends the call; no further overload is
            // tried, so game code runs at most once.
            object? target = m.IsStatic ? null : Singleton(type);
            var result = Invoke(() => m.Invoke(target, values), dotted);
            return m.ReturnType == typeof(void) ? null : JsonValues.From(result);
        }
        // A problem from an overload that fitted the argument count is more telling than the list
        // of signatures, which is used only when no count fitted.
        throw new AutomationException(lastProblem ?? $"no {dotted} takes {args.Count} argument(s); there is {string.Join(", ", candidates.Select(Signature))}");
    }

    private static string Signature(MethodInfo m) =>
        $"{m.DeclaringType!.Name}.{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name + " " + p.Name))})";

    /// <summary>
    /// Reflection wraps an exception from the called code in TargetInvocationException; the inner
    /// one is reported instead. AutomationException is also the type Condition.Test catches to keep
    /// waiting. Other exceptions pass through unchanged.
    /// </summary>
    private static object? Invoke(Func<object?> f, string what)
    {
        try
        {
            return f();
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            throw new AutomationException($"{what} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }

    private static void Invoke(Action a, string what) => Invoke(() => { a(); return null; }, what);

    public static bool IsSimple(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t.IsEnum;
    }

    /// <summary>Text into a simple value of this type, in the invariant culture.</summary>
    public static object? ParseValue(Type type, string text, string what)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            // Only nullable value types take the word null this way; for a string it stays the
            // four-letter text.
            if (text == "null") return null;
            type = under;
        }
        if (!IsSimple(type)) throw new AutomationException($"{what} is of type {type.Name}, which is not a simple value");
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) return text;
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var b)) return b;
        }
        else if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, inv, out var i)) return i;
        }
        else if (type == typeof(long))
        {
            if (long.TryParse(text, NumberStyles.Integer, inv, out var l)) return l;
        }
        else if (type == typeof(float))
        {
            // The finite check turns away NaN and infinities, including a number too large for a
            // float.
            if (float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) return f;
        }
        else if (type == typeof(double))
        {
            if (double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) return d;
        }
        else if (CommandSyntax.TryEnum(type, text, out var e))
        {
            return e;
        }
        // Reached when parsing failed for the type, overflow included: 3000000000 for an int ends
        // here. An enum given as a number does too, and the message lists the names it accepts.
        var expected = type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type)) : type == typeof(bool) ? "true or false" : "a " + type.Name;
        throw new AutomationException($"{what} needs {expected}, not '{text}'");
    }
}
