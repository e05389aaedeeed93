using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const int FigureSkinPlain = 1008;

    public Node? currentScene;
    public Node? SceneParticle;
    public readonly List<Node> skinUis = new();

    /// <summary>Builds the landscape of a scene theme under the run; the dressing supplies the themed ones.</summary>
    public Func<int, Node, Node> sceneFactory = static (index, parent) => RunModels.CreateLandscape(index, parent);

    public void LoadSceneObj(int index)
    {
        isCanRoll = false;
        if (currentScene) Destroy(currentScene!);
        currentScene = null;
        InitSceneData(index);
    }

    public void InitSceneData(int index)
    {
        currentScene = sceneFactory(index, Node);
        Effects.InitSceneData(index);
        CurrentSceneIndex = index;
        partIndex = 1;
        ground = currentScene.Find("ground");
        partOne = currentScene.Find("part1");
        partTwo = currentScene.Find("part2");
        bgCamera.LocalPosition = cameraOrgPos;
        if (partOne is not null && partTwo is not null) partSpacing = partTwo.LocalPosition.Z - partOne.LocalPosition.Z;
        SceneParticle = currentScene.Find("particle");
        lineParticle = SceneParticle?.Find("line")?.GetComponent<ParticleEmitter>();
        lineFeverParticle = SceneParticle?.Find("feverLine")?.GetComponent<ParticleEmitter>();
    }

    public void SetSceneParticleVisible(bool isVisible)
    {
        if (currentScene is null) return;
        foreach (var p in currentScene.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) p.Node.SetActive(isVisible);
    }

    /// <summary>Selects the ball model of a skin (1008 and 1009 run as the figure), shows it on the start tile and dresses it.</summary>
    public void ChangeBall(int id)
    {
        var kid = id is FigureSkinPlain or Ball.FigureSkinWithAccessories;
        var chosen = kid ? kidObj : sphereObj;
        var other = kid ? sphereObj : kidObj;
        if (chosen is null) return;
        ballSkinId = id;
        BallObj = chosen;
        other?.Node.SetActive(false);
        chosen.Node.SetActive(true);
        chosen.Node.LocalPosition = noteInitialPos + new Vector3(0, 0.25f, 0);
        chosen.Init(GameSpeed, id);
        Effects.DressBall(chosen, id);
        chosen.Node.Name = "Ball";
    }

    public void OpenSkinView()
    {
        skinView.SetActive(true);
        SwitchSkinUi(false);
    }

    public void SwitchSkinUi(bool isShow)
    {
        foreach (var n in skinUis)
            if (n) n.SetActive(isShow);
    }
}
