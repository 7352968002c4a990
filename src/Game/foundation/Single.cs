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
                instance = SingletonSearch.Find<T>();
                return instance;
            }
            var found = SingletonSearch.Find<T>();
            if (found != null && !ReferenceEquals(found, instance)) Objects.Destroy(found);
            else if (found != null) Objects.KeepAcrossLoads(found.Owner);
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
                instance = SingletonSearch.Find<T>();
                return instance;
            }
            var found = SingletonSearch.Find<T>();
            if (found != null && !ReferenceEquals(found, instance)) Objects.Destroy(found);
            return instance;
        }
    }
}

/// <summary>The search both singleton bases share.</summary>
internal static class SingletonSearch
{
    /// <summary>A stored instance counts only while the running engine has not destroyed it.</summary>
    public static bool IsLiving(Component? c) => c != null && c.IsAlive && ReferenceEquals(c.Engine, Engine.Current);

    public static T? Find<T>() where T : Component => Engine.Current.FindFirst<T>();
}
