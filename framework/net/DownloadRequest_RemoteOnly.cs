/*
 * Sets up a download purely by clearing inherited flags in the constructor.
 */
namespace KeltraEngine;

/// <summary>Always downloads, and keeps no copy.</summary>
public class DownloadRequest_RemoteOnly : DownloadRequest
{
    public DownloadRequest_RemoteOnly()
    {
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        // DownloadRequest_RemoteWCaching leaves both cache flags untouched, so it keeps a copy.
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }

    public DownloadRequest_RemoteOnly(string url) : this() => requestUrl = url;
}
