using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// Base of every panel: the shared show and hide animations with their pop sounds, input gating
/// while another dialog is in front, a refresh on every show and a back-key hook. The template
/// sets <see cref="bgform"/> (the frame that scales), <see cref="canvasGroup"/> (one alpha for the
/// whole panel) and <see cref="objs3D"/> (meshes, particles and skeletal graphics that fade with it).
/// </summary>
public class UIBase : Behaviour
{
    public const float ShowFadeSeconds = 0.3f;
    public const float ShowScaleSeconds = 0.35f;
    public const float ShowFadeOnlySeconds = 0.2f;
    public const float HideSeconds = 0.35f;
    public const float HideFadeOnlySeconds = 0.2f;
    public const float ObjectFadeSeconds = 0.3f;
    public const float ShowStartScale = 0.5f;
    public const float HideEndScale = 0.3f;

    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);
    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    private readonly List<Tween> running = new();

    /// <summary>The panel's frame, which scales in and out; optional.</summary>
    public Node? bgform;

    /// <summary>The group that gives the panel one alpha and gates its input; optional.</summary>
    public AlphaGroup? canvasGroup;

    /// <summary>Nodes whose material colour, particles or skeletal graphic follow the panel's fade.</summary>
    public List<Node> objs3D = new();

    /// <summary>
    /// True for a screen-filling panel that lays itself out in whatever size its canvas has under the
    /// interface scale; the others keep the full reference layout and are drawn to fit.
    /// </summary>
    public virtual bool LaysOutAtUiScale => false;

    /// <summary>True while a hide animation runs (the panel is still active).</summary>
    public bool IsHiding { get; private set; }

    public virtual void OnShow(bool animation)
    {
        StopAnimations();
        Node.SetActive(true);
        Node.SetAsLastSibling();
        RefreshUI();
        AudioManager.Instance.PlaySound(MusicName.popIn, true, false);

        var frame = Alive(bgform);
        var group = Alive(canvasGroup);
        if (animation && frame is not null && group is not null)
        {
            group.Alpha = 0f;
            Track(group.FadeTo(1f, ShowFadeSeconds));
            frame.LocalScale = new(ShowStartScale);
            Track(frame.ScaleTo(1f, ShowScaleSeconds).SetEase(Ease.BackOut));
            FadeObjects(Opaque, ShowFadeSeconds, ShowFadeSeconds);
        }
        else if (animation && group is not null)
        {
            group.Alpha = 0f;
            Track(group.FadeTo(1f, ShowFadeOnlySeconds));
            FadeObjects(Opaque, ShowFadeOnlySeconds, ShowFadeOnlySeconds);
        }
        else
        {
            if (frame is not null) frame.LocalScale = new(1f);
            if (group is not null) group.Alpha = 1f;
            SetObjectColours(Opaque);
        }
    }

    public virtual void OnHide(bool animation)
    {
        if (!Node.ActiveSelf) return;
        StopAnimations();
        AudioManager.Instance.PlaySound(MusicName.popOut, true, false);

        var frame = Alive(bgform);
        var group = Alive(canvasGroup);
        if (animation && frame is not null && group is not null)
        {
            IsHiding = true;
            Track(group.FadeTo(0f, HideSeconds));
            Track(frame.ScaleTo(HideEndScale, HideSeconds).SetEase(Ease.BackIn).OnComplete(Deactivate));
            StopParticles();
            FadeObjects(Transparent, ObjectFadeSeconds, ObjectFadeSeconds);
        }
        else if (animation && group is not null)
        {
            IsHiding = true;
            Track(group.FadeTo(0f, HideFadeOnlySeconds).OnComplete(Deactivate));
            StopParticles();
            FadeObjects(Transparent, HideFadeOnlySeconds, ObjectFadeSeconds);
        }
        else
        {
            Deactivate();
        }
    }

    /// <summary>Another dialog came in front: the panel stops taking input.</summary>
    public virtual void OnPause()
    {
        if (Alive(canvasGroup) is not { } group) return;
        group.BlocksInput = false;
        group.Interactable = false;
    }

    /// <summary>The panel is the front dialog again.</summary>
    public virtual void OnResume()
    {
        if (Alive(canvasGroup) is not { } group) return;
        group.BlocksInput = true;
        group.Interactable = true;
    }

    /// <summary>Brings the panel up to date; runs on every show.</summary>
    public virtual void RefreshUI() { }

    /// <summary>What the back key does after it has hidden this panel.</summary>
    public virtual void KeyBackAction() { }

    protected override void OnDestroy() => StopAnimations();

    private void Deactivate()
    {
        IsHiding = false;
        if (IsDestroyed || Node.IsDestroyed) return;
        Node.SetActive(false);
        Node.SetAsFirstSibling();
    }

    // A show during a hide (or the other way round) must not let the older animation finish
    // afterwards: a hide completing after a new show would switch the panel off again.
    private void StopAnimations()
    {
        IsHiding = false;
        foreach (var t in running)
            if (t.IsActive) t.Kill();
        running.Clear();
    }

    private void Track(Tween tween) => running.Add(tween.SetUnscaled().SetLink(this));

    private void FadeObjects(Color to, float materialSeconds, float graphicSeconds)
    {
        foreach (var node in objs3D)
        {
            if (!EngineObject.IsAlive(node)) continue;
            if (node.GetComponent<MeshRenderer>()?.Material is { } material) Track(material.ColorTo(to, materialSeconds));
            if (node.GetComponent<Graphic>() is { IsDestroyed: false } graphic) Track(graphic.ColorTo(to, graphicSeconds));
        }
    }

    private void SetObjectColours(Color to)
    {
        foreach (var node in objs3D)
        {
            if (!EngineObject.IsAlive(node)) continue;
            if (node.GetComponent<MeshRenderer>()?.Material is { } material) material.Color = to;
            if (node.GetComponent<Graphic>() is { IsDestroyed: false } graphic) graphic.Color = to;
        }
    }

    private void StopParticles()
    {
        foreach (var node in objs3D)
            if (EngineObject.IsAlive(node) && node.GetComponent<ParticleEmitter>() is { IsDestroyed: false } particles)
                particles.Stop(withChildren: true, clear: true);
    }

    private static T? Alive<T>(T? obj) where T : EngineObject => EngineObject.IsAlive(obj) ? obj : null;
}
