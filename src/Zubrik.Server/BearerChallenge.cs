using Microsoft.AspNetCore.Http;

namespace Zubrik.Server;

/// <summary>A 401 answer that also names the scheme the caller must use.</summary>
internal sealed class BearerChallenge(IResult inner) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.Headers.WWWAuthenticate = "Bearer";
        return inner.ExecuteAsync(httpContext);
    }
}
