using Engine;

namespace Tessara;

/// <summary>What the editor shows on a connection's label: a text, an image and a tooltip, each optional.</summary>
public sealed class NodeContent
{
    public string text = string.Empty;
    public EngineObject? image;
    public string tooltip = string.Empty;
}
