namespace MutantSiege.Platform;

/// <summary>An object of a scene: name, tag, layer, activation, placement and attached components.</summary>
public sealed class SceneObject : IAssetReference
{
    internal readonly List<Component> ComponentList = new();
    internal Scene SceneOf;
    internal readonly Engine EngineOf;
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool DestroyPending;
    internal bool Destroyed;
    private int _layer;

    public string Name;
    public string Tag = "Untagged";

    public Transform Transform { get; }

    /// <summary>A new object in the scene being built, or else in the active scene; under <paramref name="parent"/> when given.</summary>
    public SceneObject(string name, Transform? parent = null)
        : this(Engine.Current, name, parent?.Owner.SceneOf ?? Engine.Current.CreationScene, parent)
    {
    }

    internal SceneObject(Engine engine, string name, Scene scene, Transform? parent)
    {
        EngineOf = engine;
        Name = name;
        SceneOf = scene;
        Transform = new Transform(this);
        if (parent != null)
        {
            if (parent.Owner.Destroyed) throw new InvalidOperationException($"{parent.Owner.Name} is destroyed");
            Transform.ParentTransform = parent;
            parent.Children.Add(Transform);
        }
        else
        {
            scene.Roots.Add(this);
        }
        ActiveInHierarchyFlag = ComputeActiveInHierarchy();
    }

    /// <summary>A template: an object kept out of play, to be cloned. Made while a scene is built, it lives as long as that scene.</summary>
    public static SceneObject CreateTemplate(string name) =>
        new(Engine.Current, name, Engine.Current.CreationScene.Templates, null);

    public string AssetName => Name;

    public Scene Scene => SceneOf;
    public Engine Engine => EngineOf;

    /// <summary>False once the engine has destroyed the object.</summary>
    public bool IsAlive => !Destroyed;

    public bool ActiveSelf => ActiveSelfFlag;

    /// <summary>Active itself, all its parents active, and in a live scene.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        if (ActiveSelfFlag == active || Destroyed) return;
        ActiveSelfFlag = active;
        EngineOf.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!ActiveSelfFlag || Destroyed) return false;
        var parent = Transform.ParentTransform;
        return parent != null ? parent.Owner.ActiveInHierarchyFlag : SceneOf.IsLive;
    }

    public T AddComponent<T>() where T : Component, new() => (T)EngineOf.AttachComponent(this, new T());

    public Component AddComponent(Type type) =>
        EngineOf.AttachComponent(this, (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"cannot make a {type.Name}", nameof(type))));

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].DestroyedFlag) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].DestroyedFlag) results.Add(match);
    }

    /// <summary>The first component of type T on this object or its descendants, depth first, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.ParentTransform)
        {
            var found = t.Owner.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
