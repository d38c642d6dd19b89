/*
 * Drives a component through its lifecycle and shields the caller from exceptions thrown by its
 * hooks. Changes of the object's active state arrive in OnHierarchyActiveChanged and changes of
 * the component's own flag in the Enabled setter; both end in Activate or Deactivate, which
 * register with the host and run OnEnable or OnDisable. The enabledInHost flag makes that pair
 * safe to call repeatedly. The Run methods are the entry points for the remaining callbacks, and
 * OnTeardown closes the cycle.
 */
using System.Collections;

namespace Velorun.Engine;

/// <summary>
/// A component with a lifecycle. Override only the hooks you need: the host decides once per type which it calls.
/// Order: Awake (once, when first active), OnEnable, Start (once, before the first update), FixedUpdate / Update /
/// LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// Whether Activate has taken effect, as opposed to enabled, which is only the wish: an enabled
    /// behaviour on an inactive object has enabled true and this false.
    /// </summary>
    internal bool enabledInHost;
    internal BehaviourHooks hooks;
    internal List<Coroutine> routines = new(0);
    internal int[] listIndex = { -1, -1, -1, -1 };
    internal int pendingIndex = -1;

    /// <summary>Enabled behaviours are updated while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            // On an inactive object only the flag changes; OnHierarchyActiveChanged reads it when
            // the object becomes active.
            if (!IsDestroyed && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Activate();
                }
                else
                {
                    Deactivate();
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnWillRenderObject()
    {
    }

    /// <summary>Starts a timed routine owned by this behaviour.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No running host.");
        var coroutine = new Coroutine(this, routine);
        // Listed before it is started, so a StopAllCoroutines call made while Start runs already
        // reaches it.
        routines.Add(coroutine);
        host.Routines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        // A routine owned by another behaviour is left running, so one behaviour can't stop
        // another's by mistake.
        if (coroutine is null || coroutine.Owner != this)
        {
            return;
        }
        coroutine.Stop();
        routines.Remove(coroutine);
    }

    public void StopAllCoroutines()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Stop();
        }
        routines.Clear();
    }

    internal override void OnAttached() => hooks = BehaviourHookTable.For(GetType());

    /// <summary>
    /// Gives the copy a lifecycle of its own: it must awake, register and start for itself, and the
    /// new list and array keep it from sharing routines or indices with another instance. The
    /// enabled flag and hooks are left as they are. Overrides should call this base version.
    /// </summary>
    internal override void ResetForCopy()
    {
        awoken = false;
        started = false;
        enabledInHost = false;
        routines = new List<Coroutine>(0);
        listIndex = new[] { -1, -1, -1, -1 };
        pendingIndex = -1;
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            if (!awoken)
            {
                // Set before the hook runs, so a nested activation can't run Awake twice, and set
                // even when there is no Awake hook, because OnTeardown tests it.
                awoken = true;
                if ((hooks & BehaviourHooks.Awake) != 0)
                {
                    Invoke(BehaviourHooks.Awake);
                }
                // Awake may deactivate the object or disable the behaviour.
                if (IsDestroyed || !GameObject.ActiveInHierarchy)
                {
                    return;
                }
            }
            // Read after Awake, so a behaviour that disables itself there is never activated. If
            // Awake enabled it instead, the setter has already called Activate and this second
            // call returns at once.
            if (enabled)
            {
                Activate();
            }
        }
        else if (enabled)
        {
            Deactivate();
        }
    }

    private void Activate()
    {
        if (enabledInHost)
        {
            return;
        }
        // Set before registering and before OnEnable, so that an OnEnable which sets Enabled to
        // false gets a full Deactivate, with OnDisable running inside it.
        enabledInHost = true;
        // Registration comes before OnEnable. Without a current host it is skipped, but the hook
        // still runs.
        GameHost.Current?.Register(this);
        if ((hooks & BehaviourHooks.OnEnable) != 0)
        {
            Invoke(BehaviourHooks.OnEnable);
        }
    }

    private void Deactivate()
    {
        if (!enabledInHost)
        {
            return;
        }
        enabledInHost = false;
        GameHost.Current?.Unregister(this);
        if ((hooks & BehaviourHooks.OnDisable) != 0)
        {
            Invoke(BehaviourHooks.OnDisable);
        }
        // Switching off just the component on an active object leaves its coroutines running; they
        // stop here when the object is inactive or the behaviour destroyed.
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            StopAllCoroutines();
        }
    }

    internal override void OnTeardown()
    {
        // Comes first so that OnDisable precedes OnDestroy.
        Deactivate();
        // Still needed after Deactivate, which returns early for a behaviour that was already
        // disabled and may have live coroutines.
        StopAllCoroutines();
        // A behaviour that never awoke gets no OnDestroy, so OnDestroy can rely on Awake having
        // been attempted.
        if (awoken && (hooks & BehaviourHooks.OnDestroy) != 0)
        {
            Invoke(BehaviourHooks.OnDestroy);
        }
    }

    internal void RunStart()
    {
        // Marked before the hook, so a Start that throws still counts as done. The flag isn't
        // tested here; calling only once is up to the caller.
        started = true;
        if ((hooks & BehaviourHooks.Start) != 0)
        {
            Invoke(BehaviourHooks.Start);
        }
    }

    internal void RunFixedUpdate() => Guard(BehaviourHooks.FixedUpdate);

    internal void RunUpdate() => Guard(BehaviourHooks.Update);

    internal void RunLateUpdate() => Guard(BehaviourHooks.LateUpdate);

    internal void RunWillRender() => Guard(BehaviourHooks.OnWillRenderObject);

    /// <summary>
    /// The application callbacks skip the hooks test and call the virtual method directly; without
    /// an override the empty base body runs.
    /// </summary>
    internal void RunApplicationPause(bool paused) => Guard(() => OnApplicationPause(paused));

    internal void RunApplicationFocus(bool focused) => Guard(() => OnApplicationFocus(focused));

    internal void RunApplicationQuit() => Guard(OnApplicationQuit);

    internal void RunCollisionEnter(Collision c)
    {
        // The try block is written out in the contact callbacks because a lambda capturing the
        // argument, as in RunApplicationPause, would allocate on each call.
        try
        {
            OnCollisionEnter(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunCollisionExit(Collision c)
    {
        try
        {
            OnCollisionExit(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunTriggerEnter(Collider c)
    {
        try
        {
            OnTriggerEnter(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunTriggerExit(Collider c)
    {
        try
        {
            OnTriggerExit(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void Guard(BehaviourHooks hook)
    {
        if ((hooks & hook) != 0)
        {
            Invoke(hook);
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    // One switch instead of cached delegates: no allocation and no per-instance delegate storage.
    private void Invoke(BehaviourHooks hook)
    {
        try
        {
            // Expects exactly one flag: a combination matches no case and does nothing. A new hook
            // run through Guard needs its own case here.
            switch (hook)
            {
                case BehaviourHooks.Awake: Awake(); break;
                case BehaviourHooks.OnEnable: OnEnable(); break;
                case BehaviourHooks.Start: Start(); break;
                case BehaviourHooks.FixedUpdate: FixedUpdate(); break;
                case BehaviourHooks.Update: Update(); break;
                case BehaviourHooks.LateUpdate: LateUpdate(); break;
                case BehaviourHooks.OnDisable: OnDisable(); break;
                case BehaviourHooks.OnDestroy: OnDestroy(); break;
                case BehaviourHooks.OnWillRenderObject: OnWillRenderObject(); break;
            }
        }
        catch (Exception e)
        {
            // Logged and not rethrown, so the caller carries on: after a failing Awake, for
            // example, an enabled behaviour is still activated.
            Log.Exception(e, this);
        }
    }
}
