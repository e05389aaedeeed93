using Zubrik.Core;

namespace Zubrik.Services;

/// <summary>Hosts the cross-promotion service that advertises our other apps.</summary>
public sealed class PromoManager : Singleton<PromoManager>
{
}
