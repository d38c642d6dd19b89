using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>
/// Puts a one-state <see cref="FSM"/> machine on a scene object and turns its callbacks into named messages sent to
/// that object, with the master clock's total time as the argument and a receiver required. The chase camera is
/// driven this way: "OnFollowCharaEnter" once before the first frame, "OnFollowCharaExec" after every frame's updates.
/// </summary>
public sealed class FiniteStateMachine : Behaviour
{
    public const string ON_FOLLOW_CHARA_ENTER = "OnFollowCharaEnter";
    public const string ON_FOLLOW_CHARA_EXEC = "OnFollowCharaExec";
    public const string ON_FOLLOW_CHARA_EXIT = "OnFollowCharaExit";

    /// <summary>Key of the state entered before the first frame; a key other than the state's id enters nothing.</summary>
    public int startState;

    public StateType state = new();

    [NonSerialized]
    public FSMObject? fsmObject;

    /// <summary>The current key; set before the first frame it picks the state to start in.</summary>
    public int State
    {
        get => fsmObject is null ? startState : fsmObject.State;
        set
        {
            if (fsmObject is null)
            {
                startState = value;
                return;
            }
            fsmObject.State = value;
        }
    }

    public int PrevState => fsmObject?.PrevState ?? 0;

    protected override void Start()
    {
        fsmObject = new FSMObject(GameObject);
        fsmObject.AddState(state.id, state.OnEnter, state.OnExec, state.OnExit);
        fsmObject.State = startState;
    }

    protected override void LateUpdate() => fsmObject?.Update();

    /// <summary>The machine of this component: it knows the scene object that receives the messages.</summary>
    public sealed class FSMObject : FSM.Object<FSMObject, int>
    {
        public GameObject go;

        public FSMObject(GameObject go) => this.go = go;
    }

    /// <summary>The machine's one state, described by the names of the messages its callbacks send.</summary>
    [Serializable]
    public sealed class StateType
    {
        public int id;
        public string onEnterMessage = ON_FOLLOW_CHARA_ENTER;
        public string onExecMessage = ON_FOLLOW_CHARA_EXEC;
        public string onExitMessage = ON_FOLLOW_CHARA_EXIT;

        public void OnEnter(FSMObject fsmObject, float time) => Send(fsmObject, onEnterMessage, time);

        public void OnExec(FSMObject fsmObject, float time) => Send(fsmObject, onExecMessage, time);

        public void OnExit(FSMObject fsmObject, float time) => Send(fsmObject, onExitMessage, time);

        private static void Send(FSMObject fsmObject, string message, float time)
        {
            if (fsmObject.go.IsAlive())
            {
                fsmObject.go.SendMessage(message, time, SendMessageOptions.RequireReceiver);
            }
        }
    }
}
