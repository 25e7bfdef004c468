using System.Security.Cryptography;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Fetches one file and hands it over as text, bytes, a texture or a scene bundle, with a small cache of its
/// own: a copy in the data folder (with a header-info file beside it) is used first, then a copy shipped in
/// the package folder beside the executable, and only then the network, each local copy only while the
/// Date and Cache-Control headers stored with it say it is fresh. Stalls, errors, partial content and
/// (optionally) 8x8 textures are retried. Every send ends with exactly one success or one failure callback.
/// </summary>
/// <remarks>
/// The transfer runs on a worker; a hidden scene object with an <see cref="UpdateForwarder"/> polls it once a
/// frame (DownloadRequest.Drive.cs). Freshness and the cache files are in DownloadRequest.Cache.cs.
/// Cache files are named by a short cleaned prefix of the URL plus the URL's SHA-256, so no two URLs share a
/// file and no query value ends up in a file name; copies shipped in the package folder may still use the
/// older plain names.
/// </remarks>
public partial class DownloadRequest : IWebRequest
{
    public const string LOG_TAG = "[DownloadRequest] ";
    const string DEBUG_PREFIX = "DownloadRequest: ";

    public const char RETURN = (char)13;
    public const char NEW_L = (char)10;
    public const char TAB = (char)9;
    public const char QUOTE = (char)34;
    public static readonly string NEW_LINE = "\r\n";
    public const string DATE_KEY = "DATE";
    public const string CACHE_CONTROL_KEY = "CACHE-CONTROL";
    public const string MAX_AGE_KEY = "max-age";

    /// <summary>Our bundles carry no extension of their own beyond the mobile one, so nothing is replaced.</summary>
    public const string ASSET_BUNDLE_DEFAULT_FILETYPE = "";

    public const string ASSET_BUNDLE_MOBILE_FILETYPE = ".assetbundle";
    public const int MAX_RETRYS = 3;
    public const float DEFAULT_TIMEOUT = 2.5f;
    public const float DEFAULT_REQUEST_DEADLINE = 60f;
    public const long DEFAULT_MAX_RESPONSE_BYTES = 64L * 1024 * 1024;
    public static readonly string[] URL_FILENAME_PARTS_TO_REPLACE = ["://", ".", "/", "?", "&", "="];
    public const string URL_FILENAME_REPLACEMENT = "_";
    public static readonly string[] IMAGE_FILE_EXTENSIONS = ["png", "jpeg", "jpg", "bmp", "gif", "tiff", "ppm", "pgm", "pbm", "pnm"];
    public const string HEADER_INFO_SUFFIX = "_headerInfo.txt";

    /// <summary>Entries of a header-info file that describe the stored body itself, so a damaged copy is known.</summary>
    public const string BODY_LENGTH_KEY = "Body-Length";
    public const string BODY_SHA256_KEY = "Body-SHA-256";

    /// <summary>Longest URL prefix kept in a cache file name; the hash makes the name unique.</summary>
    public const int FILE_NAME_PREFIX_LENGTH = 40;

    public delegate void DOnParseUrl(ref string url);

    public string fileName = "";
    public string requestName = "";
    public string localFilePath = "";
    public string streamingFilePath = "";
    public List<FormDataEntry> formData = new();
    public string _postData = "";
    public Dictionary<string, string> formHeaders = new();
    public bool doDebug;
    public bool doVerboseDebug;
    /// <summary>Seconds without progress before a try is given up; negative for none.</summary>
    public float _requestTimeout = DEFAULT_TIMEOUT;

    /// <summary>Seconds from the send to the end of the last try, however the transfer trickles; negative for none.</summary>
    public float _requestDeadline = DEFAULT_REQUEST_DEADLINE;

    /// <summary>Most bytes a body may have once decompressed; past it the send fails. Negative for no limit.</summary>
    public long _maxResponseBytes = DEFAULT_MAX_RESPONSE_BYTES;

    /// <summary>Off by default: a copy whose Cache-Control gives no max-age is stale after its Expires date.</summary>
    public bool doHonourExpires;

