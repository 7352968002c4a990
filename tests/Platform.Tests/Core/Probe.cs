namespace MutantSiege.Platform.Tests.Core;

/// <summary>Records every lifecycle call it receives, as "label event", into one journal shared by a test.</summary>
public class Probe : Component
{
    /// <summary>Tests run one at a time; each clears this before it builds its scene.</summary>
    public static readonly List<string> Journal = new();

    public string Label = "?";

    /// <summary>Run inside the update, after it was recorded.</summary>
    public Action<Probe>? UpdateHook;

    public int Updates;

    /// <summary>This probe's own calls, in order; each probe (a copy too) has its own list.</summary>
    public readonly List<string> Events = new();

    /// <summary>Every probe made while a test watches; null when none does.</summary>
    public static List<Probe>? Made;

    private void Note(string what)
    {
        Journal.Add($"{Label} {what}");
        Events.Add(what);
    }

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");

    protected internal override void OnUpdate()
    {
        Updates++;
        Note("update");
        UpdateHook?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnApplicationQuit() => Note("quit");

    /// <summary>Adds a probe with this label to <paramref name="obj"/>.</summary>
    public static Probe On(SceneObject obj, string label) => On<Probe>(obj, label);

    public static T On<T>(SceneObject obj, string label) where T : Probe, new()
    {
        // The label must be there for the created and enabled calls, which AddComponent makes on an active object.
        PendingLabel = label;
        try
        {
            return obj.AddComponent<T>();
        }
        finally
        {
            PendingLabel = null;
        }
    }

    private static string? PendingLabel;

    public Probe()
    {
        if (PendingLabel != null) Label = PendingLabel;
        Made?.Add(this);
    }

    /// <summary>The journal since the last call, emptied.</summary>
    public static string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }
}

/// <summary>A second kind of probe, for finds by type and for base-type finds.</summary>
public sealed class OtherProbe : Probe
{
}
