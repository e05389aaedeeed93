/*
 * Selects whether Ball drives a rolling sphere or an animated figure.
 */
namespace Zubrik.Gameplay;

public enum BallType
{
    BALL = 0,
    KID = 1,
}
