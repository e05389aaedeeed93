namespace Zubrik.Gameplay;

/// <summary>
/// The results score's count-up: about a hundred steps of score ÷ 100 for a score of 100 or more,
/// one point per step below that, ending exactly on the score.
/// </summary>
public static class ScoreCountUp
{
    /// <summary>The counter after one more step from <paramref name="num"/> toward <paramref name="score"/>.</summary>
    public static int Next(int score, int num) => (int)Math.Min(int.MaxValue, (long)num + (score < 100 ? 1 : score / 100));

    /// <summary>What the label shows at <paramref name="num"/>: the counter, or the score once the counter has passed it.</summary>
    public static int Shown(int score, int num) => score < num ? score : num;

    /// <summary>True once the counter has passed the score (the label shows the score and pops).</summary>
    public static bool IsDone(int score, int num) => score < num;
}
