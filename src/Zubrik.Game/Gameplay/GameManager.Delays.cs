using System.Collections;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    // Bumped when a run is set up or cleared, so the delayed steps of the old run do nothing.
    private int runGeneration;



    private void FadeMusic(float volume, float seconds)
    {
        music.KillTweens();
        Tween.To(() => music.Volume, v => music.Volume = v, volume, seconds).SetEase(Ease.Linear).SetTarget(music);
    }

    /// <summary>
    /// Runs <paramref name="action"/> later, unless the run is cleared or set up again first. On run
    /// time the wait advances only while the run plays, so a pause holds it with the ball.
    /// </summary>
    private void After(float seconds, Action action, bool onRunTime = false) =>
        StartRoutine(AfterRoutine(seconds, action, onRunTime, runGeneration));

    private IEnumerator AfterRoutine(float seconds, Action action, bool onRunTime, int generation)
    {
        if (onRunTime)
        {
            double waitedMs = 0;
            while (waitedMs < seconds * 1000.0 - 1e-6)
            {
                yield return null;
                if (generation != runGeneration) yield break;
                if (IsPlay) waitedMs += RunFrameMs;
            }
        }
        else yield return new WaitForSeconds(seconds);
        if (generation == runGeneration) action();
    }
}
