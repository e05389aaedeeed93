using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

/// <summary>A promotion card: an app's icon, name, one-line description and a get button, all leading to its store page.</summary>
public sealed class AdItem : Behaviour
{
    public const string GetText = "GET";

    public Label? nameText;
    public Label? descripText;
    public AppIcon? appIcon;

    /// <summary>Draws the next app for the card and shows its texts.</summary>
    public void RereshData()
    {
        if (appIcon is null) return;
        appIcon.RereshData();
        var app = appIcon.curApp ?? (appIcon.apps.Count > appIcon.index && appIcon.index >= 0 ? appIcon.apps[appIcon.index] : null);
        if (nameText is not null) nameText.Text = app?.name ?? "";
        if (descripText is not null) descripText.Text = app?.description ?? "";
    }

    /// <summary>Releases the card's pictures when its row is bound to a song.</summary>
    public void Clear() => appIcon?.ClearPictures();

    /// <summary>A card <paramref name="size"/> big filling a song list row; transparent until it has an app.</summary>
    public static AdItem Build(Node parent, Vector2 size)
    {
        var root = UiKit.Rect(parent, "AdItem", new Vector2(0.5f, 0.5f), size);
        var item = root.AddComponent<AdItem>();
        var group = root.AddComponent<AlphaGroup>();
        var back = UiKit.Panel(root, PanelStyle.Card with { Top = Color.FromHex("#FFF6E0"), Bottom = Color.FromHex("#FFE3B0") });
        var tap = root.AddComponent<Button>();
        tap.Target = back;
        tap.PressedScale = 0.98f;

        var iconSize = size.Y - 40;
        var icon = AppIcon.Build(root, "appIcon", iconSize, new Vector2(0f, 0.5f), new Vector2(22, 0));
        icon.isShowName = false;
        icon.isInitData = false;
        icon.group = group;
        tap.OnClick.AddListener(icon.LinkToAppStore);
        item.appIcon = icon;

        var textLeft = 22 + iconSize + 24;
        var buttonWidth = 150f;
        var textWidth = size.X - textLeft - buttonWidth - 40;
        var name = UiKit.Text(root, "nameText", "", TextStyle.Heading, TextAnchor.MiddleLeft);
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0f), new Vector2(textWidth, 48), new Vector2(textLeft, 26));
        item.nameText = name;
        var info = UiKit.Text(root, "descripText", "", TextStyle.Body with { FontSize = 24f }, TextAnchor.UpperLeft);
        info.Wrap = true;
        info.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0f), new Vector2(textWidth, size.Y - 92), new Vector2(textLeft, 78));
        item.descripText = info;

        var get = UiKit.Button(root, "GetBtn", GetText, ButtonStyle.Primary with { FontSize = 32f }, new Vector2(buttonWidth, 76), new Vector2(1f, 0.5f), new Vector2(-20, 0));
        get.OnClick.AddListener(icon.LinkToAppStore);
        group.Alpha = 0f;
        return item;
    }
}
