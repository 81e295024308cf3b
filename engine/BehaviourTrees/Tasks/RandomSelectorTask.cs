namespace Engine;

/// <summary>
/// A selector that tries its children in an order drawn afresh for each run (from <see cref="EngineRandom"/>, so a
/// seeded run repeats): succeeds with the first that succeeds, fails when all have failed.
/// </summary>
public sealed class RandomSelectorTask : CompositeTask
{
    private int[] _order = Array.Empty<int>();
    private int _current;

    public override void OnAwake() => _order = new int[ChildCount];

    public override void OnStart()
    {
        _current = 0;
        for (int i = 0; i < _order.Length; i++) _order[i] = i;
        for (int i = _order.Length - 1; i > 0; i--)
        {
            int j = EngineRandom.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
    }

    public override TreeStatus OnUpdate()
    {
        while (_current < _order.Length)
        {
            TreeStatus s = RunChild(_order[_current]);
            if (s != TreeStatus.Failure) return s;
            _current++;
        }
        return TreeStatus.Failure;
    }
}