    /// <summary>Off by default: when every try fails and a stale copy is cached, it is served as a success with <see cref="_pIsStale"/> set.</summary>
    public bool doServeStaleOnError;
    public bool doRemoteDownload = true;
    public bool doLocalDownload = true;
    public bool doLocalHeaderInfo = true;
    public bool doCacheDownload = true;
    public bool doCacheHeaderInfo = true;
    public bool doUseCacheTimeout = true;
    public bool doFail8x8Textures;
    public int numAttempts;
    public int maxAttempts = MAX_RETRYS;

    public event Action<DownloadRequest>? onSuccessCallBack;
    public event Action<DownloadRequest>? onFailCallback;
    public event DOnParseUrl? _pOnParseUrl;
    public event Action? _pOnUpdateDownload;
    event Action? _onResult;

    WebTransfer? _webRequest;
    WebTransfer? _localHeaderInfoDownload_WebRequest;
    public bool hasTriedStreamingAssets;
    DownloadLocation _downloadLocation = DownloadLocation.REMOTE;
    DownloadStatus _currentStatus = DownloadStatus.NOT_DOWNLOADING;
    Dictionary<string, string> _responseHeaders = NewHeaders();
    SceneObject? _updateObject;
    string _dataPath;
    readonly string _streamingPath;
    string _rawURL = "";
    string _requestURL = "";
    string _legacyStreamingFilePath = "";
    string _cacheFilePath = "";
    string _persistantHeaderInfoFilePath = "";
    string _streamingHeaderInfoFilePath = "";
    long _lastBytes;
    float _timeoutTimer;
    float _sendElapsed;
    bool _isSending, _hasPassedDeadline;

    // The stored headers of a stale cached copy being asked for again, and how that ended.
    Dictionary<string, string>? _staleCopyHeaders;
    Dictionary<string, string>? _reloadHeaders;
    bool _isRevalidated, _isStale;
    bool _hasBeenDownloaded, _hasEncounteredFatalError, _hasPreprocessed, _hasCheckedForLocalHeaderInfo;
    bool _hasWrittenCache;
    EDownloadLibrary _downloadLibrary = EDownloadLibrary.WEB_REQUEST;
    EDownloadLibrary _downloadLibraryUsed = EDownloadLibrary.WEB_REQUEST;
    EDownloadAssetType _assetTypeExpected = EDownloadAssetType.NONE;
    SceneBundle? _assetBundleFromWebRequest;

    public DownloadRequest()
    {
        _dataPath = WithSlash(DataPaths.PersistentDataPath);
        _streamingPath = WithSlash(DataPaths.ReadOnlyDataPath);
    }

    public DownloadRequest(string url) : this() => requestUrl = url;

    static string WithSlash(string path) => path.EndsWith('/') ? path : path + "/";

    static Dictionary<string, string> NewHeaders() => new(StringComparer.OrdinalIgnoreCase);

    public string requestUrl
    {
        get => _requestURL;
        set
        {
            if (value == _rawURL) return;
            _rawURL = value ?? "";
            DeriveNames();
        }
    }

    /// <summary>The folder of the cache copies, with a trailing "/".</summary>
    public string dataPath
    {
        get => _dataPath;
        set
        {
            var path = WithSlash(value ?? "");
            if (path == _dataPath) return;
            _dataPath = path;
            DeriveNames();
        }
    }

    public bool _pHasEncounteredFatalError => _hasEncounteredFatalError;

    /// <summary>The success served a stale cached copy because the network failed (see <see cref="doServeStaleOnError"/>).</summary>
    public bool _pIsStale => _isStale;
    public bool _pHasBeenDownloaded => _hasBeenDownloaded;
    public DownloadLocation _pDownloadLocation => _downloadLocation;
    public DownloadStatus _pCurrentStatus => _currentStatus;
    public EDownloadAssetType _pAssetTypeExpected => _assetTypeExpected;
    public IReadOnlyDictionary<string, string> _pResponseHeaders => _responseHeaders;
    public string _pPersistantHeaderInfoFilePath => _persistantHeaderInfoFilePath;
    public string _pStreamingHeaderInfoFilePath => _streamingHeaderInfoFilePath;
    public bool hasLocalFile => File.Exists(localFilePath);

