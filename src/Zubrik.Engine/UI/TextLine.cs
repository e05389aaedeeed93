namespace Zubrik.Engine;

/// <summary>One laid-out line: the characters it covers and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
