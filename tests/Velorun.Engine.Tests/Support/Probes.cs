/*
 * Gives tests a component that appends the name of each hook to one ordered list. Only the first
 * Update is listed while Updates counts them all, so the list stays comparable however many frames
 * run.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Support;

/// <summary>Records the hooks it sees, in order.</summary>
public class HookRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    public int Updates;

    protected override void Awake() => Calls.Add("Awake");

    protected override void OnEnable() => Calls.Add("OnEnable");

    protected override void Start() => Calls.Add("Start");

    protected override void Update()
    {
        Updates++;
        if (Updates == 1)
        {
            Calls.Add("Update");
        }
    }

    protected override void OnDisable() => Calls.Add("OnDisable");

    protected override void OnDestroy() => Calls.Add("OnDestroy");
}
