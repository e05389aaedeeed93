/*
 * Checks the terms and privacy documents: where the reader takes its text from, how it closes, and
 * how hard-wrapped text is joined into paragraphs. TermsServer answers real HTTP requests on its
 * own thread, and a test hands its address to FirstScreenHost. Since that traffic runs in real
 * time, the document test waits by the wall clock, while the closing test uses the host's Seconds.
 * The reflow cases call DocumentText directly and need no host.
 */
using System.Net;
using System.Text;
using Zubrik.Testing;
using Zubrik.UI;

namespace Zubrik.Game.Tests.FirstScreen;

/// <summary>A terms server on loopback: serves the terms, answers 404 for anything else.</summary>
internal sealed class TermsServer : IDisposable
{
    /// <summary>
    /// Not readonly, because the constructor replaces it whenever a port cannot be opened.
    /// </summary>
    private HttpListener listener = new();
    private readonly Thread thread;

    public TermsServer(string terms)
    {
        Terms = terms;
        // Tries random ports until one opens. Failures on attempts 0 to 19 are swallowed; the
        // filter lets the failure of attempt 20, the 21st try, reach the test.
        for (var attempt = 0; ; attempt++)
        {
            Url = new Uri($"http://127.0.0.1:{Random.Shared.Next(20000, 60000)}/");
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Url.ToString());
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // A listener whose start failed is closed: the next port needs a new one.
                listener = new HttpListener();
            }
        }
        // Started only after the loop has settled on a listener, since Serve reads that field. As
        // a background thread it cannot keep the test process alive.
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public Uri Url { get; private set; } = null!;
    public string Terms { get; }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Blocks until a request comes in. Stopping the listener in Dispose makes this call
            // throw, and the catch turns that into the normal end of the thread.
            try { ctx = listener.GetContext(); }
            catch (Exception) { return; }
            // The privacy path gets no body and therefore a 404, which is what sends the "up" and
            // "policy" case to the packaged copy.
            var body = ctx.Request.Url!.AbsolutePath == "/" + ProtocolPanel.TermsPath ? Encoding.UTF8.GetBytes(Terms) : null;
            ctx.Response.StatusCode = body is null ? 404 : 200;
            if (body is not null) ctx.Response.OutputStream.Write(body);
            // Closing completes the response; without it the client would go on waiting.
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}

public sealed class ProtocolDocumentTests
{
    /// <summary>
    /// The line break inside the sentence matters: the test looks for it on one line, so it passes
    /// only if served text is reflowed before it is shown.
    /// </summary>
    private const string ServedTerms = "ZUBRIK - TERMS OF USE\n\nServed by the terms\nserver today.\n";

    /// <summary>
    /// The last two columns are expectations: the reader's Source and a sentence its body must
    /// contain.
    /// </summary>
    [Theory]
    // server: "up" serves the terms only, "down" listens nowhere, "none" is no setting at all
    [InlineData("up", "terms", "server", "Served by the terms server today.")]
    [InlineData("up", "policy", "packaged", "The packaged notice.")]
    [InlineData("down", "terms", "packaged", "The packaged terms.")]
    [InlineData("none", "policy", "packaged", "The packaged notice.")]
    public void A_document_opens_in_the_browser_and_in_the_reader_from_the_server_or_else_the_packaged_copy(string server, string document, string source, string text)
    {
        // Runs in each case, but only "up" passes its address on to the host.
        using var terms = new TermsServer(ServedTerms);
        var address = server switch
        {
            "up" => terms.Url.ToString(),
            "down" => "http://127.0.0.1:9/",
            _ => "",
        };
        using var h = new FirstScreenHost(terms: address);
        var protocol = h.Protocol;
        var button = document == "terms" ? "TermsBtn" : "PolicyBtn";

        h.Click(FirstScreenHost.At(protocol, "Dialog/Panel/Content/" + button));

        var reader = protocol.document!;
        // Source stays null until the reader has settled on a copy, so it marks the end of the
        // attempt to reach the server.
        Assert.True(h.Host.StepUntilWallClock(() => reader.Source is not null));
        Assert.Equal(source, reader.Source);
        Assert.Contains(text, reader.bodyText!.Text);
        Assert.Equal(document == "terms" ? ProtocolDocument.TermsTitle : ProtocolDocument.PrivacyTitle, reader.titleText!.Text);
        var path = document == "terms" ? ProtocolPanel.TermsPath : ProtocolPanel.PrivacyPath;
        // The browser gets the address even when the server is down; only a missing setting leaves
        // it unopened. The address ends in a slash, so the path can simply be appended.
        Assert.Equal(server == "none" ? [] : [address + path], h.Browser.Opened);
        Assert.True(h.TermsShown);
    }

    [Fact]
    public void The_reader_closes_by_its_button_or_the_back_key_and_leaves_the_terms_to_answer()
    {
        using var h = new FirstScreenHost();
        var protocol = h.Protocol;
        var reader = protocol.document!;
        protocol.TermsTouch();
        h.Seconds(0.5);
        Assert.True(reader.Node.ActiveSelf);
        // Back must close the reader alone: the terms dialog beneath is still expected to show at
        // the end.
        h.Backend.QueueInput(i => i.PressBack());
        h.Seconds(0.5);
        Assert.False(reader.Node.ActiveSelf);

        protocol.PolicyTouch();
        h.Seconds(0.5);
        h.Click(FirstScreenHost.At(reader, "Dialog/Panel/Close"));
        h.Seconds(0.5);
        Assert.False(reader.Node.ActiveSelf);
        Assert.True(h.TermsShown);
    }

    /// <summary>
    /// A single break becomes a space and a run of blank lines shrinks to one. List items and
    /// capital headings keep their own lines: "- first item" followed by an indented "carried on;"
    /// becomes one item, while "TITLE" is not joined to the line after it.
    /// </summary>
    [Theory]
    [InlineData("A line wrapped\nfor a terminal.", "A line wrapped for a terminal.")]
    [InlineData("1. HEADING\n\nBody text\ngoes on.\n\n\nNext one.", "1. HEADING\n\nBody text goes on.\n\nNext one.")]
    [InlineData("Items:\n  - first item\n    carried on;\n  - second.", "Items:\n  - first item carried on;\n  - second.")]
    [InlineData("a) One part\nof it.\nb) Another.", "a) One part of it.\nb) Another.")]
    [InlineData("TITLE\nNot joined to it.\r\n", "TITLE\nNot joined to it.")]
    public void Terminal_wrapped_text_is_reflowed_into_paragraphs(string text, string expected) =>
        Assert.Equal(expected, DocumentText.Reflow(text));
}
