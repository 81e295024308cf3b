using Engine;

namespace Tessara;

/// <summary>An invisible graphic: it draws nothing but catches pointer hits on its rectangle (an input blocker, a touch area).</summary>
public class Empty4Raycast : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
