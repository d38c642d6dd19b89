/*
 * Finds handler methods by name on a GameObject's behaviours and calls them. Send checks the
 * target, then goes through SendOne for one object or SendTree for a whole branch, and both return
 * how many handlers were called. SendOne asks Invokers for a delegate, which is built on first use
 * from the method FindHandler picks and cached from then on. Prepare fills the same cache ahead of
 * time without calling a handler.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velorun.Engine;

/// <summary>
/// Delivers named messages to handler methods found by name. The lookup is made once per component type, message name
/// and argument type and kept as an open delegate, so repeated sends allocate nothing.
/// </summary>
internal static class MessageDispatcher
{
    public static void Send<TArg>(GameObject target, string name, TArg argument, SendMessageOptions options, bool broadcast)
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy)
        {
            // Only an inactive object is reported here; a null or destroyed target is dropped
            // without an error, even when a receiver is required.
            if (options == SendMessageOptions.RequireReceiver && target is not null && !target.IsDestroyed)
            {
                Log.Error("SendMessage " + name + " has no receiver! (object '" + target.Name + "' is inactive)");
            }
            return;
        }
        var handled = broadcast ? SendTree(target, name, argument) : SendOne(target, name, argument);
        if (handled == 0 && options == SendMessageOptions.RequireReceiver)
        {
            Log.Error("SendMessage " + name + " has no receiver! (object '" + target.Name + "')");
        }
    }

    /// <summary>
    /// Does the reflection work early so that a later Send finds its delegates ready. TArg must be
    /// the type that Send will use, since each argument type has its own cache. Inactive objects
    /// are prepared too.
    /// </summary>
    public static void Prepare<TArg>(GameObject target, string name, bool withDescendants)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                Invokers<TArg>.Get(b.GetType(), name);
            }
        }
        var t = target.Transform;
        for (var i = 0; withDescendants && i < t.ChildCount; i++)
        {
            Prepare<TArg>(t.GetChild(i).GameObject, name, true);
        }
    }

    private static int SendTree<TArg>(GameObject go, string name, TArg argument)
    {
        // An inactive object ends the walk for its whole branch, so its children get nothing.
        // Otherwise the object's own handlers run before those of its children.
        if (!go.ActiveInHierarchy)
        {
            return 0;
        }
        var handled = SendOne(go, name, argument);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            handled += SendTree(t.GetChild(i).GameObject, name, argument);
        }
        return handled;
    }

    private static int SendOne<TArg>(GameObject go, string name, TArg argument)
    {
        var handled = 0;
        var components = go.Components;
        // Handlers may change the component list while it is walked. The starting count keeps the
        // loop from going on into entries that make the list longer, and the second test stops it
        // from reading past the end if the list shrinks.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }
            var invoker = Invokers<TArg>.Get(b.GetType(), name);
            if (invoker is null)
            {
                continue;
            }
            // Counted before the call, so a handler that throws still counts as a receiver and
            // Send logs no missing one.
            handled++;
            try
            {
                invoker(b, argument);
            }
            catch (Exception e)
            {
                // Logging here lets the remaining components receive the message after one handler
                // fails.
                Log.Exception(e, b);
            }
        }
        return handled;
    }

    private static class Invokers<TArg>
    {
        /// <summary>
        /// A static field of a generic class exists once per TArg, so the key needs only the
        /// component type and name. A null entry records that the type has no handler, which saves
        /// searching again.
        /// </summary>
        private static readonly Dictionary<(Type, string), Action<Behaviour, TArg>?> Cache = new();

        public static Action<Behaviour, TArg>? Get(Type type, string name)
        {
            if (!Cache.TryGetValue((type, name), out var invoker))
            {
                invoker = Build(type, name);
                Cache[(type, name)] = invoker;
            }
            return invoker;
        }

        private static Action<Behaviour, TArg>? Build(Type type, string name)
        {
            var method = FindHandler(type, name, typeof(TArg));
            if (method is null)
            {
                return null;
            }
            var parameters = method.GetParameters();
            var returnsRoutine = typeof(IEnumerator).IsAssignableFrom(method.ReturnType);
            if (!returnsRoutine && method.ReturnType == typeof(void))
            {
                if (parameters.Length == 0)
                {
                    return Wrapper(nameof(WrapNoArg), method)(method);
                }
                // FindHandler returns only methods with zero or one parameter, so index 0 is the
                // whole list here.
                var p = parameters[0].ParameterType;
                if (p == typeof(TArg))
                {
                    return Wrapper(nameof(WrapExact), method)(method);
                }
            }
            // Rare shapes (converted arguments, routines started by message): reflection is fine here.
            return (b, a) =>
            {
                // Invoke wraps a handler's exception in a TargetInvocationException, so that is
                // what SendOne logs for these handlers.
                object?[]? args = parameters.Length == 0 ? null : new[] { ConvertArgument(a, parameters[0].ParameterType) };
                var result = method.Invoke(b, args);
                if (result is IEnumerator routine)
                {
                    // The routine runs on the behaviour that received the message; any other
                    // return value is dropped.
                    b.StartCoroutine(routine);
                }
            };
        }

        private static object? ConvertArgument(TArg argument, Type parameterType)
        {
            if (argument is NoArgument)
            {
                // A handler that wants a parameter but is sent none gets its default, such as 0
                // for an int or null for a class.
                return parameterType.IsValueType ? Activator.CreateInstance(parameterType) : null;
            }
            object? boxed = argument;
            if (boxed is null || parameterType.IsInstanceOfType(boxed))
            {
                return boxed;
            }
            // For example, an int 3 sent to a float parameter arrives as 3f. A value that can't be
            // converted throws, and SendOne logs it.
            return Convert.ChangeType(boxed, parameterType, System.Globalization.CultureInfo.InvariantCulture);
        }

        // The wrapper made for the handler's own class, called through a delegate: a reflection call would be
        // compiled by the runtime into code of its own once the same wrapper is called again.
        private static Func<MethodInfo, Action<Behaviour, TArg>> Wrapper(string name, MethodInfo handler) =>
            typeof(Invokers<TArg>).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(handler.DeclaringType!)
                .CreateDelegate<Func<MethodInfo, Action<Behaviour, TArg>>>();

        /// <summary>
        /// TC is the class that declares the handler, and the open delegate takes the receiver as
        /// its first argument. Unsafe.As does no type check: it relies on the cache key being the
        /// receiver's own type, which is TC or derives from it.
        /// </summary>
        private static Action<Behaviour, TArg> WrapNoArg<TC>(MethodInfo method) where TC : Behaviour
        {
            var d = method.CreateDelegate<Action<TC>>();
            return (b, _) => d(Unsafe.As<TC>(b));
        }

        private static Action<Behaviour, TArg> WrapExact<TC>(MethodInfo method) where TC : Behaviour
        {
            var d = method.CreateDelegate<Action<TC, TArg>>();
            return (b, a) => d(Unsafe.As<TC>(b), a);
        }
    }

    /// <summary>
    /// Searches from the component's own class up to, but not including, Behaviour. DeclaredOnly
    /// looks at one class at a time, which also finds private handlers in base classes.
    /// </summary>
    private static MethodInfo? FindHandler(Type type, string name, Type argType)
    {
        MethodInfo? noArg = null;
        MethodInfo? oneArg = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    noArg ??= m;
                }
                else if (ps.Length == 1)
                {
                    oneArg ??= m;
                }
            }
            // The nearest class with either form wins: a derived handler without parameters hides
            // a base one that takes an argument, even when an argument is sent.
            if (noArg is not null || oneArg is not null)
            {
                break;
            }
        }
        // Prefers the form that fits the message and falls back to the other; a handler without
        // parameters then simply doesn't see the argument.
        if (argType == typeof(NoArgument))
        {
            return noArg ?? oneArg;
        }
        if (oneArg is not null)
        {
            return oneArg;
        }
        return noArg;
    }
}
