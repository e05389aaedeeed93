using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// The game's own reader for the terms and the privacy notice: the server's current text, or the
/// copy packaged with the game when the server cannot be reached, in a scrolling panel.
/// </summary>
public sealed partial class ProtocolDocument : UIBase
{
    public const string TermsTitle = "Terms of Use";
    public const string PrivacyTitle = "Privacy Policy";
    public const string LoadingText = "Loading…";
    public const string MissingText = "This document could not be loaded. Please check your network and try again.";
    public const int FetchTimeoutSeconds = 8;

    public Label? titleText;
    public Label? bodyText;
    public ScrollView? scroll;

    // A reply for an earlier opening must not replace the document shown now.
    private int opening;

    /// <summary>Where the text on show came from: "server", "packaged", or null while loading.</summary>
    public string? Source { get; private set; }

    /// <summary>The packaged copy's resource path of a server document path ("protocol/tos.txt" → "protocol/tos").</summary>
    public static string PackagedPath(string serverPath) => Path.ChangeExtension(serverPath, null).Replace('\\', '/');

    /// <summary>Shows <paramref name="title"/>, fetching it from <paramref name="address"/> and falling back to resource <paramref name="packaged"/>.</summary>
    public void Show(string title, Uri? address, string packaged)
    {
        var id = ++opening;
        if (!Node.ActiveSelf || IsHiding) OnShow(true);
        if (titleText is not null) titleText.Text = title;
        Source = null;
        SetBody(LoadingText);
        if (address is null)
        {
            ShowPackaged(packaged);
            return;
        }
        var request = WebRequest.Get(address.AbsoluteUri);
        request.Timeout = FetchTimeoutSeconds;
        request.Completed += r =>
        {
            if (id != opening || IsDestroyed) return;
            if (r.Result == WebRequestResult.Success && r.Handler.Text.Trim().Length > 0)
            {
                Source = "server";
                SetBody(DocumentText.Reflow(r.Handler.Text));
                return;
            }
            Host.LoggerFactory.CreateLogger<ProtocolDocument>().LogInformation("{Url} could not be fetched ({Error}); showing the packaged copy", address.AbsoluteUri, r.Error);
            ShowPackaged(packaged);
        };
        request.Send();
    }

    public void CloseClick()
    {
        if (!Node.ActiveSelf || IsHiding) return;
        opening++;
        AudioManager.Instance.PlaySound(MusicName.btn);
        OnHide(true);
    }

    protected override void Update()
    {
        // Not a panel of the manager's stack, so the back key is answered here.
        if (Host.Input.BackPressed && !IsHiding) CloseClick();
    }

    private void ShowPackaged(string packaged)
    {
        var text = Host.Resources.Load<TextAsset>(packaged)?.Text;
        Source = string.IsNullOrWhiteSpace(text) ? null : "packaged";
        SetBody(Source is null ? MissingText : DocumentText.Reflow(text!));
    }

    private void SetBody(string text)
    {
        if (bodyText is null) return;
        bodyText.Text = text;
        if (scroll?.Content is { } content)
        {
            UiLayout.Resolve(content.Node, out _, out var size);
            var height = bodyText.PreferredHeightFor(size.X - BodyPadding * 2) + BodyPadding * 2;
            content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, height);
            scroll.ScrollOffset = 0;
        }
    }
}
