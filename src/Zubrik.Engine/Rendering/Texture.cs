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

    ~Texture() => owner?.Release(native);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whatever the backend keeps for drawing this texture (null headless, null once released).</summary>
    public object? Native => released ? null : native;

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
