/*
 * Grades a landing; LandingSound gives Cool and Miss the same tone.
 */
namespace Zubrik.Gameplay;

public enum LandingResult
{
    Perfect = 0,
    Cool = 1,
    Miss = 2,
}
