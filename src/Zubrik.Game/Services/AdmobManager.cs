using Zubrik.Core;

namespace Zubrik.Services;

/// <summary>Hosts the rewarded-video, interstitial and banner ad service.</summary>
public sealed class AdmobManager : Singleton<AdmobManager>
{
}
