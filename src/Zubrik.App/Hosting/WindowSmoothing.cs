using Zubrik.Gameplay;

namespace Zubrik.App.Hosting;

/// <summary>
/// Whether the window opens with 4× multisampling, which only its creation can set. Low and High draw
/// the 3D scene offscreen (the upscale filter and the bloom's composite soften its edges) and the UI's
/// shapes carry a feathered one-pixel edge, so only Mid, whose scene goes straight into the window,
/// gains from it; everywhere else it multiplies the fill cost (a software renderer's whole frame).
/// </summary>
public static class WindowSmoothing
{
    /// <summary>The level a start draws at before the renderer is known: this run's option, else the stored choice.</summary>
    /// <remarks>With neither, the default is Low on a software renderer and High on a GPU: never Mid, so no multisampling.</remarks>
    public static QualityLevel StartLevel(QualityLevel? forThisRun, int? stored) =>
        forThisRun is { } run && run != QualityLevel.None ? run
        : stored is >= (int)QualityLevel.Low and <= (int)QualityLevel.High ? (QualityLevel)stored.Value
        : QualityLevel.None;

    /// <summary>True when the 3D scene draws straight into the window at <paramref name="level"/>.</summary>
    public static bool Multisamples(QualityLevel level) => level == QualityLevel.Mid;
}
