using Zubrik.Engine;

namespace Zubrik.Data;

/// <summary>The song catalogue and the data-file loaders.</summary>
public sealed partial class DataManager : Behaviour
{
}
