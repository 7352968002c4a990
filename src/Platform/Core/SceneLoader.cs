namespace MutantSiege.Platform;

/// <summary>
/// Builds a scene's content into the given (not yet live) scene, one step per yielded value; the value is the
/// fraction built so far, 0 to 1. Objects made during a step land in the scene being built.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>A scene being built over several frames, whose activation can be held back.</summary>
public sealed class AsyncLoad
{
    internal readonly Scene Scene;
    internal IEnumerator<float>? Steps;
    internal bool Built;

    internal AsyncLoad(Scene scene) => Scene = scene;

    /// <summary>The progress of a built scene: it holds here while its activation is held back.</summary>
    public const float HeldProgress = 0.9f;

    /// <summary>0 to <see cref="HeldProgress"/> as the scene is built; it holds there while activation is held back, and is 1 once done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, a built scene waits at <see cref="HeldProgress"/> instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public int BuildIndex => Scene.BuildIndex;
}

/// <summary>Loads the scenes that the game registered by build index, at once or over several frames.</summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, SceneBuilder Build)> _registry = new();
    private int? _pendingImmediate;
    private AsyncLoad? _pendingAsync;

    internal Scene? BuildingScene;

    internal SceneLoader(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("empty", -1) { IsLive = true };
    }

    /// <summary>The scene that new objects go to and whose build index the game reads.</summary>
    public Scene ActiveScene { get; private set; }

    public int ActiveBuildIndex => ActiveScene.BuildIndex;

    /// <summary>Scene loads completed so far; tests use it to wait for a change.</summary>
    public int LoadCount { get; private set; }

    public void Register(int buildIndex, string name, SceneBuilder build) => _registry[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    /// <summary>Replaces the loaded scenes (except what is kept across loads) at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        Require(buildIndex);
        _pendingImmediate = buildIndex;
    }

    /// <summary>Starts building a scene over the coming frames; it replaces the current one once built and allowed.</summary>
    public AsyncLoad LoadAsync(int buildIndex)
    {
        Require(buildIndex);
        var (name, _) = _registry[buildIndex];
        var load = new AsyncLoad(new Scene(name, buildIndex));
        if (_pendingAsync is { } replaced)
        {
            // One load at a time: the newer one wins, and the one it replaces lets its builder go.
            replaced.Steps?.Dispose();
            replaced.Steps = null;
            _engine.Log.Warning($"loading {replaced.Scene} was given up for {load.Scene}");
        }
        _pendingAsync = load;
        return load;
    }

    /// <summary>
    /// Builds and activates a scene right away: how a host opens its first scene. Asked for during a frame, it
    /// waits for the frame's end like <see cref="Load"/>, so no component sees its scene vanish under it.
    /// </summary>
    public void LoadNow(int buildIndex)
    {
        if (_engine.InFrame)
        {
            Load(buildIndex);
            return;
        }
        Require(buildIndex);
        LoadImmediately(buildIndex);
    }

    private void LoadImmediately(int buildIndex)
    {
        var (name, build) = _registry[buildIndex];
        var scene = new Scene(name, buildIndex);
        BuildAll(scene, build);
        _engine.RaiseSceneBuilt(scene);
        Replace(scene);
    }

    private void Require(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene has that build index");
    }

    internal void EndOfFrame()
    {
        if (_pendingImmediate is int index)
        {
            _pendingImmediate = null;
            // An immediate load overrides a load in progress, which lets its builder go.
            _pendingAsync?.Steps?.Dispose();
            _pendingAsync = null;
            LoadImmediately(index);
            return;
        }
        var load = _pendingAsync;
        if (load == null) return;
        if (!load.Built)
        {
            BuildingScene = load.Scene;
            try
            {
                // One step of the builder per frame: the progress is the fraction it reports built.
                load.Steps ??= _registry[load.BuildIndex].Build(load.Scene).GetEnumerator();
                if (load.Steps.MoveNext()) load.Progress = Math.Max(load.Progress, Math.Clamp(load.Steps.Current, 0f, 1f) * AsyncLoad.HeldProgress);
                else load.Built = true;
            }
            catch (Exception e)
            {
                // A broken builder must not take the game down; what it made so far becomes the scene.
                _engine.Log.Error($"building scene {load.Scene} failed: {e}");
                load.Built = true;
            }
            finally
            {
                BuildingScene = null;
            }
            if (!load.Built) return;
            load.Steps?.Dispose();
            load.Steps = null;
            // What services make of the new scene (the navigation grid) is part of the load, not of its activation.
            _engine.RaiseSceneBuilt(load.Scene);
            load.Progress = AsyncLoad.HeldProgress;
            return;
        }
        if (!load.AllowSceneActivation) return;
        _pendingAsync = null;
        Replace(load.Scene);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private void BuildAll(Scene scene, SceneBuilder build)
    {
        var previous = BuildingScene;
        BuildingScene = scene;
        IEnumerator<float>? steps = null;
        try
        {
            steps = build(scene).GetEnumerator();
            while (steps.MoveNext()) { }
        }
        catch (Exception e)
        {
            _engine.Log.Error($"building scene {scene} failed: {e}");
        }
        finally
        {
            BuildingScene = previous;
            steps?.Dispose();
        }
    }

    private void Replace(Scene scene)
    {
        var old = ActiveScene;
        // The next scene reads what this one saved: its writes finish first.
        _engine.Writer.WaitForWrites();
        _engine.RaiseSceneUnloading(old);
        _engine.TearDown(old);
        ActiveScene = scene;
        LoadCount++;
        _engine.ActivateScene(scene);
    }
}
