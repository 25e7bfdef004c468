using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The application's download queue: one instance that survives scene changes and pumps its
/// <see cref="WebRequestQueue"/> every frame. Until it has been initialised, adding returns -1 and sends nothing.
/// </summary>
public sealed class GlobalDownloadQueue : KeltraMonoSingleton<GlobalDownloadQueue>
{
    public const string LOG_TAG = "[GlobalDownloadQueue] ";
    public const string QUEUE_NAME = "GlobalDownloadQueue";

    /// <summary>The most downloads in flight at once; negative for no limit. Read when the queue is made.</summary>
    public int _maxConcurrentDownloads = 1;

    WebRequestQueue? _downloadQueue;
    Action<int>? _onDownloadStarted;
    Action<int>? _onDownloadEnded;
    Action? _onAllDownloadsEnded;

    public event Action<int> _pOnDownloadStarted { add => _onDownloadStarted += value; remove => _onDownloadStarted -= value; }
    public event Action<int> _pOnDownloadEnded { add => _onDownloadEnded += value; remove => _onDownloadEnded -= value; }
    public event Action _pOnAllDownloadsEnded { add => _onAllDownloadsEnded += value; remove => _onAllDownloadsEnded -= value; }

    public WebRequestQueue? _pQueue => _downloadQueue;

    protected override void OnInitialise()
    {
        _downloadQueue = new WebRequestQueue(QUEUE_NAME);
        _downloadQueue._pOnRequestSent += id => _onDownloadStarted?.Invoke(id);
        _downloadQueue._pOnResponseReceived += id => _onDownloadEnded?.Invoke(id);
        _downloadQueue._pOnAllResponsesReceived += () => _onAllDownloadsEnded?.Invoke();
        _downloadQueue.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
    }

    protected override void Update() => _downloadQueue?.Update();

    /// <summary>A second instance gives its limit to this one (for later queues) and goes; the running queue keeps its own.</summary>
    protected override bool OnResolveSingletonConflict(GlobalDownloadQueue newInstance)
    {
        _maxConcurrentDownloads = newInstance._maxConcurrentDownloads;
        Destroy(newInstance.SceneObject);
        return true;
    }

    public int Download(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequest(request, groupId) ?? -1;

    public int DownloadNext(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequestNext(request, groupId) ?? -1;

    public int DownloadNow(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequestNow(request, groupId) ?? -1;

    public void CancelDownload(int downloadId) => _downloadQueue?.CancelRequest(downloadId);

    public void CancelDownloads(object? groupId) => _downloadQueue?.CancelRequests(groupId);

    public bool IsAllDownloadsEnded(object? groupId) => _downloadQueue is null || _downloadQueue.IsAllResponsesReceived(groupId);

    public void PauseDownloads(bool wantPaused, object requester) => _downloadQueue?.PauseRequests(wantPaused, requester);
}
