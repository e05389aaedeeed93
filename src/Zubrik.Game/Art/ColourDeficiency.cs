namespace Zubrik.Art;

/// <summary>The colour-vision deficiencies <see cref="ColourVision"/> simulates (each at full severity), and normal vision.</summary>
public enum ColourDeficiency
{
    None,
    /// <summary>No long-wavelength (red) cones.</summary>
    Protanopia,
    /// <summary>No medium-wavelength (green) cones.</summary>
    Deuteranopia,
    /// <summary>No short-wavelength (blue) cones.</summary>
    Tritanopia,
}
