using System.Collections.Concurrent;
using System.Reflection;

namespace MutantSiege.Platform;

/// <summary>
/// A named operation sent to every component of a scene object that has a parameterless method of that name
/// (public or not, declared on the type or a base). Animation events and the controller's "Die" use it.
/// </summary>
/// <remarks>
/// The method is looked up once per component type and kept as a delegate; a send then costs one dictionary
/// lookup per component and no reflection or allocation. Get a message once (<see cref="Named"/>) and keep it.
/// </remarks>
public sealed class SceneMessage
{
    private static readonly ConcurrentDictionary<string, SceneMessage> ByName = new(StringComparer.Ordinal);
    private static readonly MethodInfo MakeCallerMethod =
        typeof(SceneMessage).GetMethod(nameof(MakeCaller), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MakeFuncCallerMethod =
        typeof(SceneMessage).GetMethod(nameof(MakeFuncCaller), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly ConcurrentDictionary<Type, Action<Component>?> _callers = new();
    private readonly Func<Type, Action<Component>?> _resolve;

    public string Name { get; }

    private SceneMessage(string name)
    {
        Name = name;
        _resolve = Resolve;
    }

    /// <summary>The one message of this name.</summary>
    public static SceneMessage Named(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return ByName.GetOrAdd(name, static n => new SceneMessage(n));
    }

    /// <summary>Sends <paramref name="name"/> to the components of <paramref name="target"/>; see <see cref="Send(SceneObject)"/>.</summary>
    public static int Send(SceneObject target, string name) => Named(name).Send(target);

    /// <summary>
    /// Calls the operation on every live, enabled component of <paramref name="target"/> that has it, in component
    /// order. A failing receiver is logged and the others still hear the message. Returns how many were called.
    /// </summary>
    public int Send(SceneObject target)
    {
        if (!target.IsAlive) return 0;
        var comps = target.Components;
        // Receivers may add components; those join from the next send.
        int count = comps.Count;
        int called = 0;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Enabled) continue;
            var caller = CallerFor(c.GetType());
            if (caller == null) continue;
            called++;
            try
            {
                caller(c);
            }
            catch (Exception e)
            {
                target.Engine.Log.Error($"{Name} on {c} failed: {e}");
            }
        }
        return called;
    }

    /// <summary>True when components of <paramref name="type"/> answer this message.</summary>
    public bool IsHandledBy(Type type) => CallerFor(type) != null;

    private Action<Component>? CallerFor(Type type) => _callers.GetOrAdd(type, _resolve);

    private Action<Component>? Resolve(Type type)
    {
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(Name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method == null || method.ContainsGenericParameters) continue;
            return (Action<Component>)MakeCallerMethod.MakeGenericMethod(t).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<Component> MakeCaller<T>(MethodInfo method) where T : Component
    {
        // An open delegate over T; the cast is the only per-call cost.
        if (method.ReturnType == typeof(void))
        {
            var call = method.CreateDelegate<Action<T>>();
            return c => call((T)c);
        }
        // A method with a result (a step task's routine, say) is called and its result dropped.
        return (Action<Component>)MakeFuncCallerMethod.MakeGenericMethod(typeof(T), method.ReturnType).Invoke(null, [method])!;
    }

    private static Action<Component> MakeFuncCaller<T, TResult>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return c => call((T)c);
    }

    public override string ToString() => Name;
}
