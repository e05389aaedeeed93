using Zubrik.App.Hosting;
using Zubrik.Gameplay;

namespace Zubrik.App.Tests;

public class WindowSmoothingTests
{
    [Theory]
    [InlineData(null, null, QualityLevel.None, false)]               // a first start: the renderer decides, Low or High
    [InlineData(null, 1, QualityLevel.Low, false)]
    [InlineData(null, 2, QualityLevel.Mid, true)]                    // the stored choice draws straight into the window
    [InlineData(null, 3, QualityLevel.High, false)]
    [InlineData(QualityLevel.Mid, 3, QualityLevel.Mid, true)]        // this run's option wins over the stored choice
    [InlineData(QualityLevel.Low, 2, QualityLevel.Low, false)]
    [InlineData(QualityLevel.High, null, QualityLevel.High, false)]
    [InlineData(QualityLevel.None, 2, QualityLevel.Mid, true)]       // no option given
    [InlineData(null, 0, QualityLevel.None, false)]                  // a stored value outside the levels is no choice
    [InlineData(null, 7, QualityLevel.None, false)]
    public void The_window_multisamples_only_when_the_start_is_known_to_draw_at_Mid(QualityLevel? option, int? stored, QualityLevel start, bool multisampled)
    {
        Assert.Equal(start, WindowSmoothing.StartLevel(option, stored));
        Assert.Equal(multisampled, WindowSmoothing.Multisamples(WindowSmoothing.StartLevel(option, stored)));
    }
}
