namespace KeltraEngine;

/// <summary>Where the current transfer of a download reads from: the network, the cache in the data folder, or the packaged copy.</summary>
public enum DownloadLocation
{
    REMOTE = 0,
    LOCAL_PERSISTANT = 1,
    LOCAL_STREAMING = 2,
}
