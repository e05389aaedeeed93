/*
 * Builds the account endpoints' JSON replies through one private helper, so "head" and "data" are
 * present in failures too, where "data" is an empty object.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zubrik.Server.Account;

/// <summary>The account API's reply: {"head":{"code":"200","msg":"ok"},"data":{…}}; the HTTP status repeats the code.</summary>
internal static class Envelope
{
    public static IResult Ok(JsonObject data) => Reply(200, "ok", data);

    public static IResult Fail(int code, string message) => Reply(code, message, new JsonObject());

    public static IResult Unauthorized() => new BearerChallenge(Fail(401, "access token missing, unknown or expired"));

    /// <summary>
    /// One number feeds both places: 413 becomes the text "413" in the head, written the same under
    /// any culture, and the numeric HTTP status.
    /// </summary>
    private static IResult Reply(int code, string message, JsonObject data) =>
        Results.Json(new JsonObject
        {
            ["head"] = new JsonObject { ["code"] = code.ToString(System.Globalization.CultureInfo.InvariantCulture), ["msg"] = message },
            ["data"] = data,
        }, statusCode: code);
}
