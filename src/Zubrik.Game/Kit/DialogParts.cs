using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>The parts of a dialog that a panel fills in.</summary>
public sealed record DialogParts(Node Root, Node Panel, Label Title, Node Content, Node Buttons, Button Close);
