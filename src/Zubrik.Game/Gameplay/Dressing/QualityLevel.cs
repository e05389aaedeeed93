/*
 * Ranks quality in ascending numbers, from None to High.
 */
namespace Zubrik.Gameplay;

public enum QualityLevel
{
    None = 0,
    Low = 1,
    Mid = 2,
    High = 3,
}
