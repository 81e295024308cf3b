using System.Collections;

namespace Tessara;

/// <summary>
/// A stack that trims its bottom: a push that brings the count up to the capacity removes the bottom item and reports
/// it through <see cref="OnRemoveBottomItem"/>. It therefore holds at most capacity − 1 items after a push; a capacity
/// of 1 reports every pushed item at once, and a capacity of 0 or below never trims.
/// </summary>
/// <remarks>For one thread at a time; subscribing and unsubscribing are atomic.</remarks>
public class FiniteStack<T> : IEnumerable<T>
{
    private readonly LinkedList<T> _container = new();
    private readonly int _capacity;

    /// <summary>An empty stack that trims at <paramref name="capacity"/> items.</summary>
    public FiniteStack(int capacity)
    {
        _capacity = capacity;
    }

    /// <summary>Raised with each item that a push removes from the bottom.</summary>
    public event Action<T>? OnRemoveBottomItem;

    /// <summary>The number of items.</summary>
    public int Count => _container.Count;

    /// <summary>Puts the value on top, then trims the bottom item when the count has reached the capacity.</summary>
    public void Push(T value)
    {
        _container.AddLast(value);
        if (_container.Count != _capacity) return;
        T bottom = _container.First!.Value;
        _container.RemoveFirst();
        OnRemoveBottomItem?.Invoke(bottom);
    }

    /// <summary>The top item; an empty stack fails.</summary>
    public T Peek() => Top().Value;

    /// <summary>Removes and gives the top item; an empty stack fails.</summary>
    public T Pop()
    {
        LinkedListNode<T> top = Top();
        _container.RemoveLast();
        return top.Value;
    }

    /// <summary>Removes every item without reporting them.</summary>
    public void Clear() => _container.Clear();

    private LinkedListNode<T> Top() => _container.Last ?? throw new InvalidOperationException("the stack is empty: test Count first");

    /// <summary>The items from bottom to top, as a value so that <c>foreach</c> allocates nothing.</summary>
    public LinkedList<T>.Enumerator GetEnumerator() => _container.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _container.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _container.GetEnumerator();
}
