using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The first screen, its terms and reader, and the rating request in the states worth looking at.</summary>
internal static class FirstScreenPreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "LOGIN" => host => Login(host, accepted: true),
        "PROTOCOL" => host => Login(host, accepted: false),
        "PROTOCOL_TEXT" => Document,
        "RATE" => _ => Rate(exit: false),
        "RATE_EXIT" => _ => Rate(exit: true),
        "RATE_EXIT_RATED" => _ =>
        {
            PlayerLocalData.SetRate(1);
            return Rate(exit: true);
        },
        _ => null,
    };

    private static Component? Login(EngineHost host, bool accepted)
    {
        // The preview's store is in memory: the answer given here is forgotten when it ends.
        PlayerLocalData.SetAcceptProctol(accepted ? 1 : 0);
        var login = LoginScene.Load(host);
        return accepted ? login : LoginScene.FindProtocol(host);
    }

    // The reader straight from the packaged copy: a preview never opens the browser.
    private static Component? Document(EngineHost host)
    {
        if (Login(host, accepted: false) is not ProtocolPanel { document: { } reader }) return null;
        reader.Show(ProtocolDocument.TermsTitle, null, ProtocolDocument.PackagedPath(ProtocolPanel.TermsPath));
        return reader;
    }

    private static Component? Rate(bool exit)
    {
        if (UIManager.Instance.ShowPanel(UIType.RATE, true) is not RatePanel panel) return null;
        panel.SetIsExit(exit);
        return panel;
    }
}
