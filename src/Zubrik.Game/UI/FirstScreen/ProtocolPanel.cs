using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// The terms-of-use acceptance over the first screen, shown until the player accepts; declining
/// quits. The two documents open in the system browser from the terms server and, for a player
/// without one, in the game's own reader.
/// </summary>
public sealed partial class ProtocolPanel : UIBase
{
    public const string TermsPath = "protocol/tos.txt";
    public const string PrivacyPath = "protocol/privacy.txt";

    /// <summary>The in-game reader the two documents open in.</summary>
    public ProtocolDocument? document;

    /// <summary>Shows the panel when the terms have not been accepted yet, else hides it.</summary>
    public void ShowIfNeeded()
    {
        if (PlayerLocalData.IsAcceptProctol()) Node.SetActive(false);
        else OnShow(false);
    }

    public void AcceptTouch()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        PlayerLocalData.SetAcceptProctol(1);
        document?.CloseClick();
        OnHide(true);
    }

    /// <summary>Declining the terms ends the application.</summary>
    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        Host.Quit();
    }

    public void TermsTouch() => Open(TermsPath, ProtocolDocument.TermsTitle);

    public void PolicyTouch() => Open(PrivacyPath, ProtocolDocument.PrivacyTitle);

    /// <summary>The document's address on the terms server, or null when no terms server is set.</summary>
    public static Uri? DocumentAddress(string path)
    {
        var server = GameConfig.Settings.Servers.Terms;
        if (string.IsNullOrWhiteSpace(server)) return null;
        if (!Uri.TryCreate(server.EndsWith('/') ? server : server + "/", UriKind.Absolute, out var root)) return null;
        if (root.Scheme != Uri.UriSchemeHttps && root.Scheme != Uri.UriSchemeHttp) return null;
        return new Uri(root, path);
    }

    private void Open(string path, string title)
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        var address = DocumentAddress(path);
        if (address is not null)
        {
            try { PlatformBridge.Current.OpenUrl(address); }
            catch (Exception e)
            {
                Host.LoggerFactory.CreateLogger<ProtocolPanel>().LogWarning("{Url} was not opened in the browser: {Error}", address.AbsoluteUri, e.Message);
            }
        }
        document?.Show(title, address, ProtocolDocument.PackagedPath(path));
    }
}
