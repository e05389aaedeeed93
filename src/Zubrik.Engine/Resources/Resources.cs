using System.Collections.Concurrent;

namespace Zubrik.Engine;

/// <summary>Static access to the current host's <see cref="ResourceStore"/>.</summary>
public static class Resources
{
    /// <inheritdoc cref="ResourceStore.Load{T}"/>
    public static T? Load<T>(string path) where T : class => EngineHost.RequireCurrent().Resources.Load<T>(path);

    /// <summary>Instantiates the template registered under <paramref name="path"/>, or returns null.</summary>
    public static Node? Instantiate(string path, Node? parent = null) => Load<Template>(path)?.Instantiate(parent);
}
