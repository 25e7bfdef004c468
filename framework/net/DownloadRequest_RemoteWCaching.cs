namespace KeltraEngine;

/// <summary>Always downloads, and keeps the copy with its headers for requests that may read it.</summary>
public class DownloadRequest_RemoteWCaching : DownloadRequest
{
    public DownloadRequest_RemoteWCaching()
    {
        doLocalDownload = false;
        doLocalHeaderInfo = false;
    }

    public DownloadRequest_RemoteWCaching(string url) : this() => requestUrl = url;
}
