namespace Zubrik.Engine;

/// <summary>
/// Fades a subtree and gates its input: alpha multiplies every graphic below it; when
/// <see cref="BlocksInput"/> is false, pointers pass through; when <see cref="Interactable"/>
/// is false, controls below it ignore input.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksInput { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>False when this or an enclosing alpha group is not interactable.</summary>
    public static bool InteractableAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<AlphaGroup>() is { Interactable: false }) return false;
        return true;
    }
}
