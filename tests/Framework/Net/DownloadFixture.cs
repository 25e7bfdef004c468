using System.Diagnostics;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

/// <summary>
/// What download tests share: a headless host whose frames keep pace with real time (the server and the
/// transfers run in real time, and stall times are judged in frame time), a data folder and a package
/// folder of their own, the test server, and the log.
/// </summary>
public class DownloadFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly TestServer Server = new();
    protected readonly LogCapture Logs = new();
    protected readonly string DataFolder = NewFolder();
    protected readonly string PackageFolder = NewFolder();

    public DownloadFixture()
    {
        FrameworkServices.Install();
        Host = new HeadlessHost();
        DataPaths.SetDataDirectory(DataFolder);
        DataPaths.SetReadOnlyDirectory(PackageFolder);
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        Server.Dispose();
        DataPaths.ResetOverrides();
        foreach (var folder in new[] { DataFolder, PackageFolder })
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static string NewFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "forecourt-tests", "net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Steps frames, each about as long in real time as in frame time, until the condition holds.</summary>
    protected bool RunUntil(Func<bool> condition, double maxSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            var frameStart = clock.Elapsed;
            Host.Step();
            var rest = TimeSpan.FromSeconds(Host.FixedDeltaTime) - (clock.Elapsed - frameStart);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
        return condition();
    }

    /// <summary>A request with a debug log, counting its callbacks.</summary>
    protected T Make<T>(string path, Action<T>? setUp = null) where T : DownloadRequest, new()
    {
        var request = new T { doDebug = true, requestName = path };
        request.requestUrl = path.StartsWith("http", StringComparison.Ordinal) ? path : Server.Url(path);
        setUp?.Invoke(request);
        return request;
    }

    protected DownloadRequest Make(string path, Action<DownloadRequest>? setUp = null) => Make<DownloadRequest>(path, setUp);

    /// <summary>Sends and runs until the request has ended; returns the success and failure callback counts.</summary>
    protected (int Successes, int Failures) Fetch(DownloadRequest request, double maxSeconds = 15)
    {
        int successes = 0, failures = 0;
        request.onSuccessCallBack += _ => successes++;
        request.onFailCallback += _ => failures++;
        request.Send();
        Assert.True(RunUntil(() => successes + failures > 0, maxSeconds), "the download never ended");
        // A few frames more, so a second callback would show.
        RunUntil(() => false, 0.1);
        return (successes, failures);
    }

    protected static string Rfc1123(DateTime utc) => utc.ToString("r", System.Globalization.CultureInfo.InvariantCulture);
}
