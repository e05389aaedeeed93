using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// One card of the theme panel, for a scene theme or (with <see cref="isBall"/>) a ball skin: its
/// picture, the lock with the way to open it (coins, videos watched so far, stars), the select toggle
/// and the highlight of the card being previewed.
/// </summary>
public sealed class ThemeItem : Behaviour
{
    /// <summary>How an entry unlocks. Any other configured value counts as <see cref="FREE"/>.</summary>
    public enum UnlockType
    {
        FREE = 0,
        VIDEO = 1,
        COIN = 2,
        STAR = 5,
    }

    public static readonly Color LockedTint = new(127 / 255f, 127 / 255f, 127 / 255f);

    public int id;
    public UnlockType unlockType;
    public int unlockValue;
    public string title = "";
    public bool isBall;
    /// <summary>Card backgrounds: 0 unlocked, 1 locked.</summary>
    public Color[] bgSp = [Color.White, Color.White];
    /// <summary>Select toggle pictures: 0 off, 1 on.</summary>
    public object?[] selectSp = new object?[2];
    public ThemePanel? root;

    public Image? ballImage, bgImage, starProgress, selectImage;
    public Node? lightImage, starBg, lockObj;
    public Button? selectBtn, coinUnlcokBtn, videoUnlockBtn;
    public Label? titleText, videoNumText, coinNumText, starValueText;

    public bool IsSelect { get; private set; }
    public bool IsCheck { get; private set; }

    public LookEntry Entry => new(id, unlockType, unlockValue, title, isBall);

    public bool IsUnlocked => LookUnlock.IsUnlocked(id);

    public void Configure(LookEntry entry, ThemePanel panel)
    {
        id = entry.id;
        unlockType = entry.unlockType;
        unlockValue = entry.unlockValue;
        title = entry.title;
        isBall = entry.isBall;
        root = panel;
    }

    public void RefreshUI()
    {
        if (titleText is not null) titleText.Text = title;
        IsSelect = LookUnlock.IsSelected(id);
        ShowToggle();
        UnlockUI();
    }

    public void UnlockUI()
    {
        var unlocked = IsUnlocked;
        coinUnlcokBtn?.Node.SetActive(false);
        videoUnlockBtn?.Node.SetActive(false);
        starBg?.SetActive(false);
        lockObj?.SetActive(!unlocked);
        if (bgImage is not null) bgImage.Color = unlocked ? bgSp[0] : bgSp[1];
        if (ballImage is not null) ballImage.Color = unlocked ? Color.White : LockedTint;
        if (unlocked || unlockType == UnlockType.FREE)
        {
            selectBtn?.Node.SetActive(unlocked);
            return;
        }
        selectBtn?.Node.SetActive(false);
        switch (unlockType)
        {
            case UnlockType.VIDEO:
                videoUnlockBtn?.Node.SetActive(true);
                if (videoNumText is not null) videoNumText.Text = Num(PlayerLocalData.GetThemeVideoTimes(id)) + "/" + Num(unlockValue);
                break;
            case UnlockType.COIN:
                coinUnlcokBtn?.Node.SetActive(true);
                if (coinNumText is not null) coinNumText.Text = Num(unlockValue);
                break;
            case UnlockType.STAR:
                starBg?.SetActive(true);
                var stars = LookUnlock.StarCount(id);
                if (starValueText is not null) starValueText.Text = Num(stars) + "/" + Num(unlockValue);
                if (starProgress is not null) starProgress.FillAmount = unlockValue <= 0 ? 1f : Math.Clamp((float)stars / unlockValue, 0f, 1f);
                break;
        }
    }

    /// <summary>A tap on the card: highlight it and show it in the panel's preview and unlock block.</summary>
    public void BtnCheck()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (IsCheck) return;
        ShowLight(true);
        root?.HideOtherItemLight(id);
        UnlockUI();
        root?.ShowUI(this);
        if (!isBall) root?.PreviewScene(id);
    }

    /// <summary>The select toggle: at least one theme stays selected and exactly one skin.</summary>
    public void Select()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (isBall)
        {
            var chosen = PlayerLocalData.GetSelectBallThemes();
            if (chosen.Count == 1 && chosen[0] == id) return;
            if (!LookUnlock.ChooseSkin(id)) return;
            root?.UnSelectOther(id);
            IsSelect = true;
        }
        else
        {
            switch (LookUnlock.ToggleTheme(id))
            {
                case LookUnlock.ToggleResult.LastTheme:
                    UIManager.Instance.ShowTip(GameStrings.chooseAtLeast, TipPanel.DefaultSeconds);
                    return;
                case LookUnlock.ToggleResult.Locked:
                    return;
                case LookUnlock.ToggleResult.Selected: IsSelect = true; break;
                case LookUnlock.ToggleResult.Cleared: IsSelect = false; break;
            }
        }
        ShowToggle();
        root?.RefreshSelectText();
    }

    /// <summary>Selects the entry as it becomes unlocked (bought or earned).</summary>
    public void SelectUnlocked()
    {
        if (isBall)
        {
            if (!LookUnlock.ChooseSkin(id)) return;
            root?.UnSelectOther(id);
        }
        else LookUnlock.SelectTheme(id);
        IsSelect = LookUnlock.IsSelected(id);
        ShowToggle();
        root?.RefreshSelectText();
    }

    public void UnSelect()
    {
        IsSelect = false;
        ShowToggle();
    }

    public void ShowLight(bool show)
    {
        IsCheck = show;
        lightImage?.SetActive(show);
    }

    /// <summary>The card's own unlock buttons: 0 coins, 1 video.</summary>
    public void UnlockBtnClick(int type)
    {
        if (type == 0) root?.CoinUnlock(this);
        else root?.VideoUnlock(this);
    }

    private void ShowToggle()
    {
        if (selectImage is not null && selectSp[IsSelect ? 1 : 0] is { } sprite) selectImage.Sprite = sprite;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
