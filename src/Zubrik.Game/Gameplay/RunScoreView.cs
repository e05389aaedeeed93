using System.Globalization;
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The interface's side of the run's score: the score text (pulsing as it grows), the lit star
/// places (each pops in as it lights) and the fever meter's fill, kept to the model as it changes.
/// </summary>
public sealed class RunScoreView
{
    private readonly RunScore score;
    private readonly Label scoreText;
    private readonly IReadOnlyList<Image> stars;
    private readonly Image feverFill;
    private readonly Func<object?> litStar;
    private int shownScore;
    private int shownStars;

    public RunScoreView(RunScore score, Label scoreText, IReadOnlyList<Image> stars, Image feverFill, Func<object?> litStar)
    {
        this.score = score;
        this.scoreText = scoreText;
        this.stars = stars;
        this.feverFill = feverFill;
        this.litStar = litStar;
        score.Changed += Refresh;
    }

    private void Refresh()
    {
        if (score.Score != shownScore)
        {
            var grew = score.Score > shownScore;
            shownScore = score.Score;
            scoreText.Text = shownScore.ToString("N0", CultureInfo.InvariantCulture);
            if (grew) Pulse(scoreText.Node);
        }
        // A new run darkens the places itself; lighting only ever goes forward.
        if (score.Star < shownStars) shownStars = score.Star;
        for (; shownStars < score.Star && shownStars < stars.Count; shownStars++) Light(stars[shownStars]);
        feverFill.FillAmount = score.FeverFill;
    }

    private static void Pulse(Node node)
    {
        node.KillTweens();
        node.LocalScale = Vector3.One;
        new Sequence().Append(node.ScaleTo(1.2f, 0.05f)).Append(node.ScaleTo(1f, 0.05f)).SetTarget(node);
    }

    // The place is laid out at the star's size; the lit star pops into it.
    private void Light(Image place)
    {
        place.Sprite = litStar();
        place.Color = Color.White;
        place.Node.KillTweens();
        place.Node.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        place.Node.ScaleTo(1f, 0.25f).SetEase(Ease.BackOut);
    }
}
