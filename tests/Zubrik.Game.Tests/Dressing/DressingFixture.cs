/*
 * Sets up a host, camera, effects object and dresser for one test, which steps time through Host
 * and must dispose the fixture. The constructor order matters: GameArt.Install runs with the host
 * build, before GameResources.Current is read for the dresser.
 */
using System.Numerics;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Dressing;

/// <summary>A camera, the effects object and a dresser on a fresh headless host.</summary>
internal sealed class DressingFixture : IDisposable
{
    public readonly EngineHost Host;
    public readonly Node Camera;
    public readonly EffectManager Effects;
    public readonly SceneDresser Dresser;

    public DressingFixture(int fps = 60)
    {
        Host = new TestHostBuilder().FrameRate(fps, new Vector2(540, 960)).Then(GameArt.Install).Build();
        Camera = new Node("Main Camera");
        Camera.AddComponent<Camera>();
        Effects = new Node("EffectManager").AddComponent<EffectManager>();
        Dresser = new SceneDresser(GameResources.Current);
    }

    public GameResources Res => Dresser.Resources;

    public DressedScene Load(int index) => Dresser.LoadSceneObj(index, null, Camera, SceneDemo.CameraOrgPos);

    /// <summary>
    /// Skips destroyed roots, so a replaced landscape does not count even if it is still listed.
    /// </summary>
    public int Landscapes() => Host.Scenes.ActiveScene.Roots.Count(r => !r.IsDestroyed && r.Name.StartsWith("Scene", StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