    /// <summary>The local copy is our own cache file (not one a caller pointed the request at).</summary>
    bool IsOwnCacheCopy => localFilePath == _cacheFilePath;
    public bool hasLocalHeaderFile => File.Exists(_persistantHeaderInfoFilePath);
    public bool hasLocalStreamingFile => File.Exists(streamingFilePath);
    public bool hasLocalStreamingHeaderFile => File.Exists(_streamingHeaderInfoFilePath);

    /// <summary>Runs once when the download ends, either way; subscribe per send, unsubscribe when heard.</summary>
    public event Action _pOnResult
    {
        add => _onResult += value;
        remove => _onResult -= value;
    }

    public void Send() => download();

    public void SetAssetType(EDownloadAssetType type)
    {
        Log.Info(LOG_TAG + "Asset type expected: " + type);
        _assetTypeExpected = type;
    }

    /// <summary>Drops the transfer in flight and the per-send marks, so the request can be sent again.</summary>
    public void ClearDownload()
    {
        _isSending = false;
        _staleCopyHeaders = null;
        DestroyUpdateObject();
        DropTransfer(ref _webRequest);
        DropTransfer(ref _localHeaderInfoDownload_WebRequest);
        hasTriedStreamingAssets = false;
        ClearSendMarks();
    }

    void ClearSendMarks()
    {
        _isRevalidated = false;
        _hasPreprocessed = false;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _hasBeenDownloaded = false;
        _hasEncounteredFatalError = false;
    }

    /// <summary>The value of the first form field with this key, or <paramref name="defaultValue"/>.</summary>
    public string? FindFormData(string key, string? defaultValue)
    {
        foreach (var entry in formData)
            if (entry is not null && entry.key == key) return entry.value;
        return defaultValue;
    }

    /// <summary>The code of a status line such as "HTTP/1.1 200 OK"; 0 (logged) when there is none.</summary>
    public int parseResponseCode(string statusLine)
    {
        var parts = (statusLine ?? "").Split(' ');
        if (parts.Length < 3)
        {
            Debug("invalid response status: " + statusLine);
            return 0;
        }
        if (!int.TryParse(parts[1], out int code))
        {
            Debug("invalid response code: " + parts[1]);
            return 0;
        }
        return code;
    }

    /// <summary>Subclasses may do work first and call <see cref="onPreProcessComplete"/>; the base goes on at once.</summary>
    protected virtual void preProcessRequest()
    {
        _hasPreprocessed = true;
        download();
    }

    /// <summary>Subclasses may check the content and call <see cref="onPostProcessComplete"/> or <see cref="FailedExternalVarification"/>.</summary>
    protected virtual void postProcessResponse() => success();

    public void onPreProcessComplete()
    {
        _hasPreprocessed = true;
        download();
    }

    public void onPostProcessComplete() => success();

    // ---- Names ----

    void DeriveNames()
    {
        _requestURL = _rawURL;
        _pOnParseUrl?.Invoke(ref _requestURL);
        _requestURL ??= "";
        if (ASSET_BUNDLE_DEFAULT_FILETYPE.Length > 0)
            _requestURL = _requestURL.Replace(ASSET_BUNDLE_DEFAULT_FILETYPE, ASSET_BUNDLE_MOBILE_FILETYPE, StringComparison.Ordinal);

        fileName = GenerateFileNameFromURL(_requestURL);
        localFilePath = _dataPath + fileName;
        if (!WebTransfer.IsInside(localFilePath, _dataPath)) localFilePath = _dataPath + HashOf(_requestURL);
        _cacheFilePath = localFilePath;
        string legacy = GenerateLegacyFileNameFromURL(_requestURL);
        _legacyStreamingFilePath = IsSafeFileName(legacy) ? _streamingPath + legacy : "";
        ChooseStreamingCopy();
        _persistantHeaderInfoFilePath = makeLocalHeaderFilePath(localFilePath);
    }

