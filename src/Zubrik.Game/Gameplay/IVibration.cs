namespace Zubrik.Gameplay;

/// <summary>A short vibration, or on desktop whatever stands in for it.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}
