using System.Collections.Concurrent;
using System.Reflection;

namespace MutantSiege.Platform;

/// <summary>What the engine needs to know of a component type, found once per type by reflection and kept.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private static readonly ConcurrentDictionary<Type, int> TypeIds = new();
    private static int _nextTypeId;

    /// <summary>Index ids of the type and of every base class down to <see cref="Component"/>: a find for any of them sees it.</summary>
    public readonly int[] SearchIds;
    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;

    /// <summary>Fields that cloning copies: public instance fields, and non-public ones marked <see cref="SettingAttribute"/>.</summary>
    public readonly FieldInfo[] SettingFields;

    private ComponentTypeInfo(Type type)
    {
        var ids = new List<int>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType) ids.Add(IdOf(t));
        SearchIds = ids.ToArray();
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        var fields = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SettingAttribute), inherit: false)) fields.Add(f);
            }
        }
        SettingFields = fields.ToArray();
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    public static int IdOf(Type type) => TypeIds.GetOrAdd(type, _ => Interlocked.Increment(ref _nextTypeId) - 1);

    public static int Count => Volatile.Read(ref _nextTypeId);

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Per-type id, read without a dictionary lookup on the find-by-type path.</summary>
internal static class TypeId<T>
{
    public static readonly int Value = ComponentTypeInfo.IdOf(typeof(T));
}

/// <summary>Marks a non-public field as a setting that cloning copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute { }
