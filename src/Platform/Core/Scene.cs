namespace MutantSiege.Platform;

/// <summary>A set of root scene objects. A scene is live once activated; templates and scenes still being built are not.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    public string Name { get; }

    /// <summary>The build index the scene was loaded from; -1 for the engine's own holding scenes.</summary>
    public int BuildIndex { get; }

    /// <summary>Live scenes run their components; others only hold objects.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Where the templates made while building this scene are kept; they go when the scene goes.</summary>
    internal Scene? TemplateStore;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public int RootCount => Roots.Count;
    public SceneObject GetRoot(int index) => Roots[index];

    internal Scene Templates => TemplateStore ??= new Scene(Name + " templates", -1);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
