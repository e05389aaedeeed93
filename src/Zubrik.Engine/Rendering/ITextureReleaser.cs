namespace Zubrik.Engine;

/// <summary>
/// The owner of textures' native copies. <see cref="Release"/> is called once per texture, from any
/// thread (the finalizer's included), so an owner that must free on its own thread queues the handle.
/// </summary>
public interface ITextureReleaser
{
    void Release(object? native);
}
