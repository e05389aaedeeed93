using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Plays an animated GIF file into an image, looping, on unscaled time. The frames' textures belong
/// to the view: loading another file or clearing it gives them back.
/// </summary>
public sealed class GifView : Behaviour
{
    public Image? target;
    public bool loop = true;

    private Texture[] frames = [];
    private AnimatedPicture? picture;
    private double timeMs;
    private bool started;

    /// <summary>Raised on the first frame the GIF shows after a load.</summary>
    public event Action? FirstPlay;

    public bool IsPlaying => picture is not null;
    public int FrameCount => frames.Length;
    public IReadOnlyList<Texture> Textures => frames;

    /// <summary>Loads <paramref name="file"/> and starts it; false (and nothing shown) when the file is no acceptable GIF.</summary>
    public bool Load(string file)
    {
        Clear();
        var loaded = AnimatedPicture.Load(file, out _);
        if (loaded is null) return false;
        picture = loaded;
        var name = Path.GetFileNameWithoutExtension(file);
        frames = new Texture[loaded.Frames.Count];
        for (var i = 0; i < frames.Length; i++)
            frames[i] = Zubrik.Engine.Textures.Factory.Create(name + "#" + i, loaded.Width, loaded.Height, loaded.Frames[i]);
        timeMs = 0;
        started = false;
        Show(0);
        return true;
    }

    /// <summary>Stops and forgets the GIF, releasing its frames.</summary>
    public void Clear()
    {
        if (target is not null && frames.Contains(target.Sprite)) target.Sprite = null;
        foreach (var t in frames) t.Release();
        frames = [];
        picture = null;
    }

    protected override void Update()
    {
        if (picture is null) return;
        if (!started)
        {
            started = true;
            FirstPlay?.Invoke();
        }
        timeMs += Host.Time.UnscaledDeltaTime * 1000.0;
        if (!loop && timeMs >= picture.TotalMs) timeMs = picture.TotalMs - 1;
        Show(picture.FrameAt(timeMs));
    }

    private void Show(int frame)
    {
        if (target is not null && frame < frames.Length) target.Sprite = frames[frame];
    }

    protected override void OnDestroy() => Clear();
}
