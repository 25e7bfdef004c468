using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// The memory a large download takes: a 64 MB body fetched into the cache streams to a file beside it, so the
/// bytes allocated stay far below the body's size; one kept in memory (no cache) holds the body once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class DownloadBodyBenchmarks
{
    const int BodyBytes = 64 * 1024 * 1024 - 1024;

    HeadlessHost _host = null!;
    TcpListener _server = null!;
    string _folder = "";
    string _url = "";
    CancellationTokenSource _stop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _folder = Path.Combine(Path.GetTempPath(), "forecourt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _server = new TcpListener(IPAddress.Loopback, 0);
        _server.Start();
        _url = $"http://127.0.0.1:{((IPEndPoint)_server.LocalEndpoint).Port}/big";
        _stop = new CancellationTokenSource();
        _ = Task.Run(() => Serve(_stop.Token));
    }

    /// <summary>Answers every request with the same large body, as fast as the socket takes it.</summary>
    async Task Serve(CancellationToken stop)
    {
        var chunk = new byte[64 * 1024];
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {BodyBytes}\r\nCache-Control: max-age=0\r\nConnection: close\r\n\r\n");
        while (!stop.IsCancellationRequested)
        {
            using var client = await _server.AcceptTcpClientAsync(stop);
            await using var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request, stop);
            await stream.WriteAsync(head, stop);
            for (int sent = 0; sent < BodyBytes; sent += chunk.Length)
                await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, BodyBytes - sent)), stop);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop.Cancel();
        _server.Stop();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    DownloadRequest Fetch(DownloadRequest request)
    {
        // The host steps as fast as it can here, so frame time says nothing of a stall.
        request._requestTimeout = -1f;
        request._requestDeadline = -1f;
        request.dataPath = _folder;
        request.requestUrl = _url;
        request.Send();
        while (request._pCurrentStatus is DownloadStatus.DOWNLOADING or DownloadStatus.NOT_DOWNLOADING) _host.Step();
        if (request._pCurrentStatus != DownloadStatus.SUCCEEDED) throw new InvalidOperationException("the download failed: " + request._pErrorString);
        return request;
    }

    [Benchmark]
    public void IntoTheCache() => Fetch(new DownloadRequest_RemoteWCaching());

    [Benchmark]
    public void IntoMemory() => Fetch(new DownloadRequest_RemoteOnly());
}
