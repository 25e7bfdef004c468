using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Forecourt.Framework.Tests.Net;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, scripted per path. Each path counts its hits, so a test
/// sees whether a request reached the network or was served from a cache. Unknown paths answer 404.
/// </summary>
public sealed class TestServer : IDisposable
{
    /// <summary>Answers the nth hit (from 1) of a path.</summary>
    public delegate Task Script(HttpContext context, int hit, CancellationToken stopping);

    readonly WebApplication _app;
    readonly ConcurrentDictionary<string, Script> _routes = new();
    readonly ConcurrentDictionary<string, int> _hits = new();
    readonly ConcurrentQueue<(string Path, string Method, string ContentType, string Body)> _requests = new();
    readonly CancellationTokenSource _stopping = new();

    public TestServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Handle);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    public void Route(string path, Script script) => _routes[path] = script;

    public int Hits(string path) => _hits.GetValueOrDefault(path);

    public IReadOnlyCollection<(string Path, string Method, string ContentType, string Body)> Requests => _requests;

    async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        int hit = _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        using var reader = new StreamReader(context.Request.Body);
        _requests.Enqueue((path, context.Request.Method, context.Request.ContentType ?? "", await reader.ReadToEndAsync()));
        if (!_routes.TryGetValue(path, out var script))
        {
            context.Response.StatusCode = 404;
            return;
        }
        try
        {
            await script(context, hit, _stopping.Token);
        }
        catch (OperationCanceledException)
        {
            // The test has ended, or the client gave up on a stalled answer.
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token).GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // ---- Scripts ----

    /// <summary>A fixed answer. The server adds a Date of now unless the headers give one.</summary>
    public static Script Body(byte[] body, int status = 200, params (string Name, string Value)[] headers) => async (context, _, stopping) =>
    {
        context.Response.StatusCode = status;
        foreach (var (name, value) in headers) context.Response.Headers.Append(name, value);
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, stopping);
    };

    public static Script Text(string text, int status = 200, params (string Name, string Value)[] headers) =>
        Body(System.Text.Encoding.UTF8.GetBytes(text), status, headers);

    /// <summary>One script per hit, the last one for every later hit.</summary>
    public static Script Sequence(params Script[] scripts) => (context, hit, stopping) =>
        scripts[Math.Min(hit, scripts.Length) - 1](context, hit, stopping);

    /// <summary>Says nothing at all (not even the headers) for a while, then answers.</summary>
    public static Script SilentFor(TimeSpan wait, Script then) => async (context, hit, stopping) =>
    {
        await Task.Delay(wait, Linked(context, stopping));
        await then(context, hit, stopping);
    };

    /// <summary>Sends the headers and the first half of the body, waits, then the rest.</summary>
    public static Script StallMidBody(byte[] body, TimeSpan wait) => async (context, _, stopping) =>
    {
        var token = Linked(context, stopping);
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), token);
        await context.Response.Body.FlushAsync(token);
        await Task.Delay(wait, token);
        await context.Response.Body.WriteAsync(body.AsMemory(body.Length / 2), token);
    };

    /// <summary>A chunked answer (no length) that trickles in: one piece after every pause.</summary>
    public static Script Trickle(string[] pieces, TimeSpan pause) => async (context, _, stopping) =>
    {
        var token = Linked(context, stopping);
        foreach (var piece in pieces)
        {
            await context.Response.Body.WriteAsync(System.Text.Encoding.UTF8.GetBytes(piece), token);
            await context.Response.Body.FlushAsync(token);
            await Task.Delay(pause, token);
        }
    };


    static CancellationToken Linked(HttpContext context, CancellationToken stopping) =>
        CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping).Token;
}
