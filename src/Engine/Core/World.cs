namespace Engine;

/// <summary>Settings of a world: where it keeps its files, its clock and seed, and the application's identity.</summary>
public sealed record WorldOptions
{
    /// <summary>The persistent-data folder: saves, preferences, local copies.</summary>
    public required string DataFolder { get; init; }
    /// <summary>The cache folder; defaults to "cache" inside the data folder.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>Where text and byte assets are read from; defaults to "assets" beside the program.</summary>
    public string? AssetsFolder { get; init; }
    /// <summary>The wall clock and device time zone.</summary>
#pragma warning disable RS0030 // the engine owns the device clock; everything else reads it through the world
    public TimeProvider Clock { get; init; } = TimeProvider.System;
#pragma warning restore RS0030
    /// <summary>Seed of the engine's global random generator.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>The Android package name of the application.</summary>
    public string Identifier { get; init; } = "com.zorvane.velvetcomet";
    public string ProductName { get; init; } = "Velvet Comet";
    public string Version { get; init; } = "1.0.0";
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public float ScreenDpi { get; init; } = 420f;
    /// <summary>
    /// Tells, from a file's name and bytes, whether a staged file of an unfinished save pass of the earlier form (one
    /// that names its files without their lengths and CRCs) is whole as that file; without it such a pass is finished
    /// only when its files are all the preference store's (see <see cref="FileTransaction.Recover(string, Func{string, byte[], bool}, IReadOnlyList{string}, IReadOnlyList{string})"/>).
    /// </summary>
    public Func<string, byte[], bool>? StagedFileCheck { get; init; }
    /// <summary>
    /// The names of the commit records of the game's save passes in the data folder: where the folder cannot be listed,
    /// the start looks for unfinished passes at these names (see <see cref="FileTransaction.Recover(string, Func{string, byte[], bool}, IReadOnlyList{string}, IReadOnlyList{string})"/>).
    /// </summary>
    public IReadOnlyList<string> CommitRecords { get; init; } = [];
    /// <summary>
    /// The files in the data folder that the game's save components write, each a plain file name: besides the
    /// preference store's, the only files a save pass takes and a start lets an unfinished pass put in place or back. A
    /// record or list naming any other is not of a pass this game wrote, and is dropped whole (see
    /// <see cref="FileTransaction.Recover(string, Func{string, byte[], bool}, IReadOnlyList{string}, IReadOnlyList{string})"/>).
    /// </summary>
    public IReadOnlyList<string> SaveFiles { get; init; } = [];
}

