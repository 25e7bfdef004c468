namespace KeltraEngine;

/// <summary>Reads only the local copies (the cache, then the package folder); never goes to the network and writes nothing.</summary>
public class DownloadRequest_LocalOnly : DownloadRequest
{
    public DownloadRequest_LocalOnly()
    {
        doRemoteDownload = false;
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }

    public DownloadRequest_LocalOnly(string url) : this() => requestUrl = url;
}
