namespace KeltraEngine;

/// <summary>What a download is expected to hold; it decides how the received bytes are read.</summary>
public enum EDownloadAssetType
{
    NONE = 0,
    TEXT = 1,
    TEXTURE = 2,
    ASSET_BUNDLE = 3,
}
