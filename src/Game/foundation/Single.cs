using MutantSiege.Platform;

/// <summary>
/// Persistent singleton: finds its instance in the loaded scenes on every access, removes later copies, and keeps
/// the instance alive across scene loads from its second access on.
/// </summary>
public abstract class Single<T> : Component where T : Component
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!SingletonSearch.IsLiving(instance))
            {
                // The first access only finds; the instance becomes persistent at its second.
                instance = SingletonSearch.Find<T>(instance: null);
                return instance;
            }
            var found = SingletonSearch.Find(instance);
            if (found == null) return instance;
            if (!ReferenceEquals(found, instance)) SingletonSearch.Remove(found);
            else Objects.KeepAcrossLoads(found.Owner);
            return instance;
        }
    }
}

/// <summary>Scene singleton: finds its instance in the loaded scenes on every access and removes later copies; it ends with its scene.</summary>
public abstract class Singlton<T> : Component where T : Component
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!SingletonSearch.IsLiving(instance))
            {
                instance = SingletonSearch.Find<T>(instance: null);
                return instance;
            }
            var found = SingletonSearch.Find(instance);
            if (found != null && !ReferenceEquals(found, instance)) SingletonSearch.Remove(found);
            return instance;
        }
    }
}

/// <summary>The search both singleton bases share, answered from the engine's index by type.</summary>
internal static class SingletonSearch
{
    /// <summary>A stored instance counts only while the running engine has not destroyed it.</summary>
    public static bool IsLiving(Component? c) => c != null && c.IsAlive && ReferenceEquals(c.Engine, Engine.Current);

    /// <summary>
    /// An active component of type T. When copies exist, one other than <paramref name="instance"/> comes first,
    /// so each access removes a copy instead of finding the instance again and leaving the copy to run.
    /// </summary>
    public static T? Find<T>(T? instance) where T : Component
    {
        var engine = Engine.Current;
        int count = engine.CountOf<T>();
        if (count == 0) return null;
        if (count == 1)
        {
            var only = engine.FindFirst<T>();
            return only is { IsActiveAndEnabled: true } ? only : null;
        }
        var all = Buffer<T>.List;
        all.Clear();
        engine.FindAll(all);
        T? result = null;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!ReferenceEquals(c, instance))
            {
                result = c;
                break;
            }
            result ??= c;
        }
        all.Clear();
        return result;
    }

    /// <summary>
    /// Destroys a copy: the component, not its object. It is switched off at once, so that it does nothing more in
    /// the frame before the engine removes it.
    /// </summary>
    public static void Remove(Component copy)
    {
        copy.Enabled = false;
        Objects.Destroy(copy);
    }

    private static class Buffer<T> where T : Component
    {
        public static readonly List<T> List = new();
    }
}
