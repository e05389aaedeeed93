/*
 * Builds the sign-in, registration and problem pages as HTML strings and sends them with
 * restrictive headers. SignIn and Register assemble a body from the shared helpers Alert, Hidden
 * and Field, and Page wraps it in the document shell that HtmlPage writes out. The authorization
 * request travels along in two ways: as hidden inputs in the form and as a query string on the
 * link to the other page. No state is kept between pages, so a handler that refuses a post must
 * pass the request and the values to show again.
 */
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http;

namespace Zubrik.Server.Identity;

/// <summary>
/// The provider's pages: plain HTML forms that work with the keyboard alone and without script.
/// Every value that came from a request is HTML-encoded before it is written.
/// </summary>
internal static class SignInPages
{
    /// <summary>
    /// Serves as route, form action and link target alike, so a change here moves them together.
    /// </summary>
    public const string SignInPath = "/social/authorize";
    public const string RegisterPath = "/social/register";

    /// <summary>
    /// Kept inline because the content security policy of HtmlPage permits inline styles and blocks
    /// linked stylesheets. It is written without encoding, so it must stay constant text.
    /// </summary>
    private const string Style =
        "body{margin:0;font:17px/1.45 system-ui,sans-serif;background:linear-gradient(160deg,#1d1b4a,#402a73 55%,#7a2f6b);color:#1c1a2e;min-height:100vh;display:flex;align-items:center;justify-content:center}" +
        "main{background:#fff;border-radius:22px;padding:28px 30px;width:min(380px,88vw);box-shadow:0 18px 50px #0006}" +
        "h1{margin:0 0 6px;font-size:26px;color:#402a73}p.lead{margin:0 0 18px;color:#555}" +
        "label{display:block;font-weight:600;margin:14px 0 4px}" +
        "input{box-sizing:border-box;width:100%;font:inherit;padding:11px 12px;border:2px solid #c9c3e0;border-radius:12px}" +
        "input:focus{outline:3px solid #f7b733;border-color:#402a73}" +
        "button{margin-top:22px;width:100%;font:inherit;font-weight:700;padding:12px;border:0;border-radius:14px;background:linear-gradient(#ffcf4d,#f29c1f);color:#3a2200;cursor:pointer}" +
        "button:focus{outline:3px solid #402a73;outline-offset:2px}" +
        "a{color:#402a73;font-weight:600}a:focus{outline:3px solid #f7b733}" +
        ".alert{background:#fde8e8;color:#8a1f1f;border-radius:12px;padding:10px 12px;margin:0 0 8px}.hint{font-size:14px;color:#666;margin:4px 0 0}" +
        ".done{text-align:center}";

    /// <summary>
    /// A null message leaves out the alert. The e-mail is filled in again after a refusal, but the
    /// password field comes back empty.
    /// </summary>
    public static IResult SignIn(AuthorizationRequest request, string? message, string email, int status = 200)
    {
        var body = new StringBuilder();
        body.Append("<h1>Sign in</h1><p class=\"lead\">Sign in to keep your progress on every computer.</p>");
        Alert(body, message);
        body.Append("<form method=\"post\" action=\"").Append(SignInPath).Append("\">");
        // Must sit inside the form element, or the post would arrive without the authorization
        // request and be refused.
        Hidden(body, request);
        Field(body, "email", "E-mail", "email", email, "email", null);
        Field(body, "password", "Password", "password", "", "current-password", null);
        body.Append("<button type=\"submit\">Sign in</button></form>");
        // Encoded twice for two layers: Query escapes each value for the URL, then Encode turns
        // the & between pairs into &amp; for the attribute.
        body.Append("<p>New here? <a href=\"").Append(Encode(RegisterPath + Query(request))).Append("\">Create an account</a></p>");
        return Page("Sign in", body.ToString(), status);
    }

