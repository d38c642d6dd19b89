using System.Collections;
using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>
/// An intrusive doubly linked list: the nodes carry the links, so adding, removing and walking allocate nothing.
/// A node belongs to at most one list, and membership is told by its links alone. Links are followed by
/// reference, so a node destroyed without being removed cannot cut the list short; nodes unlink themselves when
/// they are disabled, which comes before their destruction.
/// </summary>
public sealed class ListG<T> : ICollection<T> where T : ListNodeG<T>
{
    private T? head;
    private T? tail;
    private int size;

    public int Count => size;

    public T? Head => head;

    public T? Tail => tail;

    public bool IsSynchronized => false;

    public object? SyncRoot => null;

    public bool IsReadOnly => false;

    /// <summary>Appends a node that is in no list; adding a linked node corrupts both lists.</summary>
    public void Add(T item)
    {
        if (head is null)
        {
            head = item;
            tail = item;
            item.next = null;
            item.previous = null;
        }
        else
        {
            tail!.next = item;
            item.previous = tail;
            item.next = null;
            tail = item;
        }
        size++;
    }

    /// <summary>Unlinks a node of this list; false for a node in no list.</summary>
    public bool Remove(T item)
    {
        if (item == head)
        {
            if (item == tail)
            {
                head = null;
                tail = null;
            }
            else
            {
                head = head.next;
                head!.previous = null;
            }
        }
        else if (item == tail)
        {
            tail = tail.previous;
            tail!.next = null;
        }
        else if (item.previous is null && item.next is null)
        {
            return false;
        }
        else
        {
            item.previous!.next = item.next;
            item.next!.previous = item.previous;
        }
        item.next = null;
        item.previous = null;
        size--;
        return true;
    }

    public bool Contains(T item)
    {
        for (var node = head; node is not null; node = node.next)
        {
            if (node == item)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Empties the list and unlinks every node, so each can be added again.</summary>
    public void Clear()
    {
        var node = head;
        while (node is not null)
        {
            var following = node.next;
            node.next = null;
            node.previous = null;
            node = following;
        }
        head = null;
        tail = null;
        size = 0;
    }

    public void CopyTo(Array array, int index)
    {
        for (var node = head; node is not null; node = node.next)
        {
            array.SetValue(node, index++);
        }
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        for (var node = head; node is not null; node = node.next)
        {
            array[arrayIndex++] = node;
        }
    }

    /// <summary>Calls the action for every node from head to tail; pass a cached delegate on hot paths.</summary>
    public void ForEach(Action<T> action)
    {
        for (var node = head; node is not null; node = node.next)
        {
            action(node);
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Walks from head to tail. Removing the current node ends the walk at the next step, since a removed
    /// node's next link is null.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        private ListG<T>? list;
        private T? node;

        public Enumerator(ListG<T> list)
        {
            this.list = list;
            node = null;
        }

        public readonly T Current => node!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // The position is tested by reference, so a destroyed current node cannot restart the walk; a destroyed
            // node is never handed out.
            node = node is null ? list?.head : node.next;
            return node.IsAlive();
        }

        public void Reset() => node = null;

        public void Dispose()
        {
            list = null;
            node = null;
        }
    }
}
