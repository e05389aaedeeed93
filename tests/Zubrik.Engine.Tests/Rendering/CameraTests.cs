/*
 * Checks the camera's conversion between world points and pixels, in both directions, on a screen
 * of 540 by 960. Each test builds a host, gets a camera on its own node from Make and passes the
 * screen size with every call. Screen y grows downwards, and a negative Z in the result marks a
 * point behind the camera.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(540, 960);

    private static Camera Make(Vector3 position, Vector3 euler)
    {
        var n = new Node("cam");
        n.LocalPosition = position;
        n.LocalEulerAngles = euler;
        return n.AddComponent<Camera>();
    }

    [Fact]
    public void Looking_along_plus_z_puts_plus_x_on_the_right_and_plus_y_up()
    {
        using var host = new TestHostBuilder().Build();
        var cam = Make(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), Screen);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10), Screen);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10), Screen);
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -10), Screen);

        // A point straight ahead lands in the middle: 540 / 2 = 270 and 960 / 2 = 480.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y);
        Assert.True(behind.Z < 0);
    }

    [Theory]
    [InlineData(100f, 800f)]
    [InlineData(270f, 600f)]
    [InlineData(500f, 900f)]
    public void A_screen_point_cast_onto_the_ground_projects_back_to_the_same_pixel(float x, float y)
    {
        using var host = new TestHostBuilder().Build();
        // A positive x angle tilts the view down, so the tested pixels meet the ground plane y = 0
        // and the result is not null.
        var cam = Make(new Vector3(1, 6, -8), new Vector3(30, 5, 0));

        var ground = cam.ScreenToWorldOnPlane(new Vector2(x, y), Screen);
        var back = cam.WorldToScreenPoint(ground!.Value, Screen);

        Assert.Equal(0f, ground.Value.Y, 3);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void A_ray_that_never_reaches_the_ground_gives_none()
    {
        using var host = new TestHostBuilder().Build();
        var cam = Make(new Vector3(0, 5, 0), new Vector3(-30, 0, 0)); // looking up

        // From a height of 5, the ray through the middle of the screen only climbs.
        Assert.Null(cam.ScreenToWorldOnPlane(new Vector2(270, 480), Screen));
    }
}
