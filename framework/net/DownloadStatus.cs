namespace KeltraEngine;

/// <summary>Where a download is: <see cref="ERROR"/> is a cache write that failed, which is not retried.</summary>
public enum DownloadStatus
{
    NOT_DOWNLOADING = 0,
    DOWNLOADING = 1,
    FAILED = 2,
    SUCCEEDED = 3,
    ERROR = 4,
}
