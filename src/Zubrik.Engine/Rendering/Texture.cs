namespace Zubrik.Engine;

/// <summary>
/// A picture the backend decoded or made from pixels; <see cref="Native"/> is the backend's handle.
/// Disposing it (or dropping the last reference to it) hands the native copy back to its owner,
/// which frees it on its own thread; a released texture draws as nothing.
/// </summary>
public sealed class Texture : IDisposable
{
    private readonly object? native;
    private ITextureReleaser? owner;
    private volatile bool released;

    public Texture(string name, int width, int height, object? native = null, ITextureReleaser? owner = null)
    {
        Name = name;
        Width = width;
        Height = height;
        this.native = native;
        this.owner = owner;
        // Only a texture with an owner has anything to give back when it is collected.
        if (owner is null) GC.SuppressFinalize(this);
    }

    /// <summary>A region of <paramref name="page"/>: <paramref name="pixels"/> in the page's pixels; it lives and dies with the page.</summary>
    public Texture(string name, Texture page, UiRect pixels)
    {
        Name = name;
        Width = (int)pixels.Width;
        Height = (int)pixels.Height;
        Page = page.Page ?? page;
        var origin = page.UvRect;
        UvRect = new UiRect(origin.X + pixels.X / page.Width * origin.Width, origin.Y + pixels.Y / page.Height * origin.Height,
            pixels.Width / page.Width * origin.Width, pixels.Height / page.Height * origin.Height);
        GC.SuppressFinalize(this);
    }

    ~Texture() => owner?.Release(native);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The atlas page this texture is a region of, or null for a texture of its own.</summary>
    public Texture? Page { get; }

    /// <summary>Where this texture lies in <see cref="Page"/>, in texture coordinates (all of it without a page).</summary>
    public UiRect UvRect { get; } = new(0, 0, 1, 1);

    /// <summary>Whatever the backend keeps for drawing this texture (its page's, for a region; null headless, null once released).</summary>
    public object? Native => released ? null : Page is { } page ? page.Native : native;

    /// <summary>True once <see cref="Release"/> (or <see cref="Dispose"/>) was called.</summary>
    public bool IsReleased => released;

    /// <summary>Gives the native copy back to its owner; safe to call more than once and from any thread.</summary>
    public void Release()
    {
        released = true;
        var releaser = Interlocked.Exchange(ref owner, null);
        if (releaser is null) return;
        GC.SuppressFinalize(this);
        releaser.Release(native);
    }

    public void Dispose() => Release();

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
