namespace Zubrik.Gameplay;

/// <summary>Keyboard steering at a speed that grows from a slow start while the key is held.</summary>
public sealed class KeyGlide(float startSpeed, float topSpeed, float acceleration) : IKeySteering
{
    private int heldDirection;
    private double heldSeconds;

    public void Reset() => heldDirection = 0;

    public float Next(float x, in SteerKeys keys, double dt)
    {
        var direction = keys.Direction;
        if (direction == 0)
        {
            heldDirection = 0;
            return x;
        }
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldSeconds = 0;
        }
        else heldSeconds += dt;
        var speed = MathF.Min(topSpeed, startSpeed + acceleration * (float)heldSeconds);
        return x + direction * speed * (float)dt;
    }
}
