namespace Zubrik.Engine;

/// <summary>Counts the headless backend's textures that are made and not yet released, so tests can see leaks.</summary>
public sealed class TextureLedger : ITextureReleaser
{
    private int live;
    private long made;

    /// <summary>Textures made and not yet released (disposed or collected).</summary>
    public int Live => Volatile.Read(ref live);

    /// <summary>Textures made so far.</summary>
    public long Made => Interlocked.Read(ref made);

    /// <summary>A texture counted until it is released.</summary>
    public Texture Track(string name, int width, int height, object? native = null)
    {
        Interlocked.Increment(ref made);
        Interlocked.Increment(ref live);
        return new Texture(name, width, height, native, this);
    }

    void ITextureReleaser.Release(object? native) => Interlocked.Decrement(ref live);
}
