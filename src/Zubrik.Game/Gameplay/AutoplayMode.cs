/*
 * Selects the offset AutoplayDriver.AimFor returns when no Aim is set.
 */
namespace Zubrik.Gameplay;

public enum AutoplayMode
{
    Perfect,
    Cool,
    MissAt,
}
