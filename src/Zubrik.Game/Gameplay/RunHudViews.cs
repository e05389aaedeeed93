using System.Globalization;
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The interface canvas draws no particles, so the meter's glow and sparkles are effects whose
/// state the run drives and whose look is an image: shown while the effect plays, pulsing, and
/// fading out when it stops.
/// </summary>
public sealed class UiEmitterView : Behaviour
{
    private const float FadePerSecond = 5f;

    private ParticleEmitter emitter = null!;
    private Image image = null!;
    private float alpha;

    public float Alpha => alpha;

    /// <summary>An effect on <paramref name="image"/>'s node, not playing, that shows the image while it plays.</summary>
    public static ParticleEmitter Attach(Image image, bool loop)
    {
        var e = image.Node.AddComponent(new ParticleEmitter { PlayOnAwake = false, Loop = loop, Duration = loop ? 1f : 0.8f, RatePerSecond = 0, Burst = 0 });
        e.Stop(withChildren: false);
        var view = image.Node.AddComponent<UiEmitterView>();
        view.emitter = e;
        view.image = image;
        view.Apply(0);
        return e;
    }

    protected override void LateUpdate()
    {
        var host = Host;
        var target = emitter.IsPlaying ? 1f : 0f;
        var step = (float)(FadePerSecond * host.Time.UnscaledDeltaTimeMs / 1000.0);
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        Apply(0.8f + 0.2f * MathF.Sin((float)(host.Time.UnscaledTimeMs * 0.007)));
    }

    private void Apply(float pulse) => image.Color = image.Color with { A = alpha * pulse };
}

/// <summary>The online countdown: on its trigger "Start" it counts 3, 2, 1 and "GO!" over the wait before play.</summary>
public static class CountdownView
{
    public const string Trigger = "Start";

    public static Animator Attach(Label label, float seconds)
    {
        var node = label.Node;
        node.SetActive(true);
        var animator = node.AddComponent<Animator>();
        animator.AddState("idle", new AnimationClip("idle", 0.1f, true, static (n, _) => n.LocalScale = Vector3.Zero));
        animator.AddState("count", new AnimationClip("count", seconds, false, (n, t) =>
        {
            var left = seconds - t;
            var digit = (int)MathF.Ceiling(left - 0.5f);
            label.Text = digit > 0 ? digit.ToString(CultureInfo.InvariantCulture) : "GO!";
            // Each number pops in and settles within its second.
            var k = left - 0.5f - MathF.Floor(left - 0.5f);
            var s = left <= 0.5f ? 1f + (0.5f - left) : 1f + 0.5f * MathF.Max(0, k - 0.7f) / 0.3f;
            n.LocalScale = t >= seconds ? Vector3.Zero : new Vector3(s, s, 1);
        }), next: "idle");
        animator.AddTransition(null, Trigger, "count");
        animator.Play("idle");
        return animator;
    }
}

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
