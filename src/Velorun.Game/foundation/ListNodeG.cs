using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>A component that carries its own links for a <see cref="ListG{T}"/>; both are null while it is in no list.</summary>
public abstract class ListNodeG<T> : Behaviour where T : ListNodeG<T>
{
    // A copy of a linked node must not start out claiming a place in the original's list.
    [NonSerialized]
    public T? previous;

    [NonSerialized]
    public T? next;
}