/// <summary>
/// The running world: scenes, objects, clocks, input, native messages and stores. One world is current at a time;
/// the static facades (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Application"/> …) read the current world.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? s_Current;

    /// <summary>The world the engine is running; set when a world is made.</summary>
    public static World Current => s_Current ?? throw new InvalidOperationException("No engine world is running.");
    public static bool HasCurrent => s_Current is not null;

    private readonly List<Behaviour> m_Behaviours = new();
    // Behaviours that may start at the next frame (enabled on an active object, not started yet).
    private readonly List<Behaviour> m_PendingStart = new();
    // Started behaviours whose type defines Update, and those whose type defines LateUpdate, in update order.
    private readonly List<Behaviour> m_Updating = new();
    private readonly List<Behaviour> m_LateUpdating = new();
    private long m_NextSequence;
    private readonly List<EngineObject> m_DestroyQueue = new();
    private readonly List<EngineObject> m_DestroyWork = new();
    private bool m_BehavioursDirty;
    private bool m_InFrame;

    /// <summary>
    /// Makes the world current. It holds its data folder for as long as it lives (see <see cref="DataFolderLock"/>):
    /// a second world or process on the same folder fails with <see cref="DataFolderInUseException"/>. Holding the
    /// folder, it first settles the save passes an earlier run did not finish, then removes the temporary files of
    /// writes that an earlier run did not finish from the places the game writes (see <see cref="LeftoverFiles"/>).
    /// </summary>
    public World(WorldOptions options)
    {
        Options = options;
        m_FolderLock = DataFolderLock.Acquire(options.DataFolder);
        // An interrupted save pass is finished or dropped before any file is read; what it leaves staged goes next.
        FileTransaction.Recover(options.DataFolder, options.StagedFileCheck, options.CommitRecords, options.SaveFiles);
        s_Current = this;
        Clock = options.Clock;
        Time = new TimeState();
        Random = new EngineRandomState(options.Seed);
        Application = new ApplicationState(options);
        LeftoverFiles.Remove(options.DataFolder, Application.temporaryCachePath);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        Input = new InputState();
        Resources = new ResourceStore(options.AssetsFolder ?? System.IO.Path.Combine(AppContext.BaseDirectory, "assets"));
        Prefs = new PreferenceStore(System.IO.Path.Combine(options.DataFolder, PreferenceStore.FileName));
        NativeMessages = new NativeMessageQueue();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSystem(this);
        Physics = new PhysicsState();
        Cameras = new CameraState();
        Haptics = new HapticsState(Time);
        Audio = new AudioState(this);
        Quality = new QualityState();
        PhysicsStage = Physics;
        Animation = new AnimationSystem();
        AnimationStage = Animation;
        LayoutStage = UI;
        Gui = new ImmediateGuiSystem(this);
        GuiStage = Gui;
        Rendering = new RenderingState(this);
        RenderStage = Rendering;
    }

    private readonly DataFolderLock m_FolderLock;

    public WorldOptions Options { get; }
    public TimeProvider Clock { get; }
    public TimeState Time { get; }
    public EngineRandomState Random { get; }
    public ApplicationState Application { get; }
    public ScreenState Screen { get; }
    public InputState Input { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Prefs { get; }
    public NativeMessageQueue NativeMessages { get; }
    public RoutineScheduler Routines { get; }
    public SceneSystem Scenes { get; }
    /// <summary>Colliders, trigger contacts and ray casts; also the default <see cref="PhysicsStage"/>.</summary>
    public PhysicsState Physics { get; }
    /// <summary>The enabled cameras.</summary>
    public CameraState Cameras { get; }
    /// <summary>The device's haptic actuator and what it played.</summary>
    public HapticsState Haptics { get; }
    /// <summary>Animators, legacy animations and trails; also the default <see cref="AnimationStage"/>.</summary>
    public AnimationSystem Animation { get; }
    /// <summary>What pictures show, and the default <see cref="RenderStage"/> that draws them when asked.</summary>
    public RenderingState Rendering { get; }
    /// <summary>The audio clock, listeners, sources and loaded clips.</summary>
    public AudioState Audio { get; }
    /// <summary>The quality presets and the render-pipeline asset in use.</summary>
    public QualityState Quality { get; }

    /// <summary>Optional frame stages that later engine features plug in: physics, animation, UI layout and rendering.</summary>
    public IFrameStage? PhysicsStage { get; set; }
    public IFrameStage? AnimationStage { get; set; }
    public IFrameStage? LayoutStage { get; set; }
    /// <summary>The immediate-mode GUI passes, after the UI layout and before the picture.</summary>
    public IFrameStage? GuiStage { get; set; }
    public IFrameStage? RenderStage { get; set; }

    /// <summary>Asks for a picture at the end of this frame (screenshots, captures).</summary>
    public void RequestPicture() => m_PictureRequested = true;
    private bool m_PictureRequested;

    /// <summary>Number of behaviours the world drives (alive or awaiting their destroy).</summary>
    public int BehaviourCount => m_Behaviours.Count;

    /// <summary>
    /// One frame: clocks, input, native messages, physics, starts, updates, routines, animation, late updates,
    /// layout, the immediate-mode GUI passes, the picture when one was asked for, then deferred destroys and scene activations.
    /// </summary>
    public void Step(float dt)
    {
        if (m_InFrame) throw new InvalidOperationException("Step is not re-entrant.");
        m_InFrame = true;
        try
        {
            Time.Advance(dt);
            Input.BeginFrame();
            NativeMessages.Deliver(this);
            CompleteFinishedOperations();
            PhysicsStage?.Run(this);
            RunStarts();
            RunUpdates(late: false);
            Routines.Resume(RoutineScheduler.Phase.Frame);
            AnimationStage?.Run(this);
            RunUpdates(late: true);
            LayoutStage?.Run(this);
            GuiStage?.Run(this);
            if (m_PictureRequested || Routines.HasEndOfFrameWaiters)
            {
                m_PictureRequested = false;
                RenderStage?.Run(this);
                Routines.Resume(RoutineScheduler.Phase.EndOfFrame);
            }
            ApplyDestroys();
            Scenes.ApplyPending();
            Routines.Compact();
            if (m_BehavioursDirty) CompactBehaviours();
            RunDeferred(finish: false);
        }
        finally
        {
            m_InFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Operations whose work ended on another thread since the last frame, completed at its start.</summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<AsyncOperation> m_FinishedOperations = new();

    /// <summary>Set while a finished operation waits for the next frame. Never disposed: it holds nothing of the system's until its wait handle is asked for, which nothing does.</summary>
    private readonly ManualResetEventSlim m_OperationWaiting = new();

    /// <summary>Operations whose work runs on another thread and has not yet ended (see <see cref="AsyncOperation"/>).</summary>
    private int m_OperationsAway;

    /// <summary>Pulsed, under its own lock, whenever the last operation away comes back.</summary>
    private readonly object m_NoneAway = new();

    internal void OperationLeft() => Interlocked.Increment(ref m_OperationsAway);

    internal void QueueCompletion(AsyncOperation operation)
    {
        m_FinishedOperations.Enqueue(operation);
        // Counted back only once it waits in the queue, so that none away and none waiting means none at all.
        if (operation.Returned() && Interlocked.Decrement(ref m_OperationsAway) == 0)
        {
            lock (m_NoneAway) Monitor.PulseAll(m_NoneAway);
        }
        m_OperationWaiting.Set();
    }

    /// <summary>
    /// How many operations have work running on another thread (a request, a file being put in place, an answer being
    /// read) that has not yet ended. A caller that steps frames while outside work runs can wait for it to end instead
    /// of letting the game's time run on ahead of it.
    /// </summary>
    public int OperationsAway => Volatile.Read(ref m_OperationsAway);

    /// <summary>
    /// Blocks the calling thread until an operation whose work ended on another thread (an answer, a file put in place)
    /// waits for the next frame, or <paramref name="timeout"/> passes; true when one waits. A caller that steps frames
    /// while such work runs takes its end at once instead of after a fixed pause.
    /// </summary>
    public bool WaitForFinishedOperation(TimeSpan timeout) => m_OperationWaiting.Wait(timeout);

    /// <summary>
    /// Blocks the calling thread, without a frame, until no operation has work running on another thread
    /// (<see cref="OperationsAway"/>): whatever such work writes is then on the disk, its completions waiting for the
    /// next frame. False when one wait for the last of it to end outlasts <paramref name="timeout"/>.
    /// </summary>
    public bool WaitUntilNoneAway(TimeSpan timeout)
    {
        lock (m_NoneAway)
        {
            // The count reaches 0 outside the lock, but its pulse is given under it: one that comes after this check
            // finds the wait under way.
            while (OperationsAway > 0)
            {
                if (!Monitor.Wait(m_NoneAway, timeout)) return false;
            }
            return true;
        }
    }

    private void CompleteFinishedOperations()
    {
        // Cleared before the queue is read: an operation queued meanwhile sets it again, so none waits unseen.
        if (m_OperationWaiting.IsSet) m_OperationWaiting.Reset();
        int count = m_FinishedOperations.Count;
        for (int i = 0; i < count && m_FinishedOperations.TryDequeue(out var operation); i++) operation.Complete();
    }

    private void RunStarts()
    {
        var pending = m_PendingStart;
        int count = pending.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var b = pending[i];
            if (b.m_Started || !b.isActiveAndEnabled) continue;
            b.m_Started = true;
            var type = b.m_Type!;
            if (type.HasUpdate) InsertOrdered(m_Updating, b);
            if (type.HasLateUpdate) InsertOrdered(m_LateUpdating, b);
            if (type.HasOnGUI) InsertOrdered(Gui.m_Behaviours, b);
            Invoke(b, Callback.Start);
        }
        // Keep those added meanwhile and those enabled again during the pass; one that cannot start now (disabled
        // or deactivated) leaves the list and comes back when it is enabled again.
        int write = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            if (!b.m_Started && !b.IsDestroyed && (i >= count || b.isActiveAndEnabled)) pending[write++] = b;
            else b.m_InPendingStart = false;
        }
        pending.RemoveRange(write, pending.Count - write);
    }

    private static void RunUpdates(List<Behaviour> list, Callback callback)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.isActiveAndEnabled) Invoke(b, callback);
        }
    }

    private void RunUpdates(bool late)
    {
        if (late) RunUpdates(m_LateUpdating, Callback.LateUpdate);
        else RunUpdates(m_Updating, Callback.Update);
    }

    /// <summary>Keeps an update list ordered by execution order, then by creation.</summary>
    private static void InsertOrdered(List<Behaviour> list, Behaviour b)
    {
        int index = list.Count;
        while (index > 0 && Before(b, list[index - 1])) index--;
        list.Insert(index, b);
    }

    private static bool Before(Behaviour a, Behaviour b) =>
        a.m_ExecutionOrder != b.m_ExecutionOrder ? a.m_ExecutionOrder < b.m_ExecutionOrder : a.m_Sequence < b.m_Sequence;

    internal enum Callback { Awake, OnEnable, Start, Update, LateUpdate, OnGUI, OnDisable, OnDestroy }

    internal static void Invoke(Behaviour b, Callback callback)
    {
        try
        {
            b.Dispatch(callback);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Creation and enabling of a component whose object has become active.</summary>
    internal void AwakeAndEnable(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.m_Awakened)
        {
            component.m_Awakened = true;
            component.OnFirstActivation(this);
            if (component is Behaviour b)
            {
                b.m_Type ??= BehaviourType.Of(b);
                b.m_ExecutionOrder = b.m_Type.ExecutionOrder;
                b.m_Sequence = ++m_NextSequence;
                InsertOrdered(m_Behaviours, b);
                Invoke(b, Callback.Awake);
            }
        }
        if (component is Behaviour behaviour && behaviour.enabled && !behaviour.m_EnabledCallbackDone && behaviour.sceneObject.activeInHierarchy && !behaviour.IsDestroyed)
        {
            Enable(behaviour);
        }
    }

    internal void Enable(Behaviour b)
    {
        if (b.m_EnabledCallbackDone) return;
        b.m_EnabledCallbackDone = true;
        if (!b.m_Started && !b.m_InPendingStart)
        {
            b.m_InPendingStart = true;
            m_PendingStart.Add(b);
        }
        Invoke(b, Callback.OnEnable);
    }

    internal void Disable(Behaviour b)
    {
        b.StopAllRoutines();
        if (!b.m_EnabledCallbackDone) return;
        b.m_EnabledCallbackDone = false;
        Invoke(b, Callback.OnDisable);
    }

    internal void DisableForDeactivation(Component component)
    {
        if (component is Behaviour b && b.m_Awakened) Disable(b);
    }

    internal void RequestDestroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        m_DestroyQueue.Add(obj);
    }

    private void ApplyDestroys()
    {
        while (m_DestroyQueue.Count > 0)
        {
            m_DestroyWork.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var obj in m_DestroyWork)
            {
                if (obj.IsDestroyed) continue;
                if (obj is SceneObject so) DestroyNow(so);
                else if (obj is Component c) DestroyNow(c, detach: true);
            }
            m_DestroyWork.Clear();
        }
    }

    /// <summary>Destroys an object tree at once: disable and destroy callbacks, routines stopped, detached from its parent.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.m_Children.Count - 1; i >= 0; i--) DestroyNow(obj.m_Children[i]);
        for (int i = 0; i < obj.m_Components.Count; i++) DestroyNow(obj.m_Components[i], detach: false);
        obj.DetachFromParentOrScene();
        obj.IsDestroyed = true;
    }

    private void DestroyNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.m_Awakened)
            {
                Disable(b);
                Invoke(b, Callback.OnDestroy);
            }
            m_BehavioursDirty = true;
        }
        c.IsDestroyed = true;
        if (c is Collider collider) collider.CountingMayHaveChanged();
        if (c is Engine.UI.RectTransform) Engine.UI.UISystem.RectsChanged();
        if (detach) c.sceneObject.m_Components.Remove(c);
    }

    private void CompactBehaviours()
    {
        m_Behaviours.RemoveAll(static b => b.IsDestroyed);
        m_PendingStart.RemoveAll(static b => b.IsDestroyed);
        m_Updating.RemoveAll(static b => b.IsDestroyed);
        m_LateUpdating.RemoveAll(static b => b.IsDestroyed);
        Gui.m_Behaviours.RemoveAll(static b => b.IsDestroyed);
        m_BehavioursDirty = false;
    }

    /// <summary>Creation of every component of a freshly built scene, ordered by execution order, then object and component order.</summary>
    internal void AwakeAll(List<Component> components)
    {
        // A stable insertion sort over two arrays: nearly every component has the default order, so few move, and no
        // generic sort over a value type has to be compiled at run time for it.
        int count = components.Count;
        var orders = new int[count];
        var ordered = new Component[count];
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            int order = c is Behaviour b ? BehaviourType.Of(b).ExecutionOrder : 0;
            int at = i;
            while (at > 0 && orders[at - 1] > order)
            {
                orders[at] = orders[at - 1];
                ordered[at] = ordered[at - 1];
                at--;
            }
            orders[at] = order;
            ordered[at] = c;
        }
        for (int i = 0; i < count; i++)
        {
            if (ordered[i].sceneObject.activeInHierarchy) AwakeAndEnable(ordered[i]);
        }
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        ForEachAwake(b => b.DispatchPause(paused));
        if (paused) RunDeferred(finish: true);
    }

    public void SetApplicationFocus(bool focused) => ForEachAwake(b => b.DispatchFocus(focused));

    /// <summary>The app quits: every component hears it, then the world stops taking frames from the host.</summary>
    public void Quit()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        ForEachAwake(static b => b.DispatchQuit());
        RunDeferred(finish: true);
    }

    private void ForEachAwake(Action<Behaviour> action)
    {
        var snapshot = m_Behaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (b.IsDestroyed || !b.m_Awakened) continue;
            try { action(b); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>True once the world has been torn down.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Tears the world down as an unload does: every scene's objects, those kept alive included, are disabled and
    /// destroyed with their callbacks, so nothing of this world stays subscribed to anything outside it. The world is
    /// current while its components hear their last callbacks.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var previous = s_Current;
        s_Current = this;
        try
        {
            RunDeferred(finish: true);
            Scenes.UnloadAll();
            ApplyDestroys();
            RunDeferred(finish: true);
            Routines.StopAll();
        }
        finally
        {
            s_Current = ReferenceEquals(previous, this) ? null : previous;
            Rendering.Dispose();
            m_FolderLock.Dispose();
        }
    }
}

/// <summary>A stage of the frame that an engine feature runs (physics, animation, layout, rendering).</summary>
public interface IFrameStage
{
    void Run(World world);
}