    public static IResult Register(AuthorizationRequest request, string? message, string name, string email, int status = 200)
    {
        var body = new StringBuilder();
        body.Append("<h1>Create an account</h1><p class=\"lead\">Your name is shown beside your scores.</p>");
        Alert(body, message);
        body.Append("<form method=\"post\" action=\"").Append(RegisterPath).Append("\">");
        Hidden(body, request);
        Field(body, "name", "Display name", "text", name, "nickname", "1 to 40 characters.");
        Field(body, "email", "E-mail", "email", email, "email", null);
        // The hint takes its number from the constant that IsAcceptable checks, so the text and
        // the rule stay in step.
        Field(body, "password", "Password", "password", "", "new-password", "At least " + Passwords.MinLength + " characters.");
        body.Append("<button type=\"submit\">Create account</button></form>");
        body.Append("<p>Have an account? <a href=\"").Append(Encode(SignInPath + Query(request))).Append("\">Sign in</a></p>");
        return Page("Create an account", body.ToString(), status);
    }

    /// <summary>A page for a link that cannot be served; it never redirects anywhere.</summary>
    public static IResult Problem(string message, int status) =>
        Page("Sign-in problem", "<h1>Something went wrong</h1><p class=\"alert\" role=\"alert\">" + Encode(message) + "</p>", status);

    private static void Alert(StringBuilder body, string? message)
    {
        if (!string.IsNullOrEmpty(message))
            body.Append("<p class=\"alert\" role=\"alert\" id=\"problem\">").Append(Encode(message)).Append("</p>");
    }

    private static void Hidden(StringBuilder body, AuthorizationRequest request)
    {
        // Names are written as they are and just the values are encoded, so Fields must yield
        // names that need no HTML encoding.
        foreach (var (name, value) in request.Fields())
            body.Append("<input type=\"hidden\" name=\"").Append(name).Append("\" value=\"").Append(Encode(value)).Append("\">");
    }

    /// <summary>
    /// The name doubles as the element id and the label's target, so it must be unique on the page.
    /// Value and hint are encoded; name, label, type and autocomplete are not, so pass literals for
    /// those.
    /// </summary>
    private static void Field(StringBuilder body, string name, string label, string type, string value, string autocomplete, string? hint)
    {
        body.Append("<label for=\"").Append(name).Append("\">").Append(label).Append("</label>");
        body.Append("<input id=\"").Append(name).Append("\" name=\"").Append(name).Append("\" type=\"").Append(type)
            .Append("\" autocomplete=\"").Append(autocomplete).Append("\" required");
        // Ties the input to the hint paragraph written below, for example "password-hint"; both
        // ids must be built the same way for screen readers to find it.
        if (hint is not null)
            body.Append(" aria-describedby=\"").Append(name).Append("-hint\"");
        // An empty value leaves the attribute out, which is the case for the password fields.
        if (value.Length > 0)
            body.Append(" value=\"").Append(Encode(value)).Append('"');
        body.Append('>');
        if (hint is not null)
            body.Append("<p class=\"hint\" id=\"").Append(name).Append("-hint\">").Append(Encode(hint)).Append("</p>");
    }

    /// <summary>
    /// Values are escaped so that they cannot split the query: "a b&amp;c" becomes "a%20b%26c".
    /// Names are not escaped.
    /// </summary>
    private static string Query(AuthorizationRequest request) =>
        "?" + string.Join("&", request.Fields().Select(f => f.Name + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>
    /// Covers double quotes as well as angle brackets, so the result fits both element text and a
    /// quoted attribute.
    /// </summary>
    private static string Encode(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// The title is encoded here but main is inserted as it stands, so callers must encode request
    /// values before they put them into it.
    /// </summary>
    private static IResult Page(string title, string main, int status) => new HtmlPage(
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">" +
        "<title>" + Encode(title) + " · Zubrik</title><style>" + Style + "</style></head><body><main>" + main + "</main></body></html>", status);

    /// <summary>HTML that no other site may frame, no cache keeps, and that runs no script.</summary>
    private sealed class HtmlPage(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            var headers = context.Response.Headers;
            // default-src 'none' shuts out scripts, images and other loads, and style-src lets the
            // inline style back in. The form can still post, because form-action does not fall
            // back to default-src.
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'; base-uri 'none'";
            // Repeats the framing ban for browsers that do not know frame-ancestors.
            headers.XFrameOptions = "DENY";
            headers.CacheControl = "no-store";
            // The page's own address can hold the authorization request in its query, and this
            // keeps it out of the Referer header.
            headers["Referrer-Policy"] = "no-referrer";
            headers.XContentTypeOptions = "nosniff";
            // Status and headers must be set before WriteAsync, which starts the response.
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            return context.Response.WriteAsync(html, context.RequestAborted);
        }
    }
}
