using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// The per-frame work of downloads: pumping a web request queue with requests in flight and more waiting,
/// and polling a download whose transfer is still running. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class DownloadPollBenchmarks
{
    sealed class NeverEnding : IWebRequest
    {
        public event Action? _pOnResult;
        public void Send() { }
        public void Raise() => _pOnResult?.Invoke();
    }

    HeadlessHost _host = null!;
    WebRequestQueue _queue = null!;
    DownloadRequest _download = null!;
    System.Net.Sockets.TcpListener _silentServer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _queue = new WebRequestQueue("bench") { _requestDeadline = -1f };
        _queue.SetMaxConcurrentDownloads(8);
        for (int i = 0; i < 64; i++) _queue.SendRequest(new NeverEnding());
        _queue.Update();

        // A server that accepts and never answers: the download stays in flight while it is polled.
        _silentServer = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        _silentServer.Start();
        int port = ((System.Net.IPEndPoint)_silentServer.LocalEndpoint).Port;
        _download = new DownloadRequest_RemoteOnly($"http://127.0.0.1:{port}/never") { _requestTimeout = -1f, _requestDeadline = -1f };
        _download.Send();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _download.ClearDownload();
        _silentServer.Stop();
        _host.Dispose();
    }

    [Benchmark]
    public void PumpQueueWithEightInFlight() => _queue.Update();

    [Benchmark]
    public void PollDownloadInFlight() => _download.Update();
}
