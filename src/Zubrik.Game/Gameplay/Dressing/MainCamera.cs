/*
 * Picks the camera with the greatest depth among the active and persistent scenes. Find keeps the
 * result in a cache held by the current engine host, so it needs a running host, and calls Search
 * when the frame number changes or the cached camera is null or destroyed.
 */
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>Finds the camera the 3D pass draws with: the enabled one of highest depth.</summary>
public static class MainCamera
{
    private sealed class Cache
    {
        public long frame = -1;
        public Camera? camera;
    }

    /// <summary>Searched at most once per frame.</summary>
    public static Camera? Find()
    {
        var host = EngineHost.RequireCurrent();
        var cache = host.Services.GetOrCreate(static () => new Cache());
        if (cache.frame == host.Time.FrameCount && cache.camera is { IsDestroyed: false }) return cache.camera;
        cache.frame = host.Time.FrameCount;
        return cache.camera = Search(host);
    }

    /// <summary>
    /// Equal depths go to the camera met last, so the persistent scene wins a tie.
    /// </summary>
    private static Camera? Search(EngineHost host)
    {
        Camera? best = null;
        foreach (var scene in new[] { host.Scenes.ActiveScene, host.Scenes.PersistentScene })
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.Roots)
                foreach (var c in root.GetComponentsInChildren<Camera>())
                    if (best is null || c.Depth >= best.Depth) best = c;
        }
        return best;
    }
}
