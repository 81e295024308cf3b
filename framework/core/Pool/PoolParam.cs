namespace Tessara;

/// <summary>The two numbers that size a pool: how many objects to make in advance, and the most a free list keeps.</summary>
public sealed class PoolParam
{
    public int preAlloc;
    public int hightWaterLine;

    public PoolParam(int pre, int hwl)
    {
        preAlloc = pre;
        hightWaterLine = hwl;
    }
}
