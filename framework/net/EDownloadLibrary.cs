namespace KeltraEngine;

/// <summary>The transfer layer a download uses. Only <see cref="WEB_REQUEST"/> (our <see cref="WebTransfer"/>) sends anything.</summary>
public enum EDownloadLibrary
{
    ENGINE_LEGACY = 0,
    EXTERNAL_WEB = 1,
    WEB_REQUEST = 2,
}