    /// <summary>The packaged copy under our name if it is there, else under the older plain name.</summary>
    void ChooseStreamingCopy()
    {
        string current = _streamingPath + fileName;
        streamingFilePath = File.Exists(current) || _legacyStreamingFilePath.Length == 0 || !File.Exists(_legacyStreamingFilePath)
            ? current
            : _legacyStreamingFilePath;
        _streamingHeaderInfoFilePath = makeLocalHeaderFilePath(streamingFilePath);
    }

    /// <summary>The header-info file beside a copy: the path cut at a "." after its last "/", then "_headerInfo.txt".</summary>
    public static string makeLocalHeaderFilePath(string filePath)
    {
        int slash = filePath.LastIndexOf('/');
        int dot = filePath.LastIndexOf('.');
        if (dot > slash) filePath = filePath[..dot];
        return filePath + HEADER_INFO_SUFFIX;
    }

    /// <summary>
    /// The cache name of a URL: its scheme, user, query and fragment dropped, the rest cleaned to letters,
    /// digits and "_" and cut to <see cref="FILE_NAME_PREFIX_LENGTH"/>, then "_" and the SHA-256 of the whole URL.
    /// </summary>
    public static string GenerateFileNameFromURL(string url)
    {
        url ??= "";
        string readable = url;
        int cut = readable.IndexOfAny(['?', '#']);
        if (cut >= 0) readable = readable[..cut];
        int scheme = readable.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0) readable = readable[(scheme + 3)..];
        int at = readable.IndexOf('@');
        int firstSlash = readable.IndexOf('/');
        if (at >= 0 && (firstSlash < 0 || at < firstSlash)) readable = readable[(at + 1)..];

