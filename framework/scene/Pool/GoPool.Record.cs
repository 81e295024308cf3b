using Engine;

namespace Tessara;

public sealed partial class GoPool
{
    /// <summary>Carried by every instance of a pool: which pool it belongs to, and whether it is parked.</summary>
    public sealed class GoPoolRecord : Component
    {
        /// <summary>The template key of the instance's pool.</summary>
        public int TemplateKey;

        /// <summary>True while the instance is parked.</summary>
        public bool InPooled;
    }
}
