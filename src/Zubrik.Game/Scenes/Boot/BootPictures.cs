using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Scenes;

/// <summary>The pictures the loading panel shows on the very first frame, worth painting before the window is even open.</summary>
public static class BootPictures
{
    /// <summary>The loading panel's own pictures and every icon (they are packed onto one atlas page at first use).</summary>
    public static IEnumerable<(string Name, Func<byte[]> Paint)> Jobs() =>
        DownLoadArt.PaintJobs().Concat(Enum.GetValues<IconKind>().Select(Icons.PaintJob));

    /// <summary>Starts painting them on the thread pool; hand the result to the host's services before the panel is built.</summary>
    public static PaintAhead Start() => PaintAhead.Start(Jobs());
}
