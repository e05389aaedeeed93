/*
 * Runs the game headless with its real effects and checks which theme assets, sprites, colours,
 * emitters and animator states end up in use. Each test builds and disposes its own RunWorld,
 * starts a level with PlayLevel or with Level followed by Play, and moves time on through
 * AutoPlay, AutoSeconds or StepSeconds before it compares. Most asset checks use reference
 * identity, so an equal copy would not pass. Skin, quality and render settings are static state,
 * set only after the world exists; a skin must also be chosen before the level starts.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay.Tests;

/// <summary>A headless run on the game's own art: the theme's scene and tiles, the real effects, the figure's states, quality.</summary>
public class DressedRunTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_run_dresses_its_scene_from_the_theme(int index)
    {
        using var world = new RunWorld();
        var song = RunWorld.Song();
        // Level files the notes under the song's name, so it has to come before Play, which is
        // handed only the song and a scene index.
        world.Level(song.SongName, RunWorld.Regular(20));
        world.Play(song, sceneIndex: index);
        var gm = world.Gm;
        var asset = gm.GameAssets.SceneDictionary[index];

        Assert.Equal(index, gm.DressedScene!.Index);
        Assert.Same(gm.DressedScene.Landscape, gm.currentScene);
        // The ground, the two parts and the line emitter are matched by node name inside the
        // landscape, so renaming a node in the art breaks these checks.
        Assert.Same(gm.currentScene!.Find("ground"), gm.ground);
        Assert.Same(gm.currentScene.Find("part1"), gm.partOne);
        Assert.Same(gm.currentScene.Find("part2"), gm.partTwo);
        Assert.Same(gm.currentScene.Find("particle/line")!.GetComponent<ParticleEmitter>(), gm.lineParticle);
        Assert.Equal(asset.dayFogColor, RenderSettings.Current.FogColor);

        // Tiles are copies of the theme's tile: its mesh and its one shared material.
        var themeTile = asset.block.Instantiate().GetComponent<MeshRenderer>()!;
        // The start tile is kept in its own field, so it is prepended to get the same check as the
        // others.
        foreach (var tile in gm.normalBlocks.Prepend(gm.startBlock!))
        {
            var r = tile.Node.GetComponent<MeshRenderer>()!;
            // Sameness matters for mesh and material alike: a tile that made its own material
            // instance would look right and still fail here.
            Assert.Same(themeTile.Mesh, r.Mesh);
            Assert.Same(themeTile.Material, r.Material);
        }
        Assert.Same(asset.brokenBlock, gm.brokenTemplate);
        Assert.Same(gm.GameAssets.breakStone, gm.brokenEffect);
    }

    [Fact]
    public void Another_run_in_another_theme_leaves_one_landscape()
    {
        using var world = new RunWorld();
        var song = RunWorld.Song();
        world.Level(song.SongName, RunWorld.Regular(4));
        world.Play(song, sceneIndex: 3);
        world.Play(song, sceneIndex: 6);
        // Destroyed nodes are filtered out first, so a landscape that is marked destroyed but
        // still listed as a child does not count as a second one.
        var landscapes = world.Gm.Node.Children.Where(c => !c.IsDestroyed && c.Name.StartsWith("Scene", StringComparison.Ordinal)).ToList();
        Assert.Equal("Scene6", Assert.Single(landscapes).Name);
    }

    [Fact]
    public void Each_judgement_plays_its_pop_up_on_the_effects_object()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(8));
        var fx = world.Fx;
        world.BeginDrag();
        // CoolAt(1) spoils only tile 1, so landing 0 is perfect and plays comboEffects[0], while
        // the next is cool and plays comboEffects[1].
        Assert.True(world.AutoPlay(() => world.Gm.Landings.Count == 1, aim: RunWorld.CoolAt(1)));
        Assert.Same(fx.comboEffects[0], fx.currentPlayEffect);
        Assert.True(fx.comboEffects[0].IsPlaying);
        Assert.True(world.AutoPlay(() => world.Gm.Landings.Count == 2, aim: RunWorld.CoolAt(1)));
        Assert.Same(fx.comboEffects[1], fx.currentPlayEffect);
        Assert.True(fx.comboEffects[1].IsPlaying);
        // Starting one pop-up must stop the one before it, otherwise two judgements would show at
        // once.
        Assert.False(fx.comboEffects[0].IsPlaying);
    }

    [Fact]
    public void A_star_tile_bursts_on_its_top_face_lights_a_place_and_turns_the_scene_to_night()
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000), Note.Star(2500), new Note(3000)]);
        var gm = world.Gm;
        world.BeginDrag();
        // Tiles may not all exist at the start, so the run plays until a fifth is there to index.
        Assert.True(world.AutoPlay(() => gm.normalBlocks.Count > 4));
        // Three lead-in tiles take indexes 0 to 2 and the note at 2000 takes 3, so the star at
        // 2500 is tile 4 and its landing is the fifth.
        var star = gm.normalBlocks[4];
        Assert.Equal(NoteType.Star, star.Type);
        Assert.True(world.AutoPlay(() => gm.Landings.Count == 5));
        var at = star.Node.LocalPosition;
        var burst = world.Fx.starParticle!;
        Assert.True(burst.IsPlaying);
        // X and Z come from the tile, but the height is the track's starting height plus tileTop,
        // not the tile's present Y. The sum is in track space and is converted before it is
        // compared with the emitter's world position.
        Assert.Equal(gm.TrackToWorld(new Vector3(at.X, gm.noteInitialPos.Y + gm.tileTop, at.Z)), burst.Node.Position);
        Assert.Same(gm.GameAssets.starBrightSprite, gm.starImages[0].Sprite);
        Assert.Same(gm.GameAssets.starDarkSprite, gm.starImages[1].Sprite);
        Assert.True(world.Fx.isNight);
        Assert.Equal(world.Fx.nightFogColor, RenderSettings.Current.FogColor);
    }

    [Fact]
    public void Fever_switches_the_scene_the_ball_the_lines_and_the_meter()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60));
        var gm = world.Gm;
        var res = gm.GameAssets;
        world.BeginDrag();
        // Sixty regular notes leave plenty of track after the thirtieth perfect landing, which
        // starts fever, for it to run out again before the finish.
        Assert.True(world.AutoPlay(() => gm.IsFever));
        var ball = gm.BallObj!;

        Assert.Equal(world.Fx.feverFogColor, RenderSettings.Current.FogColor);
        Assert.True(ball.feverTail!.IsPlaying);
        Assert.False(ball.normalTail!.IsPlaying);
        Assert.True(gm.lineFeverParticle!.IsPlaying);
        Assert.False(gm.lineParticle!.IsPlaying);
        // Entry 1 of feverImages is the fever set and entry 0 the ordinary one, which the end of
        // this test expects back.
        Assert.Same(res.feverImages[1].bg, gm.feverParticleImage.Sprite);
        Assert.Same(res.feverImages[1].progressBar, gm.feverProgressBar.Sprite);
        Assert.All(gm.feverCollect, m => Assert.Same(res.feverImages[1].collect, m.GetTexture(Material.MainTex)));
        // The background fades in over FadeSeconds; the extra 0.1 s steps past the end so that the
        // alpha has settled at 1.
        world.AutoSeconds(EffectManager.FadeSeconds + 0.1);
        Assert.Equal(1f, world.Fx.feverBg.Color.A, 3);

        // A fever landing pops a coin and breaks the tile.
        var popup = gm.noteVector.Children.Select(c => c.GetComponent<Animator>()).Last(a => a is not null && a.HasState("get_coins"))!;
        Assert.Equal("get_coins", popup.CurrentState!.Name);
        // Children without an Animator yield null and are skipped, and Last takes the final match,
        // as earlier landings may have left effects under the same parent.
        var stone = gm.noteVector.Children.Select(c => c.GetComponent<Animator>()).Last(a => a is not null && a.HasState("break_Stone"))!;
        // A tile broken by fever plays its stones at 0.7 speed and 0.7 scale, unlike a cracked
        // tile, which uses full speed and half scale.
        Assert.Equal(0.7f, stone.Speed);
        Assert.Equal(0.7f, stone.Node.LocalScale.X, 5);

        Assert.True(world.AutoPlay(() => !gm.IsFever));
        Assert.Equal(world.Fx.dayFogColor, RenderSettings.Current.FogColor);
        Assert.True(ball.normalTail.IsPlaying);
        Assert.Same(res.feverImages[0].bg, gm.feverParticleImage.Sprite);
        world.AutoSeconds(EffectManager.FadeSeconds + 0.1);
        Assert.Equal(0f, world.Fx.feverBg.Color.A, 3);
    }

    [Fact]
    public void The_skin_texture_dresses_the_sphere()
    {
        using var world = new RunWorld();
        PlayerLocalData.SetSelectTheme(1003, 1);
        world.PlayLevel([]);
        // Selecting 1003 must lead to the texture at index 2, so the order of ballTextures
        // matters.
        Assert.Same(world.Gm.GameAssets.ballTextures[2], world.Ball.ballMaterial!.GetTexture(Material.BaseMap));
    }

    [Fact]
    public void The_figure_poses_its_hop_on_the_song_clock_and_holds_it_while_paused()
    {
        using var world = new RunWorld();
        PlayerLocalData.SetSelectTheme(1008, 1);
        world.PlayLevel([new Note(2000), new Note(3500)]);
        var gm = world.Gm;
        Assert.Equal("idle", world.Ball.animator!.CurrentState!.Name);
        world.BeginDrag();
        // jumpIndex is the tile being flown to. Tile 4 is the note at 3500, so this hop starts at
        // 2000 and lasts 1.5 s, long enough to pause in mid-air 0.3 s later.
        Assert.True(world.AutoPlay(() => gm.jumpIndex == 4 && world.Ball.isJump));
        var animator = world.Ball.animator;
        Assert.Matches("^jump[123]$", animator.CurrentState!.Name);
        // The speed is the reciprocal of the hop time, which stretches the pose over the whole
        // hop: a jumpTime of 2 would give a speed of 0.5.
        Assert.Equal(1f / world.Ball.jumpTime, animator.Speed, 3);
        world.AutoSeconds(0.3);
        gm.GamePause();
        var held = animator.StateTime;
        world.StepSeconds(0.5);
        // The comparison is exact because no animation time at all may pass during a pause.
        Assert.Equal(held, animator.StateTime);
    }

    [Theory]
    [InlineData(QualityLevel.Low, false, false)]
    [InlineData(QualityLevel.Mid, true, false)]
    [InlineData(QualityLevel.High, true, true)]
    public void Quality_levels_set_fog_and_scene_particles(QualityLevel level, bool fog, bool particles)
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4));
        var gm = world.Gm;
        // The level is changed while a run is already set up, so fog and emitters must follow at
        // once and not only when the next scene is built.
        GameQuality.Level = level;
        Assert.Equal(fog, RenderSettings.Current.FogEnabled);
        Assert.Equal(particles, gm.lineParticle!.Node.ActiveSelf);
        // Inactive nodes must be included, because at Low and Mid the emitters being checked are
        // switched off and a plain search would pass over them.
        Assert.All(gm.SceneParticle!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true), e => Assert.Equal(particles, e.Node.ActiveSelf));
        // The next run's scene comes up the same way.
        world.PlayLevel(RunWorld.Regular(4));
        Assert.Equal(particles, gm.lineFeverParticle!.Node.ActiveSelf);
    }

    [Fact]
    public void A_quality_for_this_run_dresses_its_scenes_but_only_the_players_own_choice_is_stored()
    {
        using var world = new RunWorld();
        // High is stored first so that the Low used for this run can be told apart from the
        // player's own choice.
        PlayerLocalData.SetQuality((int)QualityLevel.High);
        GameQuality.UseForThisRun(QualityLevel.Low);
        world.PlayLevel(RunWorld.Regular(4));
        var gm = world.Gm;

        Assert.Equal(QualityLevel.Low, GameQuality.Level);
        Assert.Equal(0, GameQuality.EngineLevel);
        Assert.False(RenderSettings.Current.FogEnabled);
        Assert.False(gm.lineParticle!.Node.ActiveSelf);
        // A fresh scene and a re-applied level keep it, and the store still holds the player's High.
        GameQuality.Reapply();
        world.PlayLevel(RunWorld.Regular(4));
        Assert.False(gm.lineFeverParticle!.Node.ActiveSelf);
        // The override never reaches the store: the effective level is Low while the saved one is
        // still High, even after Reapply and a second run.
        Assert.Equal((int)QualityLevel.High, PlayerLocalData.GetQualityData());
        Assert.True(GameQuality.IsForThisRunOnly);

        // The settings panel writes the player's choice: that one is stored.
        GameQuality.Level = QualityLevel.Mid;
        Assert.False(GameQuality.IsForThisRunOnly);
        Assert.Equal((int)QualityLevel.Mid, PlayerLocalData.GetQualityData());
        Assert.True(RenderSettings.Current.FogEnabled);
    }

    [Fact]
    public void The_shade_under_the_top_of_the_interface_is_drawn_beneath_the_score_and_stars()
    {
        using var world = new RunWorld();
        world.PlayLevel([]);
        var root = world.Gm.hudRoot!;
        var band = root.Find(GameManager.HudBandName)!;
        // Children draw in order: the shade must come before the part holding the score.
        var scoreHolder = world.Gm.scoreText!.Node.Parent!;
        // Sibling indexes can be compared only under one parent, so this makes sure that the
        // score's holder sits directly below the root, like the shade.
        Assert.Same(root, scoreHolder.Parent);
        Assert.True(band.GetSiblingIndex() < scoreHolder.GetSiblingIndex(), $"shade at {band.GetSiblingIndex()}, score at {scoreHolder.GetSiblingIndex()}");
    }

    [Fact]
    public void The_endless_banner_shows_the_pass_and_goes_after_three_seconds()
    {
        using var world = new RunWorld();
        world.PlayLevel([]);
        world.RealEffects.ShowEndlessBanner(2);
        var banner = world.RealEffects.Banner!;
        Assert.Same(world.Gm.hudRoot, banner.Parent);
        Assert.Equal("2", banner.Find(RunEffects.BannerTextPath)!.GetComponent<Label>()!.Text);
        // Stepping 0.1 s beyond BannerSeconds avoids depending on the exact frame in which the
        // banner is destroyed.
        world.StepSeconds(RunEffects.BannerSeconds + 0.1);
        Assert.True(banner.IsDestroyed);
    }

    [Fact]
    public void The_online_countdown_counts_down_to_the_start()
    {
        using var world = new RunWorld();
        // Online difficulty starts by countdown, so this test never calls BeginDrag, yet expects
        // the run to be playing at the end.
        var song = RunWorld.Song(difficulty: Zubrik.Core.SongDifficulty.Online);
        world.Level(song.SongName, RunWorld.Regular(8));
        world.Play(song);
        var label = world.Gm.hud.Countdown;
        // The samples fall at 0.2 s, 2.4 s and 3.7 s in total, well inside the 3, the 1 and the
        // time after the start, so no check sits on a change of digit.
        world.StepSeconds(0.2);
        Assert.Equal("3", label.Text);
        Assert.True(label.Node.LocalScale.X > 0);
        world.StepSeconds(2.2);
        Assert.Equal("1", label.Text);
        world.StepSeconds(1.3);
        Assert.True(world.Gm.IsPlay);
        // The label is hidden by a zero scale, not by deactivating its node.
        Assert.Equal(0f, label.Node.LocalScale.X);
    }

    [Fact]
    public void The_finger_sparkle_shows_only_while_the_run_is_not_playing()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(8));
        Assert.True(TouchEffect.CanShow());
        world.BeginDrag();
        Assert.True(world.Gm.IsPlay);
        Assert.False(TouchEffect.CanShow());
    }

    [Fact]
    public void A_recorder_in_place_of_the_effects_keeps_the_art_still()
    {
        using var world = new RunWorld();
        // The recorder has to be put in before PlayLevel, and it takes the calls alone: two
        // perfect landings are logged as effect 0 while the real effects object has no current
        // pop-up.
        world.Gm.Effects = world.Rec;
        world.PlayLevel(RunWorld.Regular(4));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.Landings.Count == 2));
        Assert.Equal(2, world.Rec.Count("PlayComboEffect 0"));
        Assert.Null(world.Fx.currentPlayEffect);
    }
}
