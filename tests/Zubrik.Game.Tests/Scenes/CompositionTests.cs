/*
 * Checks which panels and art a freshly built test host has before and after the composition calls
 * PanelTemplates.Register and GameArt.Install. Each test builds its own host, then reads through
 * the statics UIManager.Instance or GameResources.Current, so the host has to exist first. The
 * first two tests pin what happens without the composition call: a null panel, or an exception
 * naming the installer.
 */
using Zubrik.Art;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Scenes;
using Zubrik.Testing;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Scenes;

/// <summary>What the composition roots put on a host now that the lower layers no longer reach up for it.</summary>
public sealed class CompositionTests
{
    [Fact]
    public void The_panel_manager_alone_knows_only_its_tip_and_the_scenes_register_the_other_panels()
    {
        using var host = new TestHostBuilder().Build();
        var ui = UIManager.Instance;
        Assert.True(host.Resources.HasTemplate(UIManager.TemplatePath(UIType.TIP)));
        Assert.Null(ui.ShowPanel(UIType.TASK, false));

        PanelTemplates.Register(host.Resources);
        // The same call returned null before registration, so the panel manager must not remember
        // a failed lookup; templates registered later still count.
        Assert.IsAssignableFrom<UIBase>(ui.ShowPanel(UIType.TASK, false));
        Assert.True(host.Resources.HasTemplate(UIManager.TemplatePath(UIType.REVIVE)));
    }

    [Fact]
    public void The_run_asks_for_art_the_host_was_never_given_and_is_told_who_installs_it()
    {
        using var host = new TestHostBuilder().Build();
        var e = Assert.Throws<InvalidOperationException>(() => GameResources.Current);
        Assert.Contains("GameArt.Install", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Installed_art_fills_what_the_run_loads_and_builds_it_once_per_host()
    {
        using var host = new TestHostBuilder().Build();
        GameArt.Install(host);
        var res = GameResources.Current;
        // Two reads must give the same object, since art built anew on each read would fail here.
        Assert.Same(res, GameResources.Current);
        Assert.NotNull(res.perfectPopup);
        Assert.NotNull(res.coolPopup);
        Assert.NotNull(res.feverSky);
        Assert.True(host.Resources.HasTemplate(EffectNames.TapStar));
        Assert.True(host.Resources.HasTemplate(EffectNames.FlyingCoin));

        var canvas = new Node("Canvas");
        var hud = res.BuildHud(canvas);
        Assert.Same(canvas, hud.Root.Parent);
        Assert.NotNull(res.perfectPopup!.Instantiate(canvas).GetComponent<AnimationPlayer>());
    }
}
