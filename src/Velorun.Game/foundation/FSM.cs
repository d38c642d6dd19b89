using Velorun.Race;

namespace Velorun.Foundation;

/// <summary>A small state machine whose states are enter, execute and exit callbacks stamped with game-clock time.</summary>
public static class FSM
{
    /// <summary>Base of a concrete machine <typeparamref name="T"/> with state keys <typeparamref name="K"/>.</summary>
    public class Object<T, K> where T : Object<T, K> where K : notnull
    {
        /// <summary>A state callback: the machine itself and the time source's total time.</summary>
        public delegate void Function(T self, float time);

        private TimeSource? timeSource;
        private readonly Dictionary<K, State<T, K>> states = new();
        private State<T, K>? state;
        private State<T, K>? prevState;

        /// <summary>A machine on the master time source of <see cref="TimeManager"/>.</summary>
        public Object() : this(TimeManager.Instance?.MasterSource)
        {
        }

        public Object(TimeSource? source) => timeSource = source;

        /// <summary>The clock whose total time every callback receives; without one the time is 0.</summary>
        public TimeSource? TimeSource
        {
            get => timeSource;
            set => timeSource = value;
        }

        /// <summary>The current state's key (the default key while there is none). Setting it is a transition.</summary>
        public K? State
        {
            get => state is null ? default : state.key;
            set => Transition(value!);
        }

        /// <summary>The key of the state that was current before the last transition (the default key if none).</summary>
        public K? PrevState => prevState is null ? default : prevState.key;

        /// <summary>Registers a state; a key registered again is replaced.</summary>
        public void AddState(K key, Function? onEnter, Function? onExec, Function? onExit) =>
            states[key] = new State<T, K>(key, onEnter, onExec, onExit);

        /// <summary>The step: runs the current state's execute callback, if there is a current state.</summary>
        public void Update() => state?.onExec?.Invoke((T)this, Now);

        private float Now => timeSource?.TotalTime ?? 0f;

        // Exit the old state, then enter the new one; an unregistered key leaves no current state.
        private void Transition(K key)
        {
            prevState = state;
            state?.onExit?.Invoke((T)this, Now);
            if (!states.TryGetValue(key, out var next))
            {
                state = null;
                return;
            }
            state = next;
            next.onEnter?.Invoke((T)this, Now);
        }
    }

    /// <summary>One state of a machine: its key and its three callbacks.</summary>
    public sealed class State<T, K> where T : Object<T, K> where K : notnull
    {
        public K key;
        public Object<T, K>.Function? onEnter;
        public Object<T, K>.Function? onExec;
        public Object<T, K>.Function? onExit;

        public State(K key, Object<T, K>.Function? onEnter, Object<T, K>.Function? onExec, Object<T, K>.Function? onExit)
        {
            this.key = key;
            this.onEnter = onEnter;
            this.onExec = onExec;
            this.onExit = onExit;
        }
    }
}
