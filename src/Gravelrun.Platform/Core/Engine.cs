using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Services;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Platform.Core;

/// <summary>
/// One running game: the frame loop and the services every component reaches. The engine belongs to the
/// thread that made it; <see cref="Current"/> is that thread's engine, so headless tests can run side by side.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? _current;

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static Engine? CurrentOrNull => _current;

    public IPlatformBackend Backend { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public GameLog Log { get; } = new();
    public SceneDirector Scenes { get; }
    public BehaviourLoop Loop { get; }
    public RoutineScheduler Routines { get; }
    public PreferenceStore Prefs { get; }
    public SettingsFile Settings { get; }
    public ResourceLoader Resources { get; }
    public AssetRegistry Assets { get; }
    public AppServices App { get; }
    public RandomSource Random { get; }
    /// <summary>Where the time of the last frames went, stage by stage (the developer overlay shows it).</summary>
    public Diagnostics.FrameProfile Profile { get; } = new();
    public string? DataDirectory { get; }
    /// <summary>Why progress or settings are not being saved (for a line on the menu), or null.</summary>
    public string? StorageProblem => Prefs.SaveProblem ?? Settings.SaveProblem;

    readonly List<EngineSystem> _systems = new();
    readonly Dictionary<Type, EngineSystem> _systemByType = new();
    internal IReadOnlyList<EngineSystem> Systems => _systems;
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject Obj, double Due)> _timedDestroys = new();
    readonly List<SceneObject> _destroyBatch = new();
    readonly List<Component> _componentDestroyBatch = new();
    readonly RawInput _raw = new();
    bool _disposed;

    public Engine(IPlatformBackend backend, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Backend = backend;
        _current = this;
        DataDirectory = options.DataDirectory;
        Scenes = new SceneDirector(this);
        Loop = new BehaviourLoop(this);
        Routines = new RoutineScheduler(this);
        Resources = new ResourceLoader(Log);
        Assets = new AssetRegistry(Log);
        App = new AppServices(this);
        Random = new RandomSource(options.RandomSeed);
        if (DataDirectory != null)
        {
            Directory.CreateDirectory(DataDirectory);
            if (options.WriteLogFile) GameLog.OpenFile(Path.Combine(DataDirectory, "gravelrun.log"));
            Prefs = new PreferenceStore(Path.Combine(DataDirectory, "preferences.json"), Log);
            Settings = new SettingsFile(Path.Combine(DataDirectory, "settings.json"), Log);
        }
        else
        {
            Prefs = new PreferenceStore();
            Settings = new SettingsFile();
        }
    }

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ------------------------------------------------------------ systems

    /// <summary>The system of that kind, created and started on first use.</summary>
    public T System<T>() where T : EngineSystem, new()
    {
        if (_systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        AddSystem(made);
        return made;
    }

    public T? TryGetSystem<T>() where T : EngineSystem =>
        _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        if (_systemByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is already running.");
        system.Engine = this;
        _systemByType[system.GetType()] = system;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        system.Started();
    }

    // ------------------------------------------------------------ the frame

    public bool GuiHandledBySystem { get; set; }

    /// <summary>Runs one frame in the fixed order: input, physics steps, starts, frame, routines, animation, after-frame,
    /// render, GUI, end-of-frame routines, systems' frame end, destroys, scene load, saves, present.</summary>
    /// <remarks>
    /// Start calls are flushed twice: before the physics steps (so a behaviour's first physics step never runs
    /// before its start) and again before the frame callbacks (for behaviours made during the steps). Behaviours
    /// made later in the frame start at the beginning of the next one and get no callback before that.
    /// The scaled frame delta is clamped to <see cref="TimeState.MaximumDeltaTime"/> first, so one long frame
    /// runs at most that much simulated time in physics steps; the rest is dropped, not owed.
    /// </remarks>
    public void RunFrame()
    {
        MakeCurrent();
        var t = Time;
        float unscaled = Math.Max(0f, Backend.FrameSeconds);
        t.UnscaledDelta = unscaled;
        t.RealTime = Backend.RealTime;
        float scaled = Math.Min(unscaled, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDelta = scaled;
        t.FrameCount++;
        var profile = Profile;
        profile.BeginFrame();

        Backend.BeginFrame();
        Backend.PollInput(_raw);
        Input.Update(_raw, unscaled);
        Backend.ApplyCursor(Input.CursorLocked, Input.CursorVisible);
        foreach (var s in _systems) SafeSystem(s, static x => x.FrameBegin());
        profile.Mark(Diagnostics.FrameStage.Input);

        Loop.FlushStarts();
        if (t.TimeScale > 0)
        {
            t.Accumulator += scaled;
            float step = t.FixedDeltaTime;
            // Bounded catch-up: never more steps than the maximum frame time holds.
            int maxSteps = Math.Max(1, (int)MathF.Ceiling(t.MaximumDeltaTime * t.TimeScale / step) + 1);
            int steps = 0;
            while (t.Accumulator >= step - 1e-7 && steps < maxSteps)
            {
                t.Accumulator -= step;
                steps++;
                PhysicsStep(step);
            }
            if (steps == maxSteps) t.Accumulator = Math.Min(t.Accumulator, step);
        }
        t.GameTime += scaled;
        profile.Mark(Diagnostics.FrameStage.PhysicsCallbacks);

        Loop.FlushStarts();
        Loop.Run(Loop.Frame, static b => b.OnFrame());
        Routines.ResumeFrame();
        foreach (var s in _systems) SafeSystem(s, static x => x.Animate());
        Loop.Run(Loop.LateFrame, static b => b.OnLateFrame());
        profile.Mark(Diagnostics.FrameStage.Frame);

        foreach (var s in _systems) SafeSystem(s, static x => x.Render());
        profile.Mark(Diagnostics.FrameStage.Render);
        if (GuiHandledBySystem) foreach (var s in _systems) SafeSystem(s, static x => x.Gui());
        else Loop.Run(Loop.Gui, static b => b.OnGui());
        profile.Mark(Diagnostics.FrameStage.Gui);

        Routines.ResumeEndOfFrame();
        foreach (var s in _systems) SafeSystem(s, static x => x.FrameEnd());
        profile.Mark(Diagnostics.FrameStage.FrameEnd);
        ApplyDestroys();
        Scenes.ApplyPendingLoad();
        Prefs.SaveIfDirty();
        Settings.SaveIfDirty();
        Backend.EndFrame();
        profile.Mark(Diagnostics.FrameStage.Present);
        profile.EndFrame();
    }

    void PhysicsStep(float step)
    {
        var t = Time;
        t.InPhysicsStep = true;
        Input.BeginPhysicsStep();
        Profile.CountStep();
        try
        {
            Loop.Run(Loop.PhysicsStep, static b => b.OnPhysicsStep());
            Routines.ResumePhysics();
            foreach (var s in _systems) s.PhysicsStepSafe(step);
        }
        finally
        {
            Input.EndPhysicsStep();
            t.InPhysicsStep = false;
            t.FixedTime += step;
            t.PhysicsStepCount++;
        }
    }

    // ------------------------------------------------------------ deferred waking

    List<Component>? _deferredWakes;

    /// <summary>
    /// From here until <see cref="WakeDeferred"/>, components on active objects are attached but not woken, so
    /// code that builds a scene can set their fields first: their creation callbacks then see the finished scene.
    /// Scene loads do this around the scene's build code.
    /// </summary>
    public void DeferWaking() => _deferredWakes ??= new List<Component>();

    /// <summary>Wakes, in the order they were made, every component held back since <see cref="DeferWaking"/>.</summary>
    public void WakeDeferred()
    {
        var list = _deferredWakes;
        _deferredWakes = null;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.WakeQueued = false;
            // Objects switched off during the build wake when they are first switched on.
            if (!c.IsDestroyed && c.OwnerOrNull is { ActiveInHierarchy: true }) c.HierarchyActivated();
        }
    }

    internal bool DeferWake(Component c)
    {
        if (_deferredWakes == null) return false;
        if (!c.WakeQueued) { c.WakeQueued = true; _deferredWakes.Add(c); }
        return true;
    }

    // ------------------------------------------------------------ destruction

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of game time have passed, active or not.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        if (obj.IsDestroyed || obj.DestroyPending) return;
        _timedDestroys.Add((obj, Time.GameTime + delaySeconds));
    }

    void QueueTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        double now = Time.GameTime;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = _timedDestroys[i];
            if (o.IsDestroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (now >= due - RoutineScheduler.TimeTolerance) { _timedDestroys.RemoveAt(i); Destroy(o); }
        }
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        c.DestroyNow();
        c.OwnerOrNull?.RemoveComponent(c);
    }

    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Leave the simulation first (disable callbacks), children before parents.
        if (obj.ActiveInHierarchy) obj.SetActive(false);
        DestroyTree(obj);
        obj.DetachFromParent();
    }

    void DestroyTree(SceneObject obj)
    {
        for (int i = obj.ChildCount - 1; i >= 0; i--) DestroyTree(obj.GetChild(i));
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--) comps[i].DestroyNow();
        obj.MarkDestroyed();
    }

    void ApplyDestroys()
    {
        QueueTimedDestroys();
        // OnDestroy callbacks may destroy more; keep going until nothing is left. Batches are reused lists.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                _componentDestroyBatch.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                foreach (var c in _componentDestroyBatch) DestroyImmediate(c);
                _componentDestroyBatch.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                _destroyBatch.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                foreach (var o in _destroyBatch) DestroyImmediate(o);
                _destroyBatch.Clear();
            }
        }
    }

    // ------------------------------------------------------------ error containment

    /// <summary>Runs an engine-to-component call; an exception is logged and the frame goes on.</summary>
    internal void Safely(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    void SafeSystem(EngineSystem s, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    public void ReportException(object source, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Error($"{source}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        MakeCurrent();
        // The scene goes first, with its switch-off callbacks: a handler left on a static event or a per-thread
        // registry would otherwise keep this whole engine alive for as long as the thread lives.
        try { Scenes.UnloadAll(); }
        catch (Exception e) { Log.Error($"Unloading the scene at shutdown failed: {e}"); }
        foreach (var s in _systems) SafeSystem(s, static x => x.Shutdown());
        // The last chance to keep progress: no waiting out a retry delay.
        Prefs.Flush();
        Settings.SaveIfDirty();
        Backend.Dispose();
        if (_current == this) _current = null;
    }
}
