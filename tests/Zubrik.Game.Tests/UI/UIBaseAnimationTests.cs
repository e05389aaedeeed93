/*
 * Checks the timing and end states of the shared panel show and hide animations, using probe
 * panels whose templates have a frame, an alpha group, both or neither. A test shows or hides a
 * panel through the manager, steps to just before the expected end, and then to just past it. The
 * alpha group drives the fade and the frame node drives the scale. Extra 3D and skeletal visuals
 * are attached while the template is being built, so they exist only once the panel has first been
 * shown.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Game.Tests.UI;

// Frames are 1/60 s. "Before" looks two frames ahead of an animation's end, "after" two frames past it.
public class UIBaseAnimationTests
{
    /// <summary>
    /// Before(0.2) is about 0.1667 s, or 10 of the 12 frames, so the animation must still be
    /// unfinished there.
    /// </summary>
    private static double Before(double seconds) => seconds - 2.0 / UiHost.Fps;

    /// <summary>
    /// The last two columns are the expected fade and scale times, with 0 meaning the end state is
    /// set at once. A frame without a group does not animate even when animation is asked for, and
    /// a group without a frame fades in 0.2 s instead of 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(PanelParts.Both, true, 0.3, 0.35)]
    [InlineData(PanelParts.Group, true, 0.2, 0)]
    [InlineData(PanelParts.Frame, true, 0, 0)]
    [InlineData(PanelParts.None, true, 0, 0)]
    [InlineData(PanelParts.Both, false, 0, 0)]
    [InlineData(PanelParts.Group, false, 0, 0)]
    public void Show_fades_and_scales_in_or_sets_its_end_state_at_once(PanelParts parts, bool animated, double fadeSeconds, double scaleSeconds)
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING, parts);
        ui.Host.Step();
        var panel = ui.Show(UIType.SETTING, animated);

        Assert.True(panel.Node.ActiveSelf);
        Assert.True(ui.Playing(MusicName.popIn));
        // Checked before any frame runs: an animated show starts clear and at half size, while an
        // instant one is already at its end state.
        if (panel.canvasGroup is { } group) Assert.Equal(fadeSeconds > 0 ? 0f : 1f, group.Alpha);
        if (panel.bgform is { } frame) Assert.Equal(scaleSeconds > 0 ? 0.5f : 1f, frame.LocalScale.X);

        var longest = Math.Max(fadeSeconds, scaleSeconds);
        if (longest > 0)
        {
            // With both parts this stops at frame 16 of the 18-frame fade. The later step covers
            // the rest of the 21-frame scale plus two spare frames, so both values are final when
            // they are compared exactly.
            ui.Seconds(Before(fadeSeconds));
            Assert.True(panel.canvasGroup!.Alpha < 1f);
            ui.After(longest - Before(fadeSeconds));
        }
        if (panel.canvasGroup is { } g) Assert.Equal(1f, g.Alpha);
        if (panel.bgform is { } f) Assert.Equal(Vector3.One, f.LocalScale);
    }

    [Fact]
    public void The_frame_scales_in_with_a_back_out_ease_over_its_own_time()
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        var panel = ui.Show(UIType.SETTING);

        // Fifteen of 21 frames in, the back-out curve is above its target of 1. The next step
        // reaches frame 19, where the scale is still settling.
        ui.Seconds(0.25);
        Assert.True(panel.bgform!.LocalScale.X > 1f, "back-out overshoots before it settles");
        Assert.True(TweenRunner.Current.IsTweening(panel.bgform));
        ui.Seconds(Before(0.35) - 0.25);
        Assert.NotEqual(1f, panel.bgform.LocalScale.X);
        ui.After(2.0 / UiHost.Fps);
        Assert.Equal(1f, panel.bgform.LocalScale.X);
    }

    /// <summary>
    /// The last column is the time until the panel is switched off. Without a group there is
    /// nothing to wait for, so a lone frame goes at once.
    /// </summary>
    [Theory]
    [InlineData(PanelParts.Both, true, 0.35)]
    [InlineData(PanelParts.Group, true, 0.2)]
    [InlineData(PanelParts.Frame, true, 0)]
    [InlineData(PanelParts.None, true, 0)]
    [InlineData(PanelParts.Both, false, 0)]
    public void Hide_fades_out_then_switches_the_panel_off_behind_its_siblings(PanelParts parts, bool animated, double seconds)
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING, parts);
        ui.Register(UIType.MAIN);
        ui.Show(UIType.MAIN, false);
        var panel = ui.Show(UIType.SETTING, false);
        ui.Quiet();
        ui.Manager.HidePanel(UIType.SETTING, animated);

        Assert.True(ui.Playing(MusicName.popOut));
        if (seconds > 0)
        {
            // Two frames before the end the node must still be active, because switching it off
            // early would cut the fade short.
            ui.Seconds(Before(seconds));
            Assert.True(panel.Node.ActiveSelf);
            Assert.True(panel.IsHiding);
            ui.After(2.0 / UiHost.Fps);
        }
        Assert.False(panel.Node.ActiveSelf);
        Assert.False(panel.IsHiding);
        // The panel was shown after MAIN and so lay in front of it; index 0 proves that the hide
        // moved it to the back.
        Assert.Equal(0, panel.Node.GetSiblingIndex());
        if (seconds > 0) Assert.Equal(0f, panel.canvasGroup!.Alpha);
        // The hide shrinks to 0.3, not to the 0.5 that a show starts from.
        if (seconds > 0 && panel.bgform is { } frame) Assert.Equal(0.3f, frame.LocalScale.X, 5);
    }

    [Fact]
    public void The_frame_shrinks_with_a_back_in_ease()
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        var panel = ui.Show(UIType.SETTING, false);
        ui.Manager.HidePanel(UIType.SETTING);

        // Three frames in, the back-in curve is still moving away from its target, so the scale
        // rises above 1 first.
        ui.Seconds(0.05);
        Assert.True(panel.bgform!.LocalScale.X > 1f, "back-in pulls back before it shrinks");
    }

    [Fact]
    public void A_show_during_the_hide_animation_keeps_the_panel_shown()
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        var panel = ui.Show(UIType.SETTING, false);
        ui.Manager.HidePanel(UIType.SETTING);
        ui.Seconds(0.1);

        ui.Show(UIType.SETTING);
        // Waits past the end of both the new show and the interrupted 0.35 s hide, so a leftover
        // hide step would show up as an inactive or shrunken panel.
        ui.After(0.5);

        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        Assert.Equal(1f, panel.bgform!.LocalScale.X);
    }

    [Fact]
    public void Panels_animate_while_game_time_is_stopped()
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        // With game time at zero the tweens finish only if they run on unscaled time.
        ui.Host.Time.TimeScale = 0f;
        var panel = ui.Show(UIType.SETTING);
        ui.After(0.35);

        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        Assert.Equal(1f, panel.bgform!.LocalScale.X);
    }

    /// <summary>
    /// Keeps the three attached visuals at hand, so a test can read their colour and particles
    /// after the template has built them.
    /// </summary>
    private sealed class Extras
    {
        public required Material Material;
        public required ParticleEmitter Particles;
        public required Image Skeleton;
    }

    /// <summary>
    /// Runs inside the template factory and adds the nodes to objs3D, the list through which the
    /// panel reaches them. Material and image start with alpha 0, so ending up white proves that
    /// the show changed them. The rate of 120 per second averages two particles a frame at 60
    /// frames a second.
    /// </summary>
    private static Extras AddExtras(ProbePanel panel, Node root)
    {
        var mesh = new Node("mesh", root);
        var material = new Material("glow") { Color = new Color(1, 1, 1, 0) };
        mesh.AddComponent<MeshRenderer>().Material = material;
        var fx = new Node("fx", root);
        var particles = fx.AddComponent<ParticleEmitter>();
        particles.RatePerSecond = 120;
        var skin = new Node("skeleton", root);
        var skeleton = skin.AddComponent<Image>();
        skeleton.Color = new Color(1, 1, 1, 0);
        panel.objs3D.AddRange([mesh, fx, skin]);
        return new Extras { Material = material, Particles = particles, Skeleton = skeleton };
    }

    [Fact]
    public void Extra_visuals_fade_in_with_the_panel_and_out_with_particles_cleared()
    {
        using var ui = new UiHost();
        Extras? x = null;
        ui.Register<ProbePanel>(UIType.SETTING, PanelParts.Both, (p, root) => x = AddExtras(p, root));
        ui.Show(UIType.SETTING);
        ui.After(0.3);
        Assert.Equal(Color.White, x!.Material.Color);
        Assert.Equal(Color.White, x.Skeleton.Color);
        Assert.NotEmpty(x.Particles.Particles);

        ui.Manager.HidePanel(UIType.SETTING);
        // Read straight after HidePanel with no frame between: particles stop and vanish at once,
        // while the colours need the following steps to fade.
        Assert.False(x.Particles.IsPlaying);
        Assert.Empty(x.Particles.Particles);
        ui.After(0.3);
        Assert.Equal(new Color(1, 1, 1, 0), x.Material.Color);
        Assert.Equal(new Color(1, 1, 1, 0), x.Skeleton.Color);
    }

    [Fact]
    public void Without_a_frame_materials_fade_out_faster_than_skeletal_graphics()
    {
        using var ui = new UiHost();
        Extras? x = null;
        ui.Register<ProbePanel>(UIType.SETTING, PanelParts.Group, (p, root) => x = AddExtras(p, root));
        ui.Show(UIType.SETTING, false);
        Assert.Equal(Color.White, x!.Material.Color);

        ui.Manager.HidePanel(UIType.SETTING);
        // After 14 frames the material is fully clear but the skeletal image is not; the next step
        // brings the total to 22 frames, by when the image is clear too.
        ui.After(0.2);
        Assert.Equal(0f, x.Material.Color.A);
        Assert.True(x.Skeleton.Color.A > 0f);
        ui.After(0.1);
        Assert.Equal(0f, x.Skeleton.Color.A);
    }

    [Fact]
    public void An_instant_hide_leaves_extra_visuals_alone()
    {
        using var ui = new UiHost();
        Extras? x = null;
        ui.Register<ProbePanel>(UIType.SETTING, PanelParts.Both, (p, root) => x = AddExtras(p, root));
        ui.Show(UIType.SETTING, false);
        ui.Seconds(0.1);

        // The non-animated path switches the panel off without touching colours or emitters, so
        // both keep the state the show gave them.
        ui.Manager.HidePanel(UIType.SETTING, false);

        Assert.Equal(Color.White, x!.Material.Color);
        Assert.True(x.Particles.IsPlaying);
    }

    [Fact]
    public void Pause_stops_the_panel_taking_input_and_resume_gives_it_back()
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        var panel = ui.Show(UIType.SETTING, false);

        // Pausing changes both group flags but does not hide the panel, and resuming has to
        // restore both.
        ui.Manager.PausePanel(UIType.SETTING);
        Assert.False(panel.canvasGroup!.BlocksInput);
        Assert.False(panel.canvasGroup.Interactable);
        ui.Manager.ResumePanel(UIType.SETTING);
        Assert.True(panel.canvasGroup.BlocksInput);
        Assert.True(panel.canvasGroup.Interactable);
    }
}
