/*
 * Lets the run play sounds by name; GameManager.Wire throws without one.
 */
namespace Zubrik.Gameplay;

public interface IRunSounds
{
    void PlaySound(string name);
}
