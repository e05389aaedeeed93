namespace Zubrik.Engine;

/// <summary>Static access to the current host's texture factory.</summary>
public static class Textures
{
    public static ITextureFactory Factory => EngineHost.RequireCurrent().Services.GetOrCreate<ITextureFactory>(static () => new HeadlessTextureFactory());
}
