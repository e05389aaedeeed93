/*
 * Dresses the parent card of a banner widget with the app at index, when the callback in
 * RereshData reports that app's banner file on disk. Texts and the store link go on first; the
 * widget turns opaque only once the picture has loaded.
 */
using Zubrik.Engine;

namespace Zubrik.Services;

public sealed partial class AppIcon
{
    /// <summary>As a banner, the widget dresses its parent card: picture, "title", "Info" and the "touchArea" that links to the store.</summary>
    private void RefreshBannerImage()
    {
        if (!isShowGif || !isBanner || index < 0 || index >= apps.Count) return;
        curApp = apps[index];
        if (nameText is not null) nameText.Text = curApp.name;
        SetOpaque(false);
        var card = Node.Parent;
        if (card is null) return;
        if (card.Find("title")?.GetComponent<Label>() is { } title) title.Text = curApp.name;
        if (card.Find("Info")?.GetComponent<Label>() is { } info) info.Text = curApp.description;
        if (card.Find("touchArea")?.GetComponent<Button>() is { } touch)
        {
            // Removing first keeps a repeated refresh from stacking a second store link on the
            // same button.
            touch.OnClick.RemoveListener(LinkToAppStore);
            touch.OnClick.AddListener(LinkToAppStore);
        }
        var loaded = StillPicture.Load(curApp.bannerPath, PromoManager.MaxPictureSide, out _)?.ToTexture(curApp.packageName + "_banner");
        if (loaded is null || card.GetComponent<Image>() is not { } picture) return;
        // The card drops the old texture before its release, unless something else has replaced it
        // there.
        if (lastLoadBanner is not null && ReferenceEquals(picture.Sprite, lastLoadBanner)) picture.Sprite = null;
        lastLoadBanner?.Release();
        lastLoadBanner = loaded;
        picture.Sprite = loaded;
        picture.Color = Color.White;
        SetOpaque(true);
    }
}
