/*
 * Works out which lifecycle methods a behaviour type supplies itself, as one bit per hook. For
 * answers from a cache keyed by type and runs Compute only on a miss. Compute looks up methods by
 * the enum members' own names, so each member must be spelled exactly like its method.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velorun.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnCollisionEnter = 1 << 11,
    OnCollisionExit = 1 << 12,
    OnTriggerEnter = 1 << 13,
    OnTriggerExit = 1 << 14,
    OnWillRenderObject = 1 << 15,
}

/// <summary>Decides once per type which hooks it overrides, so the host calls only those.</summary>
internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var hooks = BehaviourHooks.None;
        foreach (BehaviourHooks hook in Enum.GetValues<BehaviourHooks>())
        {
            if (hook == BehaviourHooks.None)
            {
                continue;
            }
            // Finds non-public and inherited methods too. A hook overridden in an intermediate
            // base class counts, since its declaring type is then that class and not Behaviour.
            var method = type.GetMethod(hook.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (method is not null && method.DeclaringType != typeof(Behaviour))
            {
                hooks |= hook;
            }
        }
        return hooks;
    }
}
