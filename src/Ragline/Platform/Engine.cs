using Ragline.Platform.Physics;
using Ragline.Platform.Widgets;

namespace Ragline.Platform;

/// <summary>
/// Owns the loaded scenes, the live components and the services of one running game, and runs one frame
/// in the order the game relies on: input and widgets; physics steps while the accumulated scaled time allows
/// (step hooks, sequences waiting for a step, the world step with its contacts); frame hooks, sequences and
/// delayed calls; after-frame hooks; drawing; end-of-frame sequences; destruction.
/// </summary>
public sealed class Engine
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> sceneBuilders = new();
    private readonly List<Component?> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly WiringCheck wiring = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<(SceneObject obj, double due)> timedDestroy = new();
    private readonly List<Scene> loadedScenes = new();
    private readonly HookList stepHooks = new(Hooks.PhysicsStep);
    private readonly HookList frameHooks = new(Hooks.Frame);
    private readonly HookList afterFrameHooks = new(Hooks.AfterFrame);
    private readonly Dictionary<Type, RegistryBase> registryByType = new();
    private readonly List<RegistryBase> registries = new();
    private readonly Action<Component, string, Exception> hookFault;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private SceneLoadOperation? loading;
    private double accumulator;
    // the lowest slot of the component list emptied since it was last closed up (none: int.MaxValue); the slots
    // below it hold their components already, so closing up starts there
    private int firstHole = int.MaxValue;
    private long nextSerial;


    public Engine(int seed = 0)
    {
        hookFault = ReportFault;
        Time = new GameTime();
        Random = new GameRandom(seed);
        Sequences = new SequenceScheduler(Time, SequenceFault);
        DelayedCalls = new DelayedCalls(Time, hookFault);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        PersistentScene = new Scene(PersistentSceneName, this) { IsLoaded = true };
        ActiveScene = new Scene("Empty", this) { IsLoaded = true };
        loadedScenes.Add(ActiveScene);
        loadedScenes.Add(PersistentScene);
        State = EngineState.ForNewEngine(this);
    }

    /// <summary>
    /// The engine that runs on this thread of control: the one whose frame runs, else the one made or entered
    /// last here. Static facades that have no scene object of their own reach it here.
    /// </summary>
    public static Engine? Current => EngineState.CurrentEngine;

    /// <summary>What belongs to this engine rather than to the process (preferences, services, clock, events).</summary>
    public EngineState State { get; }

    /// <summary>
    /// Makes this the engine the static names reach on this thread of control, as running its frame does: for a
    /// host or a test that drives two engines from one thread.
    /// </summary>
    public void MakeCurrent() => State.MakeCurrent();

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public SequenceScheduler Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ArenaCamera Camera { get; } = new();
    public IAudioOutput Audio { get; set; } = new NullAudioOutput();
    public AudioMix Mix { get; } = new();

    /// <summary>True for the windowless host (tests, benchmarks, simulations).</summary>
    public bool Headless { get; set; } = true;

    /// <summary>
    /// False when no frame of this engine will ever be drawn (the game's headless runs): components then skip
    /// the work that only feeds the picture (the figures' lines, particles' looks). Tests that look at that
    /// work keep it on.
    /// </summary>
    public bool PreparesDrawing { get; set; } = true;

    /// <summary>The host's drawing step, called between the after-frame hooks and the end-of-frame sequences.</summary>
    public Action? Draw { get; set; }

    /// <summary>
    /// Called in every frame once the posted calls have run and before anything reads the input: a match's
    /// recorder copies the frame's input and outside answers here, a replay hands its recorded ones over.
    /// </summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>The host's replay viewer, when it has one (the window does, the headless host does not).</summary>
    public IReplayViewer? ReplayViewer { get; set; }

    /// <summary>The real time the host gave the frame that runs now (before any cap).</summary>
    public float FrameRealDelta { get; private set; }

    /// <summary>Scaled time waiting for the next physics step; part of the state a match starts from.</summary>
    public double StepAccumulator
    {
        get => accumulator;
        set => accumulator = value;
    }

    /// <summary>Set by a component that wants the host to quit after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;
    public int ComponentCount => components.Count;

    /// <summary>Components whose step, frame and after-frame hooks run now, for tests and diagnostics.</summary>
    internal (int step, int frame, int afterFrame) HookCounts => (stepHooks.Count, frameHooks.Count, afterFrameHooks.Count);

    /// <summary>
    /// Faults caught since the engine started: hooks, sequences and delayed calls that threw. Each was logged
    /// with its stack trace; the component was switched off (or the sequence ended) and the game went on.
    /// </summary>
    public int FaultCount { get; private set; }

    /// <summary>Stopwatch ticks spent in physics steps since the engine started, for benchmarks and diagnostics.</summary>
    public long PhysicsTicks { get; private set; }

    /// <summary>Raised after a new scene has replaced the previous one.</summary>
    public event Action<Scene>? SceneLoaded;

    // ================================================================ scenes

    /// <summary>Registers how to build a scene: the builder adds objects and yields its progress (0 to 1) as it goes.</summary>
    public void RegisterScene(string name, Func<Scene, IEnumerable<float>> builder) => sceneBuilders[name] = builder;

    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = s => Once(builder, s);

    private static IEnumerable<float> Once(Action<Scene> builder, Scene s)
    {
        builder(s);
        yield return 1f;
    }

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Starts building a scene; one step of its builder runs per frame, then it replaces the active scene.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var scene = new Scene(name, this);
        loading = new SceneLoadOperation(name, builder(scene).GetEnumerator(), scene);
        return loading;
    }

    /// <summary>Builds and activates a scene at once (between frames: call it from hosts and tests, not from hooks).</summary>
    public Scene LoadScene(string name)
    {
        // the scene's components wake here and subscribe to this engine's events
        State.MakeCurrent();
        var op = LoadSceneAsync(name);
        while (!op.IsDone) StepLoading(int.MaxValue);
        return op.Scene;
    }

    private void StepLoading(int maxSteps)
    {
        var op = loading;
        if (op == null) return;
        for (int i = 0; i < maxSteps; i++)
        {
            if (op.Steps.MoveNext())
            {
                op.Progress = Math.Clamp(op.Steps.Current, 0f, 0.9f);
                continue;
            }
            Activate(op);
            return;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        loading = null;
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) DestroyImmediate(root);
        old.IsLoaded = false;
        loadedScenes.Remove(old);
        ActiveScene = op.Scene;
        loadedScenes.Insert(0, op.Scene);
        op.Scene.IsLoaded = true;
        var all = new List<SceneObject>();
        foreach (var r in op.Scene.Roots) all.AddRange(r.SelfAndDescendants());
        RegisterTree(all);
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(op.Scene);
    }

    /// <summary>Moves a root object into the scene that survives scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        while (obj.Parent != null) obj = obj.Parent;
        if (obj.Scene == PersistentScene) return;
        obj.Scene?.RemoveRoot(obj);
        PersistentScene.AddRootOnly(obj);
        foreach (var o in obj.SelfAndDescendants()) o.Scene = PersistentScene;
    }

    // ================================================================ components

    private void Enlist(Component c)
    {
        c.EngineIndex = components.Count;
        c.RegistrationOrder = nextSerial++;
        c.OwnHooks = HookTypes.Of(c.GetType());
        components.Add(c);
    }

    internal void Register(Component c)
    {
        Enlist(c);
        if (c.Owner.ActiveInHierarchy)
        {
            Awaken(c);
            if (c.Enabled) CallEnable(c);
        }
    }

    internal void RegisterTree(List<SceneObject> objects)
    {
        var fresh = new List<Component>();
        foreach (var o in objects)
            foreach (var c in o.Components)
                if (c.EngineIndex < 0 && !c.Destroyed)
                {
                    Enlist(c);
                    fresh.Add(c);
                }
        // every component of the tree is created before any is enabled, so siblings can find each other
        foreach (var c in fresh)
            if (c.Owner.ActiveInHierarchy) Awaken(c);
        foreach (var c in fresh)
            if (c.Awoken && c.Enabled && c.Owner.ActiveInHierarchy && !c.Destroyed) CallEnable(c);
    }

    private void Awaken(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        try
        {
            c.Awake();
        }
        catch (Exception ex)
        {
            ReportFault(c, nameof(Component.Awake), ex);
        }
    }

    private void CallEnable(Component c)
    {
        if (c.EnabledCalled || c.Destroyed) return;
        c.EnabledCalled = true;
        for (int i = 0; i < registries.Count; i++) registries[i].Offer(c);
        try
        {
            c.OnEnable();
        }
        catch (Exception ex)
        {
            ReportFault(c, nameof(Component.OnEnable), ex);
            return;
        }
        if (!c.EnabledCalled || c.Destroyed) return; // switched itself off again
        if (!c.Started) pendingStart.Add(c);
        else JoinHooks(c);
    }

    private void CallDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        for (int i = 0; i < registries.Count; i++) registries[i].Withdraw(c);
        LeaveHooks(c);
        try
        {
            c.OnDisable();
        }
        catch (Exception ex)
        {
            // already off: logged and counted only
            ReportFault(c, nameof(Component.OnDisable), ex);
        }
    }

    private void CallDestroy(Component c)
    {
        try
        {
            c.OnDestroy();
        }
        catch (Exception ex)
        {
            ReportFault(c, nameof(Component.OnDestroy), ex);
        }
    }

    private void JoinHooks(Component c)
    {
        var hooks = c.OwnHooks;
        if ((hooks & Hooks.PhysicsStep) != 0) stepHooks.Add(c);
        if ((hooks & Hooks.Frame) != 0) frameHooks.Add(c);
        if ((hooks & Hooks.AfterFrame) != 0) afterFrameHooks.Add(c);
    }

    private void LeaveHooks(Component c)
    {
        if (c.HookMember == Hooks.None) return;
        stepHooks.Remove(c);
        frameHooks.Remove(c);
        afterFrameHooks.Remove(c);
    }

    // ================================================================ faults

    /// <summary>
    /// A component's hook threw: one log line with the stack trace, the component is switched off, the game goes
    /// on. Faults in a switch-off or a destruction are only logged. Counted in <see cref="FaultCount"/>.
    /// </summary>
    internal void ReportFault(Component c, string hook, Exception ex)
    {
        FaultCount++;
        bool switchOff = hook is not (nameof(Component.OnDisable) or nameof(Component.OnDestroy));
        Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}' failed in {hook}{(switchOff ? " and is switched off" : "")}: {OneLine(ex)}");
        if (!switchOff || c.Destroyed) return;
        c.Enabled = false;
    }

    /// <summary>
    /// A component starts without a reference its builder should have given it: one log line naming them, the
    /// component is switched off before its Start, counted in <see cref="FaultCount"/>.
    /// </summary>
    private void ReportMissingWiring(Component c, IReadOnlyList<string> missing)
    {
        FaultCount++;
        string names = string.Join(", ", missing.Select(n => $"'{n}'"));
        Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}': missing reference{(missing.Count > 1 ? "s" : "")} {names}; switched off");
        c.Enabled = false;
    }

    private void SequenceFault(SequenceHandle h, Exception ex)
    {
        FaultCount++;
        string owner = h.Owner != null ? $" of {h.Owner.GetType().Name} on '{h.Owner.Owner?.Name}'" : "";
        Log.Error($"a sequence{owner} failed and is ended: {OneLine(ex)}");
    }

    private void ReportFault(string where, Exception ex)
    {
        FaultCount++;
        Log.Error($"{where} failed: {OneLine(ex)}");
    }

    /// <summary>The exception with its stack trace on one line, inner exceptions included.</summary>
    internal static string OneLine(Exception ex) => ex.ToString().ReplaceLineEndings(" | ");

    internal void SetComponentEnabledState(Component c, bool enabled)
    {
        if (enabled) CallEnable(c);
        else CallDisable(c);
    }

    internal void OnActivityChanged(SceneObject obj, bool active)
    {
        var list = RentObjectList();
        try
        {
            Gather(obj, list, true, active);
            // by index: a component may add components to its object while it wakes
            if (active)
            {
                foreach (var o in list)
                    for (int i = 0; i < o.Components.Count; i++) Awaken(o.Components[i]);
                foreach (var o in list)
                    for (int i = 0; i < o.Components.Count; i++)
                        if (o.Components[i].Enabled) CallEnable(o.Components[i]);
            }
            else
            {
                foreach (var o in list)
                    for (int i = 0; i < o.Components.Count; i++) CallDisable(o.Components[i]);
            }
        }
        finally
        {
            ReturnObjectList(list);
        }
    }

    // lists for an object and its descendants, lent out one per call, so a component switched on that switches
    // others on (or destroys them) gets lists of its own, and switching allocates nothing once a few exist
    private readonly Stack<List<SceneObject>> objectLists = new();

    private List<SceneObject> RentObjectList() => objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();

    private void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        objectLists.Push(list);
    }

    /// <summary>The object and its descendants, depth first (with <paramref name="filter"/> only those whose activity is <paramref name="active"/>).</summary>
    private static void Gather(SceneObject obj, List<SceneObject> into, bool filter, bool active)
    {
        if (!filter || obj.ActiveInHierarchy == active) into.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i], into, filter, active);
    }

    /// <summary>
    /// The registry of type T: every enabled component of that type on an active object, in the order they were
    /// added, kept up to date from then on. The first call builds it from the live components; later calls
    /// return the same registry. Cheaper than <see cref="FindObjectsOfType{T}(List{T}, bool)"/> for repeated lookups.
    /// </summary>
    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (registryByType.TryGetValue(typeof(T), out var found)) return (ComponentRegistry<T>)found;
        var registry = new ComponentRegistry<T>();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c != null && c.EnabledCalled && !c.Destroyed) registry.Offer(c);
        }
        registryByType[typeof(T)] = registry;
        registries.Add(registry);
        return registry;
    }

    /// <summary>Adds to <paramref name="results"/> every component of type T in the loaded scenes.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c == null || c.Destroyed || c is not T t) continue;
            if (!includeInactive && !(c.Enabled && c.Owner.ActiveInHierarchy)) continue;
            results.Add(t);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c == null || c.Destroyed || c is not T t) continue;
            if (!includeInactive && !(c.Enabled && c.Owner.ActiveInHierarchy)) continue;
            return t;
        }
        return null;
    }

    // ================================================================ destruction

    /// <summary>Destroys an object and its subtree at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.Destroyed) return;
        if (delay > 0f)
        {
            timedDestroy.Add((obj, Time.TimeExact + delay));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroy.Add(obj);
    }

    public void Destroy(Component? c) => Destroy(c?.Owner);

    /// <summary>Removes one component (not its object) at once: a joint, an added source.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Awoken) { CallDisable(c); CallDestroy(c); }
        Retire(c);
        c.Owner.RemoveComponent(c);
    }

    /// <summary>Destroys at once; for scene unloading and clean-ups that must not wait for the end of the frame.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.Destroyed) return;
        var all = RentObjectList();
        try
        {
            Gather(obj, all, false, false);
            // copies: a component may remove a sibling (a joint) while it is switched off or destroyed
            foreach (var o in all)
                foreach (var c in o.Components.ToArray())
                    if (c.Awoken && !c.Destroyed) CallDisable(c);
            foreach (var o in all)
                foreach (var c in o.Components.ToArray())
                {
                    if (c.Destroyed) continue;
                    if (c.Awoken) CallDestroy(c);
                    Retire(c);
                }
            foreach (var o in all) o.Destroyed = true;
        }
        finally
        {
            ReturnObjectList(all);
        }
        obj.Parent?.SetParentToNoneForDestroy(obj);
        obj.Scene?.RemoveRoot(obj);
    }

    private void Retire(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            for (int i = 0; i < registries.Count; i++) registries[i].Withdraw(c);
        }
        LeaveHooks(c);
        c.Destroyed = true;
        Sequences.StopAll(c);
        DelayedCalls.CancelAll(c);
        if (c.EngineIndex >= 0 && c.EngineIndex < components.Count && components[c.EngineIndex] == c)
        {
            components[c.EngineIndex] = null;
            firstHole = Math.Min(firstHole, c.EngineIndex);
        }
        c.EngineIndex = -1;
    }

    private void ProcessDestruction()
    {
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
        {
            if (timedDestroy[i].due > Time.TimeExact) continue;
            var o = timedDestroy[i].obj;
            timedDestroy.RemoveAt(i);
            if (!o.Destroyed) DestroyImmediate(o);
        }
        if (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
        if (firstHole != int.MaxValue) Compact();
    }

    private void Compact()
    {
        int w = Math.Min(firstHole, components.Count);
        for (int r = w; r < components.Count; r++)
        {
            var c = components[r];
            if (c == null) continue;
            c.EngineIndex = w;
            components[w++] = c;
        }
        components.RemoveRange(w, components.Count - w);
        firstHole = int.MaxValue;
    }

    // ================================================================ the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        // the static names of the game reach this engine's state while its frame runs
        State.MakeCurrent();
        FrameRealDelta = realDelta;
        Time.BeginFrame(realDelta);
        StepLoading(1);
        RunPosted();
        FrameTap?.OnFrame(this);

        // 1. input to widgets and controls
        try
        {
            Ui.ProcessInput(Input);
        }
        catch (Exception ex)
        {
            ReportFault("input handling", ex);
        }

        // 2. physics steps
        CallStarts();
        accumulator += Time.FrameDeltaTime;
        float step = Time.FixedDeltaTime;
        // a small tolerance keeps float rounding from dropping a step at exact multiples
        while (accumulator >= step - 1e-7)
        {
            accumulator -= step;
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            try
            {
                CallStarts();
                stepHooks.Run(hookFault, nameof(Component.FixedUpdate));
                Sequences.Run(WaitKind.PhysicsStep);
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                Physics.Step(step);
                PhysicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            }
            finally
            {
                Time.InFixedStep = false;
            }
            step = Time.FixedDeltaTime;
        }

        // 3. frame hooks, sequences, delayed calls
        CallStarts();
        frameHooks.Run(hookFault, nameof(Component.Update));
        Sequences.Run(WaitKind.NextFrame);
        DelayedCalls.Run();

        // 4. after-frame hooks
        afterFrameHooks.Run(hookFault, nameof(Component.LateUpdate));

        // 5. drawing, end of frame, destruction
        Draw?.Invoke();
        Sequences.Run(WaitKind.EndOfFrame);
        ProcessDestruction();
        Preferences.Store.Tick(Time.RealTimeExact);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the game's thread at the start of the next frame; safe from any thread.
    /// Services that answer from other threads post here, so their answers arrive at a frame the game's own
    /// timeline decides (in a headless run, the same frame every time).
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    private void RunPosted()
    {
        // only what was there when the frame began: a call that posts again runs next frame
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                ReportFault("a posted call", ex);
            }
        }
    }

    private void CallStarts()
    {
        if (pendingStart.Count == 0) return;
        // the waiting components move to a kept list (a copy only should a Start run frames itself), so a component
        // enabled by a Start waits for the next call, and starting allocates nothing
        List<Component> batch;
        if (startBatch.Count == 0)
        {
            batch = startBatch;
            batch.AddRange(pendingStart);
        }
        else batch = new List<Component>(pendingStart);
        pendingStart.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++) StartOne(batch[i]);
        }
        finally
        {
            batch.Clear();
        }
    }

    private void StartOne(Component c)
    {
        if (c.Started || c.Destroyed || !c.EnabledCalled) return;
        c.Started = true;
        JoinHooks(c);
        if (wiring.Missing(c) is { Count: > 0 } missing)
        {
            ReportMissingWiring(c, missing);
            return;
        }
        try
        {
            c.Start();
        }
        catch (Exception ex)
        {
            ReportFault(c, nameof(Component.Start), ex);
        }
    }

    /// <summary>Runs frames of a fixed length; the headless loop of tests and simulations.</summary>
    public void RunFrames(int count, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame(frameTime);
    }

    /// <summary>
    /// A hash of the state a seeded run must repeat: the frame and step counts, the random generator and every
    /// body's pose and velocity. Two processes with the same seed and inputs print the same digest.
    /// </summary>
    public ulong StateDigest() =>
        unchecked(((Physics.StateDigest() * 1099511628211UL) ^ Random.Fingerprint) * 1099511628211UL
                  ^ (ulong)Time.FrameCount << 32 ^ (ulong)Time.FixedStepCount);

    /// <summary>Objects waiting for their destruction, at the end of the frame or after a delay.</summary>
    public int PendingDestroyCount => pendingDestroy.Count + timedDestroy.Count;

    /// <summary>Counts what the engine holds; collects the managed heap fully first, so it costs milliseconds.</summary>
    public EngineCensus TakeCensus()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int objects = 0;
        foreach (var scene in loadedScenes)
            foreach (var root in scene.Roots)
                root.Visit(CountObject);
        long resident;
        using (var self = System.Diagnostics.Process.GetCurrentProcess()) resident = self.WorkingSet64;
        return new EngineCensus(GC.GetTotalMemory(false), objects, components.Count, Physics.BodyCount, Sequences.Count, DelayedCalls.Count,
            GC.GetGCMemoryInfo().TotalCommittedBytes, Physics.UnmanagedBytes, resident);

        void CountObject(SceneObject _) => objects++;
    }

    /// <summary>Runs fixed-length frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float frameTime = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs frames until the condition holds or the frame limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(frameTime);
        }
        return condition();
    }
}

/// <summary>Looks at (or supplies) a frame's input before the frame reads it; see <see cref="Engine.FrameTap"/>.</summary>
public interface IFrameTap
{
    void OnFrame(Engine engine);
}
