/*
 * Answers each request from one snapshot of the operator's configuration, written out afresh, so a
 * valid edit reaches the next response without a restart. Map ties Serve to the route; Serve
 * checks the name, takes the snapshot and builds the JSON. Concurrent requests share the file
 * object, which locks itself, and two interlocked counters.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Server.Http;

/// <summary>
/// "GET /config?env=ID" gives the game's remote configuration for one environment (production when none or an
/// unknown one is named): <c>{"environment":"production","entries":{"MinimumVersion":"1.0.0",...}}</c>. The values
/// come from the operator's file (<see cref="RemoteConfigFile"/>), read again whenever it changes.
/// </summary>
public sealed class RemoteConfigEndpoints : IHttpEndpoints
{
    public const string PATH = "/config";

    private readonly RemoteConfigFile m_file;
    private long m_requests, m_refused;

    public RemoteConfigEndpoints(RemoteConfigFile file) => m_file = file;

    public RemoteConfigFile File => m_file;

    public string Status => $"configRequests={Interlocked.Read(ref m_requests)} configRefused={Interlocked.Read(ref m_refused)} " +
        $"configReloads={m_file.Reloads} configBadFiles={m_file.RefusedReloads}";

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(PATH, (Delegate)Serve);

    private IResult Serve(HttpContext context)
    {
        Interlocked.Increment(ref m_requests);
        // No env gives null, which selects production; a repeated one, as in ?env=a&env=b, gives
        // "", which IsEnvironmentName rejects, so it ends in 400 just as ?env= does.
        string? environment = context.Request.Query["env"].Count switch
        {
            0 => null,
            1 => context.Request.Query["env"][0],
            _ => "",
        };
        if (environment != null && !RemoteConfigFile.IsEnvironmentName(environment))
        {
            Interlocked.Increment(ref m_refused);
            return Results.BadRequest(new { error = "env must be one plain identifier" });
        }
        var (served, entries) = m_file.Current.For(environment);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must close before buffer.ToArray(), or
        // the body would be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("environment", served);
            json.WriteStartObject("entries");
            foreach (var (key, value) in entries)
            {
                json.WritePropertyName(key);
                value.WriteTo(json);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Keeps caches from answering with values older than the file's last edit.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Bytes(buffer.ToArray(), "application/json; charset=utf-8");
    }
}
