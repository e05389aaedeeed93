using System.Globalization;
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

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
