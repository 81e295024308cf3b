using Engine;

namespace Tessara;

/// <summary>A connection point of a <see cref="Node"/>; it can produce a value through a function that the editor sets.</summary>
public abstract class NodeConnection : SettingsObject
{
    private NodeContent? _content;
    private Func<object?>? _getValue;
    private Node? _parentNode;

    /// <summary>The label the editor shows.</summary>
    public NodeContent? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The function that produces the connection's value; none means no value.</summary>
    public Func<object?>? ValueFunction
    {
        get => _getValue;
        set => _getValue = value;
    }

    /// <summary>The node the connection belongs to, once <see cref="Init"/> ran.</summary>
    public Node? ParentNode => _parentNode;

    /// <summary>Names the connection object "connection" and attaches it to <paramref name="parent"/>.</summary>
    public virtual void Init(Node parent)
    {
        name = "connection";
        _parentNode = parent;
    }

    /// <summary>
    /// The value function's result as <typeparamref name="T"/>: the default of T without a function or for a null
    /// result. A result of another type fails with the invalid-cast error.
    /// </summary>
    public T? GetValue<T>()
    {
        if (_getValue is null) return default;
        object? value = _getValue();
        return value is null ? default : (T)value;
    }
}
