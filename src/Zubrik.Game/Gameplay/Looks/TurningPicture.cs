/*
 * Steps an Image through a list of textures by unscaled time; SetFrames restarts the loop, and
 * fewer than two frames leave the picture still.
 */
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A picture that plays its frames in a loop: a ball turning, a figure running.</summary>
public sealed class TurningPicture : Behaviour
{
    public float framesPerSecond = 12f;
    public Image? image;

    private IReadOnlyList<Texture> frames = [];
    private float clock;

    public IReadOnlyList<Texture> Frames => frames;

    public void SetFrames(IReadOnlyList<Texture> value)
    {
        frames = value ?? [];
        clock = 0f;
        Show();
    }

    protected override void Update()
    {
        if (frames.Count < 2) return;
        clock += Host.Time.UnscaledDeltaTime;
        Show();
    }

    private void Show()
    {
        if (image is null || frames.Count == 0) return;
        // The remainder wraps the loop: with 8 frames at 12 per second, a clock of 1 s gives 12 %
        // 8 = 4.
        image.Sprite = frames[(int)(clock * framesPerSecond) % frames.Count];
    }
}
