using Zubrik.Core;

namespace Zubrik.Services;

/// <summary>Hosts the social-login service and the signed-in player's profile.</summary>
public sealed class FBManager : Singleton<FBManager>
{
}
