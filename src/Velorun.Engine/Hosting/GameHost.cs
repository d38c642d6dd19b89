using System.Diagnostics;

namespace Velorun.Engine;

/// <summary>
/// Runs frames: input and input systems (pointer routing), fixed steps (FixedUpdate, physics and its callbacks) as the accumulator allows, Update,
/// routines, LateUpdate, frame systems, drawing, end-of-frame routines, then the queued destroys.
/// One host is current per process; creating one makes it current.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int UpdateSlot = 0;
    private const int FixedSlot = 1;
    private const int LateSlot = 2;
    private const int RenderSlot = 3;

    /// <summary>At most this many fixed steps run in one frame; a longer stall drops the rest.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly IClock clock;
    private readonly BehaviourList updateList = new(UpdateSlot);
    private readonly BehaviourList fixedList = new(FixedSlot);
    private readonly BehaviourList lateList = new(LateSlot);
    private readonly BehaviourList renderList = new(RenderSlot);
    private int renderMask;
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startScratch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, double At)> delayedDestroys = new();
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    private readonly List<IInputSystem> inputSystems = new();
    private readonly List<IFixedStepInput> stepInputs = new();
    private double startTime;
    private double lastNow;
    private double accumulator;

    public GameHost(IClock clock, IInputSource? input = null)
    {
        this.clock = clock;
        Current = this;
        TimeState = new TimeState();
        Scenes = new SceneManager();
        Routines = new RoutineScheduler(TimeState);
        InputState = new InputState(input ?? new ScriptedInput());
        startTime = clock.Now;
        lastNow = startTime;
    }

    /// <summary>The host that engine statics (Time, Input, SceneManager) read.</summary>
    public static GameHost? Current { get; private set; }

    public TimeState TimeState { get; }
    public SceneManager Scenes { get; }
    public InputState InputState { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Draws each frame; null for headless runs.</summary>
    public IRenderer? Renderer { get; set; }

    public bool IsInFrame { get; private set; }

    /// <summary>Set by Application.Quit; the program's loop ends the run when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Number of fixed steps run by the last frame.</summary>
    public int LastFrameFixedSteps { get; private set; }

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    public void AddFrameSystem(IFrameSystem system) => frameSystems.Add(system);

    public void AddInputSystem(IInputSystem system) => inputSystems.Add(system);

    public void AddFixedStepInput(IFixedStepInput input)
    {
        if (!stepInputs.Contains(input))
        {
            stepInputs.Add(input);
        }
    }

    public void RemoveFixedStepInput(IFixedStepInput input) => stepInputs.Remove(input);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in fixedSystems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        foreach (var s in frameSystems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        foreach (var s in inputSystems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return Renderer as T;
    }

    /// <summary>Advances a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (clock is not ManualClock manual)
        {
            throw new InvalidOperationException("Step needs a ManualClock.");
        }
        manual.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each on a manual clock.</summary>
    public void StepFrames(int frames, double seconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    public void RunFrame()
    {
        var t = TimeState;
        var now = clock.Now;
        var realDt = Math.Max(0.0, now - lastNow);
        lastNow = now;
        IsInFrame = true;
        t.FrameCount++;
        t.RealtimeSinceStartup = now - startTime;
        t.UnscaledDeltaTime = (float)Math.Min(realDt, t.MaximumDeltaTime);
        t.DeltaTime = t.UnscaledDeltaTime * t.TimeScale;
        t.UnscaledTime += t.UnscaledDeltaTime;
        t.GameTime += t.DeltaTime;

        FrameProfile.NewFrame();
        var mark = FrameProfile.Begin();
        InputState.BeginFrame();
        FrameProfile.End(FrameSpan.Input, mark);
        mark = FrameProfile.Begin();
        Scenes.Tick();
        FrameProfile.End(FrameSpan.Scenes, mark);
        RunPendingStarts();
        mark = FrameProfile.Begin();
        for (var i = 0; i < inputSystems.Count; i++)
        {
            inputSystems[i].ProcessInput();
        }
        FrameProfile.End(FrameSpan.Input, mark);
        RunPendingStarts();
        mark = FrameProfile.Begin();
        RunFixedSteps();
        FrameProfile.End(FrameSpan.FixedSteps, mark);
        RunPendingStarts();
        mark = FrameProfile.Begin();
        Walk(updateList, UpdateSlot);
        FrameProfile.End(FrameSpan.Update, mark);
        mark = FrameProfile.Begin();
        Routines.ResumeFrame();
        FrameProfile.End(FrameSpan.Routines, mark);
        mark = FrameProfile.Begin();
        Walk(lateList, LateSlot);
        FrameProfile.End(FrameSpan.LateUpdate, mark);
        mark = FrameProfile.Begin();
        for (var i = 0; i < frameSystems.Count; i++)
        {
            frameSystems[i].Tick(t.DeltaTime, t.UnscaledDeltaTime);
        }
        FrameProfile.End(FrameSpan.FrameSystems, mark);
        mark = FrameProfile.Begin();
        if (Renderer is null)
        {
            WalkWillRender();
        }
        else
        {
            Draw(Renderer);
        }
        FrameProfile.End(FrameSpan.Draw, mark);
        mark = FrameProfile.Begin();
        Routines.ResumeEndOfFrame();
        FlushDestroys();
        FrameProfile.End(FrameSpan.EndOfFrame, mark);
        IsInFrame = false;
    }

    /// <summary>Draws the current state once more without advancing the game, as the last frame drew it.</summary>
    public void Redraw()
    {
        if (Renderer is not null)
        {
            Draw(Renderer);
        }
    }

    // What is drawn, and what hears it will be drawn, sees bodies at their blended poses; nothing after drawing does.
    private void Draw(IRenderer renderer)
    {
        var fraction = TimeState.FixedStepFraction;
        for (var i = 0; i < fixedSystems.Count; i++)
        {
            (fixedSystems[i] as IDrawnPoseSystem)?.BeginDraw(fraction);
        }
        try
        {
            WalkWillRender();
            renderer.Render();
        }
        finally
        {
            for (var i = 0; i < fixedSystems.Count; i++)
            {
                (fixedSystems[i] as IDrawnPoseSystem)?.EndDraw();
            }
        }
    }

    private void RunFixedSteps()
    {
        var t = TimeState;
        accumulator += t.DeltaTime;
        var steps = 0;
        while (t.TimeScale > 0f && accumulator >= t.FixedDeltaTime - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                accumulator = 0;
                break;
            }
            t.FixedStepCount++;
            // What an earlier step of this frame made starts before the next step, as it would a frame later: a
            // start that draws from the seeded stream draws at the same point at any frame rate.
            if (steps > 0)
            {
                RunPendingStarts();
            }
            // Before the step's length is read: an input may change it (slow motion).
            for (var i = 0; i < stepInputs.Count; i++)
            {
                stepInputs[i].BeginFixedStep();
            }
            var dt = t.FixedDeltaTime;
            accumulator -= dt;
            t.FixedTime += dt;
            t.InFixedTimeStep = true;
            Walk(fixedList, FixedSlot);
            var mark = FrameProfile.Begin();
            for (var i = 0; i < fixedSystems.Count; i++)
            {
                var one = FrameProfile.ByBehaviour ? Stopwatch.GetTimestamp() : 0;
                fixedSystems[i].FixedStep(dt);
                if (one != 0)
                {
                    FrameProfile.AddToType(fixedSystems[i].GetType(), one);
                }
            }
            FrameProfile.End(FrameSpan.Physics, mark);
            t.InFixedTimeStep = false;
            Routines.ResumeFixedStep();
            steps++;
        }
        if (t.TimeScale <= 0f)
        {
            // A stopped clock keeps the last fraction, so the drawn poses hold still instead of jumping back a step.
            accumulator = 0;
        }
        else
        {
            t.FixedStepFraction = (float)Math.Clamp(accumulator / t.FixedDeltaTime, 0.0, 1.0);
        }
        LastFrameFixedSteps = steps;
    }

    private void Walk(BehaviourList list, int slot)
    {
        list.Compact();
        // Behaviours added during the walk wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started || b.IsDestroyed)
            {
                continue;
            }
            var one = FrameProfile.ByBehaviour ? Stopwatch.GetTimestamp() : 0;
            switch (slot)
            {
                case UpdateSlot: b.RunUpdate(); break;
                case FixedSlot: b.RunFixedUpdate(); break;
                case LateSlot: b.RunLateUpdate(); break;
                default:
                    if ((renderMask & (1 << b.GameObject.Layer)) != 0)
                    {
                        b.RunWillRender();
                    }
                    break;
            }
            if (one != 0)
            {
                FrameProfile.AddToType(b.GetType(), one);
            }
        }
    }

    // Each enabled camera that is seen is in turn the current one while the objects on its layers hear they will be drawn.
    private void WalkWillRender()
    {
        var world = RenderWorld.Of(this);
        if (world is null || renderList.Count == 0)
        {
            return;
        }
        var cams = world.Cameras;
        var count = cams.Count;
        for (var c = 0; c < count && c < cams.Count; c++)
        {
            var cam = cams[c];
            if (world.IsHidden(cam))
            {
                continue;
            }
            Camera.Current = cam;
            renderMask = cam.CullingMask;
            Walk(renderList, RenderSlot);
        }
        Camera.Current = null;
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }
        var mark = FrameProfile.Begin();
        while (pendingStart.Count > 0)
        {
            startScratch.Clear();
            startScratch.AddRange(pendingStart);
            for (var i = 0; i < pendingStart.Count; i++)
            {
                pendingStart[i].pendingIndex = -1;
            }
            pendingStart.Clear();
            for (var i = 0; i < startScratch.Count; i++)
            {
                var b = startScratch[i];
                if (!b.started && b.enabledInHost && !b.IsDestroyed)
                {
                    b.RunStart();
                }
            }
        }
        startScratch.Clear();
        FrameProfile.End(FrameSpan.Starts, mark);
    }

    internal void Register(Behaviour b)
    {
        var hooks = b.hooks;
        if ((hooks & BehaviourHooks.Update) != 0)
        {
            updateList.Add(b);
        }
        if ((hooks & BehaviourHooks.FixedUpdate) != 0)
        {
            fixedList.Add(b);
        }
        if ((hooks & BehaviourHooks.LateUpdate) != 0)
        {
            lateList.Add(b);
        }
        if ((hooks & BehaviourHooks.OnWillRenderObject) != 0)
        {
            renderList.Add(b);
        }
        if (!b.started && b.pendingIndex < 0)
        {
            b.pendingIndex = pendingStart.Count;
            pendingStart.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        updateList.Remove(b);
        fixedList.Remove(b);
        lateList.Remove(b);
        renderList.Remove(b);
    }

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    internal void QueueDelayedDestroy(EngineObject obj, float delay) => delayedDestroys.Add((obj, TimeState.GameTime + delay));

    private void FlushDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= TimeState.GameTime)
            {
                var obj = delayedDestroys[i].Obj;
                delayedDestroys.RemoveAt(i);
                if (obj.IsAlive())
                {
                    obj.DestroyNow();
                }
            }
        }
        // Destroying may queue more (OnDestroy handlers); take them in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (!obj.IsDestroyed)
            {
                obj.DestroyNow();
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Sends the application pause or resume to every active behaviour that listens.</summary>
    public void NotifyApplicationPause(bool paused) => ForEachBehaviour(BehaviourHooks.OnApplicationPause, b => b.RunApplicationPause(paused));

    public void NotifyApplicationFocus(bool focused) => ForEachBehaviour(BehaviourHooks.OnApplicationFocus, b => b.RunApplicationFocus(focused));

    /// <summary>Sends OnApplicationQuit to every active behaviour, then runs the quit handlers (saving preferences).</summary>
    public void NotifyApplicationQuit()
    {
        ForEachBehaviour(BehaviourHooks.OnApplicationQuit, b => b.RunApplicationQuit());
        Application.RaiseQuitting();
    }

    private void ForEachBehaviour(BehaviourHooks hook, Action<Behaviour> action)
    {
        var list = new List<Behaviour>();
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(list, false);
            }
        }
        foreach (var b in list)
        {
            if ((b.hooks & hook) != 0 && b.IsActiveAndEnabled)
            {
                action(b);
            }
        }
    }

    public void Dispose()
    {
        foreach (var scene in Scenes.LoadedScenes().ToList())
        {
            for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
            {
                scene.RootObjects[i].DestroyNowInternal();
            }
        }
        Routines.Clear();
        // Systems may hold native memory (the physics world does).
        foreach (var s in fixedSystems)
        {
            (s as IDisposable)?.Dispose();
        }
        foreach (var s in frameSystems)
        {
            (s as IDisposable)?.Dispose();
        }
        if (Current == this)
        {
            Current = null;
        }
    }
}
