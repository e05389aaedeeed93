namespace Zubrik.Core;

/// <summary>Hooks a pooled type may implement to set itself up, or tidy itself, as it moves in and out of its pool.</summary>
public interface IStackObjectInterface
{
    /// <summary>Once, when the pool makes the object.</summary>
    void OnInit();

    /// <summary>Each time the object is handed out.</summary>
    void OnPop();

    /// <summary>Each time the object is given back.</summary>
    void OnPush();
}
