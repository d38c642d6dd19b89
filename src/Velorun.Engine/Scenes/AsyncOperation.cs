namespace Velorun.Engine;

/// <summary>A load in progress: a routine can wait for it by yielding it.</summary>
public sealed class AsyncOperation
{
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>When false the load stops at 0.9 until set true again.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
