/*
 * Checks the options, opens the store, builds one Kestrel application over it and returns it
 * running. Faulty options throw before anything is opened. The store is initialised before the
 * application is built, and the application starts last, so requests arrive only when services,
 * middleware and routes are in place. If a later step fails, what was opened so far is disposed of
 * and the exception goes on to the caller.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Server.Account;
using Zubrik.Server.Analytics;
using Zubrik.Server.Content;
using Zubrik.Server.Geo;
using Zubrik.Server.Identity;
using Zubrik.Server.Promotion;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server;

/// <summary>
/// Starts every server the game talks to in one Kestrel instance: content files, the account API,
/// the sign-in provider, the promotion catalogue, terms, the IP echo and geolocation, analytics.
/// </summary>
public static class ZubrikServer
{
    private const long MaxRequestBodyBytes = 4 * 1024 * 1024;

    /// <summary>Starts the server and returns once it listens; dispose the result to stop it.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.ContentRoot))
            throw new ArgumentException("ContentRoot is required.", nameof(options));
        // Either one is enough. With both set PostgreSQL is used, and DatabasePath then only
        // decides the folder of the default analytics file.
        if (string.IsNullOrWhiteSpace(options.PostgresConnectionString) && string.IsNullOrWhiteSpace(options.DatabasePath))
            throw new ArgumentException("DatabasePath or PostgresConnectionString is required.", nameof(options));
        // The upper bound also keeps the int arithmetic of the form value limit below in range: 64
        // MiB * 3 + 1024 is 201,327,616.
        if (options.MaxSaveBytes <= 0 || options.MaxSaveBytes > 64 * 1024 * 1024)
            throw new ArgumentException("MaxSaveBytes must be between 1 byte and 64 MiB.", nameof(options));
        if (options.AuthorizationCodeLifetime <= TimeSpan.Zero || options.SessionLifetime <= TimeSpan.Zero || options.SignInFailureWindow <= TimeSpan.Zero)
            throw new ArgumentException("Code, session and failure-window lifetimes must be positive.", nameof(options));
        if (options.SignInFailuresPerAccount < 1 || options.SignInFailuresPerAddress < 1)
            throw new ArgumentException("Sign-in failure limits must be at least 1.", nameof(options));
        if (options.TokenLifetime <= TimeSpan.Zero)
            throw new ArgumentException("TokenLifetime must be positive.", nameof(options));
        if (options.AnalyticsMaxRequestBytes <= 0 || options.AnalyticsMaxBytes < options.AnalyticsMaxRequestBytes)
            throw new ArgumentException("AnalyticsMaxBytes must be at least AnalyticsMaxRequestBytes.", nameof(options));

        ILoggerFactory loggerFactory = options.LoggerFactory is { } given ? new QuietFrameworkLoggerFactory(given) : NullLoggerFactory.Instance;
        var log = loggerFactory.CreateLogger("Zubrik.Server");
        var locator = new GeoLocator(options.GeoRanges, options.DefaultCountry);
        var files = new ContentFileProvider(options.ContentRoot);
        IServerStore? store = null;
        WebApplication? app = null;
        try
        {
            store = string.IsNullOrWhiteSpace(options.PostgresConnectionString)
                ? new SqliteServerStore(options.DatabasePath!)
                : new PostgresServerStore(options.PostgresConnectionString);
            await store.InitializeAsync(ct);
            var analyticsPath = options.AnalyticsPath ?? DefaultAnalyticsPath(options);
            var sink = new AnalyticsSink(analyticsPath, options.AnalyticsMaxBytes, options.AnalyticsMaxRequestBytes, options.TimeProvider);

            // An empty builder brings no server, routing or console logging, so what the
            // application needs is added by hand below.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = files.Root });
            builder.WebHost.UseKestrel(k =>
            {
                k.AddServerHeader = false;
                // The larger one wins: a 1 MiB save limit needs 3,211,264 bytes and leaves the 4
                // MiB floor, 2 MiB raises it to 6,356,992. The 3L makes the sum a long.
                k.Limits.MaxRequestBodySize = Math.Max(MaxRequestBodyBytes, options.MaxSaveBytes * 3L + 64 * 1024);
            });
            builder.WebHost.UseUrls(options.Urls);
            builder.Services.AddSingleton(loggerFactory);
            builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));
            builder.Services.AddSingleton(typeof(ILogger<>), typeof(Logger<>));
            builder.Services.AddRouting(r => r.SetParameterPolicy<IpAddressRouteConstraint>(GeoEndpoints.AddressConstraint));
            builder.Services.Configure<FormOptions>(f =>
            {
                f.ValueLengthLimit = options.MaxSaveBytes * 3 + 1024; // percent-encoding can triple the text
                f.MultipartBodyLengthLimit = MaxRequestBodyBytes;
                f.ValueCountLimit = 64;
            });
            // The answers are JSON for programs, never embedded in pages: no need to escape '+', '<' or accents.
            builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
            // Registered as IServerStore, the variable's type, whichever class was chosen. The
            // container does not dispose of instances handed to it, hence the explicit disposal in
            // the catch below.
            builder.Services.AddSingleton(store);
            builder.Services.AddSingleton(options.TimeProvider);
            builder.Services.AddSingleton(new AccessTokens(store, options.TimeProvider, options.TokenLifetime));
            // One store object serves both roles, so a new store class must implement
            // IIdentityStore as well as IServerStore.
            var identities = (IIdentityStore)store;
            builder.Services.AddSingleton(identities);
            builder.Services.AddSingleton(new SessionTokens(identities, options.TimeProvider, options.SessionLifetime));
            builder.Services.AddSingleton(new SignInThrottle(identities, options.TimeProvider, options));
            builder.Services.AddSingleton(new Passwords());
            builder.Services.AddSingleton(locator);
            builder.Services.AddSingleton(sink);

            app = builder.Build();
            // Added first, so it wraps routing, content files and endpoints; a failure in any of
            // them ends here as a logged 500.
            app.Use(async (context, next) =>
            {
                // A cancellation passes through only when the client has gone away; one with
                // another cause, such as an inner timeout, is logged and answered like other
                // failures.
                try
                {
                    await next(context);
                }
                catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
                {
                    log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
                    // Once the headers are sent the status can no longer change, so the failure is
                    // only logged.
                    if (!context.Response.HasStarted)
                    {
                        context.Response.Clear();
                        context.Response.StatusCode = 500;
                    }
                }
            });
            // Called explicitly because WebApplication otherwise puts routing ahead of the whole
            // pipeline, outside the wrapper above.
            app.UseRouting();
            ContentFiles.Use(app, files);
            PromotionCatalogue.UseGenerated(app, options.PromotionApps.ToArray());
            AccountEndpoints.Map(app, options);
            SocialEndpoints.Map(app, options);
            IdentityEndpoints.Map(app, options);
            GeoEndpoints.Map(app);
            AnalyticsSink.Map(app);

            await app.StartAsync(ct);
            // Read after the start because a port 0 in Urls is replaced by the real port only
            // then. Of several addresses the first is used.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            // The base address ends in exactly one slash, so that relative addresses resolve
            // beneath it.
            var running = new RunningServer(app, store, files, new Uri(address.TrimEnd('/') + "/"), analyticsPath);
            log.LogInformation("Server listening on {Address} over {ContentRoot} ({Store})", running.BaseAddress, files.Root,
                store is SqliteServerStore sqlite ? "SQLite " + sqlite.FilePath : "PostgreSQL");
            return running;
        }
        catch
        {
            // The application goes first, so that it stops using the store and the files before
            // they are closed.
            if (app is not null)
                await app.DisposeAsync();
            if (store is not null)
                await store.DisposeAsync();
            files.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Puts analytics.jsonl beside the database: data/server.db gives data/analytics.jsonl under
    /// the current folder. The path is made full first, since a bare server.db has no folder part.
    /// Without a DatabasePath the file lands in the current folder.
    /// </summary>
    private static string DefaultAnalyticsPath(ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.DatabasePath)
            ? Path.GetFullPath("analytics.jsonl")
            : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.DatabasePath))!, "analytics.jsonl");
}
