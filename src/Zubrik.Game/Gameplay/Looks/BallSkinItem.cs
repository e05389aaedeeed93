using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>One card of the in-run skin picker: the skin's picture, its lock and the highlight of the card on the ball.</summary>
public sealed class BallSkinItem : Behaviour
{
    public int id;
    public ThemeItem.UnlockType unlockType;
    public int unlockValue = 5;
    public string title = "";
    public ChangeSkinUi? root;
    public Image? ballImage, bgImage;
    public Node? bgLight, lockImage;

    public bool IsSelect { get; private set; }
    public bool IsCheck { get; private set; }

    public LookEntry Entry => new(id, unlockType, unlockValue, title, true);

    public bool IsUnlocked => LookUnlock.IsUnlocked(id);

    public void RefreshUI()
    {
        IsSelect = LookUnlock.IsSelected(id);
        if (IsSelect) SkinPreview();
        UnlockUI();
    }

    public void UnlockUI()
    {
        var tint = IsUnlocked ? Color.White : ThemeItem.LockedTint;
        if (bgImage is not null) bgImage.Color = tint;
        if (ballImage is not null) ballImage.Color = tint;
        lockImage?.SetActive(!IsUnlocked);
    }

    /// <summary>A tap on the card: the ball wears this skin at once, as a preview.</summary>
    public void SkinPreview()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (IsCheck) return;
        ShowLight(true);
        root?.HideOtherItemLight(id);
        UnlockUI();
        root?.ShowUi(this);
        root?.DressBall(id);
    }

    public void ShowLight(bool show)
    {
        IsCheck = show;
        bgLight?.SetActive(show);
    }

    public void UnSelect()
    {
        IsSelect = false;
        Profile.PlayerLocalData.SetSelectTheme(id, 0);
    }

    /// <summary>Marks the card chosen (the store was written by the picker).</summary>
    public void MarkSelected(bool selected) => IsSelect = selected;
}
