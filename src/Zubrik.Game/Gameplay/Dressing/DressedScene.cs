using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>What loading a scene hands back to the run: the landscape and the parts it rolls and plays.</summary>
public sealed record DressedScene(
    int Index, Node Landscape, Node Ground, Node PartOne, Node PartTwo, float PartSpacing,
    Node? SceneParticle, ParticleEmitter? Line, ParticleEmitter? FeverLine,
    Template Block, Template BrokenBlock, Template? BreakStone);
