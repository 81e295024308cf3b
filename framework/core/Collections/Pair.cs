/*
 * Groups two values in writable fields; instances compare by reference, not by content.
 */
namespace Tessara;

/// <summary>Two items held together.</summary>
public class Pair<T1, T2>
{
    public T1 item1;
    public T2 item2;

    public Pair(T1 item1, T2 item2)
    {
        this.item1 = item1;
        this.item2 = item2;
    }
}