        var prefix = new StringBuilder(FILE_NAME_PREFIX_LENGTH);
        foreach (char c in readable)
        {
            if (prefix.Length == FILE_NAME_PREFIX_LENGTH) break;
            prefix.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_');
        }
        return prefix.Length == 0 ? HashOf(url) : prefix + "_" + HashOf(url);
    }

    /// <summary>The older plain name: "://", ".", "/", "?", "&amp;" and "=" each replaced by "_". Used only to find packaged copies.</summary>
    public static string GenerateLegacyFileNameFromURL(string url)
    {
        url ??= "";
        foreach (var part in URL_FILENAME_PARTS_TO_REPLACE) url = url.Replace(part, URL_FILENAME_REPLACEMENT, StringComparison.Ordinal);
        return url;
    }

    static string HashOf(string url) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    static bool IsSafeFileName(string name) =>
        name.Length is > 0 and <= 200 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name is not ("." or "..");

    // ---- Starting ----

    /// <summary>Starts the download: the cached copy, else the packaged one, else the network (as the switches allow).</summary>
    public void download()
    {
        if (!_hasPreprocessed)
        {
            preProcessRequest();
            return;
        }
        numAttempts = 0;
        if (!_isSending)
        {
            // The deadline covers the whole send: every try and every fallback from one copy to the next.
            _isSending = true;
            _sendElapsed = 0f;
            _hasPassedDeadline = false;
            _isStale = false;
            _staleCopyHeaders = null;
        }
        Debug("Starting download...");
        ChooseStreamingCopy();
        if (File.Exists(localFilePath) && doLocalDownload)
        {
            Debug("Downloading local file.");
            LocalLoad();
        }
        else if (hasTriedStreamingAssets || !doLocalDownload)
        {
            if (!doRemoteDownload)
            {
                if (_downloadLocation == DownloadLocation.REMOTE) _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
                Debug("Unable to download local file.");
                fail();
                return;
            }
            if (doLocalDownload)
            {
                Debug("File locations [" + localFilePath + "] and [" + streamingFilePath + "] were checked for existing asset and none were found.");
                Debug("No local copy of asset [" + requestName + "] exists. Starting download from [" + LogUrl.Of(_requestURL) + "]");
            }
            else
            {
                Debug("Forcing new download from [" + LogUrl.Of(_requestURL) + "]");
            }
            RemoteDownload();
        }
        else
        {
            Debug("Downloading local file from streaming assets");
            LocalLoad();
        }
    }

    void LocalLoad()
    {
        BeginTransfer();
        _downloadLocation = File.Exists(localFilePath) ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.LOCAL_STREAMING;
        EnsureUpdateObject();
        string url = FileUrl(_downloadLocation == DownloadLocation.LOCAL_PERSISTANT ? localFilePath : streamingFilePath);
        Debug("Downloading from Local file path [" + url + "]");
        _downloadLibraryUsed = _downloadLibrary;
        if (!CanSendWith(_downloadLibrary)) return;
        _webRequest = CreateWebRequest(url, null, null, null);
        _webRequest.MaxBytes = _maxResponseBytes;
        SendWebRequest(_webRequest, _assetTypeExpected, doCacheDownload, null, LocalFolders);
    }

    void RemoteDownload()
    {
        BeginTransfer();
        _downloadLocation = DownloadLocation.REMOTE;
        EnsureUpdateObject();
        _downloadLibraryUsed = _downloadLibrary;
        if (CanSendWith(_downloadLibrary))
        {
            _webRequest = CreateWebRequest(_requestURL, formData.Count > 0 ? formData : null, _postData, "application/json");
            _webRequest.MaxBytes = _maxResponseBytes;
            // A body for the cache goes straight to a file beside it, which replaces the copy only once accepted.
            if (WillCacheBody && EnsureDataFolder()) _webRequest.BodyFile = localFilePath + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
            var headers = formHeaders;
            if (_staleCopyHeaders is not null && !_webRequest.IsPost)
            {
                headers = new Dictionary<string, string>(formHeaders, StringComparer.OrdinalIgnoreCase);
                if (_staleCopyHeaders.TryGetValue("ETag", out var etag)) headers["If-None-Match"] = etag;
                if (_staleCopyHeaders.TryGetValue("Last-Modified", out var modified)) headers["If-Modified-Since"] = modified;
            }
            SendWebRequest(_webRequest, _assetTypeExpected, doCacheDownload, headers, LocalFolders);
        }
        Debug("Request sent [" + LogUrl.Of(_requestURL) + "]");
    }

    void BeginTransfer()
    {
        DropTransfer(ref _webRequest);
        _currentStatus = DownloadStatus.DOWNLOADING;
        _lastBytes = 0;
        _timeoutTimer = 0f;
        _hasWrittenCache = false;
        _assetBundleFromWebRequest = null;
    }

    string[] LocalFolders => [_dataPath, _streamingPath];

    bool CanSendWith(EDownloadLibrary library)
    {
        if (library == EDownloadLibrary.WEB_REQUEST) return true;
        if (library == EDownloadLibrary.EXTERNAL_WEB) Log.Error(LOG_TAG + "Download library '" + library + "' is not supported");
        return false;
    }

    /// <summary>"file://" + the path when it starts with "/", otherwise "file:///" + the path.</summary>
    public static string FileUrl(string path) => path.StartsWith('/') ? "file://" + path : "file:///" + path;

    // ---- The transfer layer ----

    /// <summary>Creates and starts a transfer; see <see cref="CreateWebRequest"/> and <see cref="SendWebRequest"/>.</summary>
    public static WebTransfer CreateAndSendWebRequest(string url, EDownloadAssetType type, bool cacheDownload, List<FormDataEntry>? form,
        string? postData, string? postContentType, Dictionary<string, string>? requestHeaders)
    {
        var request = CreateWebRequest(url, form, postData, postContentType);
        SendWebRequest(request, type, cacheDownload, requestHeaders);
        return request;
    }

    /// <summary>A form POST when there are fields, a GET when there is no body, else a POST of the body's UTF-8 bytes.</summary>
    public static WebTransfer CreateWebRequest(string url, List<FormDataEntry>? form, string? postData, string? postContentType)
    {
        if (form is { Count: > 0 })
        {
            var fields = form.Where(e => e is not null).Select(e => new KeyValuePair<string, string>(e.key ?? "", e.value ?? ""));
            var body = new FormUrlEncodedContent(fields).ReadAsByteArrayAsync().GetAwaiter().GetResult();
            return new WebTransfer(url, "POST", body, "application/x-www-form-urlencoded");
        }
        if (string.IsNullOrEmpty(postData)) return new WebTransfer(url);
        return new WebTransfer(url, "POST", Encoding.UTF8.GetBytes(postData), postContentType);
    }

    public static void SendWebRequest(WebTransfer request, EDownloadAssetType type, bool cacheDownload, Dictionary<string, string>? requestHeaders) =>
        SendWebRequest(request, type, cacheDownload, requestHeaders, []);

    static void SendWebRequest(WebTransfer request, EDownloadAssetType type, bool cacheDownload, Dictionary<string, string>? requestHeaders, string[] localFolders)
    {
        if (requestHeaders is not null)
            foreach (var (name, value) in requestHeaders) request.RequestHeaders[name] = value;
        CreateDownloadHandler(request, type, cacheDownload);
        request.Send(localFolders);
    }

    /// <summary>Bundles are read while received unless their bytes go to the cache; textures are decoded; the rest is kept as bytes.</summary>
    public static void CreateDownloadHandler(WebTransfer request, EDownloadAssetType type, bool cacheDownload) =>
        request.Handler = type switch
        {
            EDownloadAssetType.ASSET_BUNDLE when !cacheDownload => WebTransferHandler.ASSET_BUNDLE,
            EDownloadAssetType.TEXTURE => WebTransferHandler.TEXTURE,
            _ => WebTransferHandler.BUFFER,
        };

    /// <summary>Sets the handler of the current transfer for the expected type; only before that transfer has been sent.</summary>
    public void CreateDownloadHandler()
    {
        if (_webRequest is null)
        {
            Log.Error(LOG_TAG + "_webRequest is null");
            return;
        }
        if (_downloadLibrary != EDownloadLibrary.WEB_REQUEST)
        {
            Log.Error(LOG_TAG + "Download library '" + _downloadLibrary + "' does not use download handlers");
            return;
        }
        CreateDownloadHandler(_webRequest, _assetTypeExpected, doCacheDownload);
    }

    static void DropTransfer(ref WebTransfer? transfer)
    {
        transfer?.Dispose();
        transfer = null;
    }

    // ---- Results ----

    public string? _pErrorString
    {
        get
        {
            if (_hasPassedDeadline) return "Download request passed its deadline of " + _requestDeadline + " seconds";
            if (_requestTimeout >= 0f && _timeoutTimer > _requestTimeout) return "Download request timed out";
            return _downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST ? _webRequest?.Error : null;
        }
    }

    public string? _pResponseString
    {
        get
        {
            if (_downloadLibraryUsed != EDownloadLibrary.WEB_REQUEST || _webRequest is null) return null;
            return _webRequest.IsDone && _webRequest.Error is null ? _webRequest.Text : "";
        }
    }

    /// <summary>The received bytes once the transfer has ended without error, else null.</summary>
    public byte[]? _pResponseBytes => _webRequest is { IsDone: true, Error: null } ? _webRequest.Data : null;

    public Texture2D? _pResponseTexture =>
        _downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST && _webRequest is { IsDone: true, Handler: WebTransferHandler.TEXTURE } ? _webRequest.Texture : null;

    public SceneBundle? _pAssetBundle => _downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST && _webRequest is not null ? _assetBundleFromWebRequest : null;

    public bool _pHasResponse => _downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST && _webRequest is not null;

    public float _pDecimalProgress => _webRequest?.DownloadProgress ?? 0f;

    /// <summary>The URL with the form fields as a query ("?a=1&amp;b=2"), nothing escaped.</summary>
    public string _pRequestURLWithFormData
    {
        get
        {
            if (formData.Count == 0) return _requestURL;
            var sb = new StringBuilder(_requestURL).Append('?');
            foreach (var entry in formData)
                if (entry is not null) sb.Append(entry.key).Append('=').Append(entry.value).Append('&');
            return sb.ToString(0, sb.Length - 1);
        }
    }

    // ---- Logging ----

    void Debug(string message)
    {
        if (doDebug || doVerboseDebug) Log.Debug(DEBUG_PREFIX + message, this);
    }

    void Verbose(string message)
    {
        if (doVerboseDebug) Log.Debug(DEBUG_PREFIX + message, this);
    }

    public override string ToString() => "DownloadRequest [" + (requestName.Length > 0 ? requestName : LogUrl.Of(_requestURL)) + "]";
}
