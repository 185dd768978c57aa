using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Server.Http;

/// <summary>
/// The HTTP side of the room server: one Kestrel host in the room server's process, on its own threads. Endpoint
/// groups (<see cref="IHttpEndpoints"/>) are added before <see cref="Start"/>; the host serves nothing of its own.
/// The embedded server of the game binds it to 127.0.0.1; the dedicated server's operator picks address and port.
/// </summary>
public sealed class HttpHost : IDisposable
{
    public const int MAX_CONNECTIONS = 512;

    private readonly List<IHttpEndpoints> m_endpoints = new();
    private readonly Action<string> m_log;
    private readonly ThrottledLog m_failures;
    private readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    private WebApplication? m_app;

    public HttpHost(Action<string>? log = null)
    {
        m_log = log ?? (line => Console.Error.WriteLine(line));
        m_failures = new ThrottledLog(m_log, () => m_clock.Elapsed.TotalSeconds, intervalSeconds: 10, fullLinesPerInterval: 3);
    }

    public int Port { get; private set; }
    public string Address { get; private set; } = "";
    public bool IsRunning => m_app != null;
    public IReadOnlyList<IHttpEndpoints> Endpoints => m_endpoints;

    /// <summary>"http://ADDRESS:PORT/" once started.</summary>
    public string BaseUrl => $"http://{(Address is "0.0.0.0" or "::" ? "127.0.0.1" : Address)}:{Port}/";

    public HttpHost Add(IHttpEndpoints endpoints)
    {
        if (m_app != null)
            throw new InvalidOperationException("endpoints are added before the HTTP host starts");
        m_endpoints.Add(endpoints);
        return this;
    }

    /// <summary>Binds (port 0 picks a free one) and starts serving; throws with a readable message when the port is taken.</summary>
    public void Start(int port, string address)
    {
        if (m_app != null)
            throw new InvalidOperationException("HTTP host already running");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxConcurrentConnections = MAX_CONNECTIONS;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.Listen(IPAddress.Parse(address), port);
        });
        var app = builder.Build();
        // Kestrel's own logging is off, so an endpoint that fails would answer 500 without a word to the operator.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
            {
                lock (m_failures)
                    m_failures.Write("request failed", $"[http] {context.Request.Method} {context.Request.Path} failed: {e.GetType().Name}: {e.Message}");
                if (!context.Response.HasStarted)
                    context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
        });
        foreach (var endpoints in m_endpoints)
            endpoints.Map(app);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            ((IDisposable)app).Dispose();
            throw new InvalidOperationException($"cannot bind the HTTP side to {address}:{port} ({e.Message})", e);
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        Port = bound != null ? new Uri(bound).Port : port;
        Address = address;
        m_app = app;
        m_log($"[http] listening on {address}:{Port}");
    }

    /// <summary>Each endpoint group's counters, joined for the status line.</summary>
    public string Status => string.Join(" ", m_endpoints.Select(e => e.Status).Where(s => s.Length > 0));

    public void Stop()
    {
        var app = m_app;
        if (app == null)
            return;
        m_app = null;
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            try { app.StopAsync(grace.Token).GetAwaiter().GetResult(); }
            catch (OperationCanceledException) { }
        }
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_log("[http] stopped");
    }

    public void Dispose() => Stop();
}
