using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>A subscription that belongs to an engine object; it stops firing once that object is destroyed.</summary>
public interface IOwnedListener
{
    EngineObject? Owner { get; }
}
