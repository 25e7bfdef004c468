using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

// Success, freshness and the cache files.
public partial class DownloadRequest
{
    /// <summary>The only response headers written to a header-info file: what freshness and revalidation need, no cookies.</summary>
    public static readonly string[] STORED_HEADERS = ["Date", "Cache-Control", "Expires", "ETag", "Last-Modified", "Content-Type"];

    DateTime _downloadTime;
    TimeSpan _cacheTimeout;
    bool _hasDLDateBeenSet, _hasCacheTimeoutBeenSet;

    /// <summary>When the copy was made, in UTC: its Date header, else the time it was written (or received).</summary>
    public DateTime _pDownloadDate
    {
        get
        {
            if (!_hasDLDateBeenSet) parseDownloadTime();
            return _downloadTime;
        }
    }

    public TimeSpan _pCacheTimeout
    {
        get
        {
            if (!_hasCacheTimeoutBeenSet) parseDownloadTime();
            return _cacheTimeout;
        }
    }

    public bool _pIsCacheInDate => IsFresh(_pDownloadDate, _pCacheTimeout, DateTime.UtcNow);

    /// <summary>Fresh while the time-out is positive and less time than it has passed since the download time.</summary>
    // Compared as an age: a download time plus a huge max-age would pass the last date there is.
    public static bool IsFresh(DateTime downloadUtc, TimeSpan timeout, DateTime nowUtc) => timeout > TimeSpan.Zero && nowUtc - downloadUtc < timeout;

    /// <summary>A remote body is written to the cache (a bundle read as it arrives is not).</summary>
    bool WillCacheBody => doCacheDownload;

    void success()
    {
        // The cache is written only for a remote transfer that has been accepted, so nothing rejected is ever served.
        if (_downloadLocation == DownloadLocation.REMOTE && !_hasWrittenCache)
        {
            _hasWrittenCache = true;
            if (!WriteCache())
            {
                _hasEncounteredFatalError = true;
                _currentStatus = DownloadStatus.ERROR;
                fail();
                return;
            }
        }

        if (doLocalHeaderInfo && !_hasCheckedForLocalHeaderInfo && _downloadLocation != DownloadLocation.REMOTE)
        {
            StartLocalHeaderRead();
            return;
        }

        if (_downloadLocation == DownloadLocation.LOCAL_PERSISTANT && IsOwnCacheCopy && StoredBodyMismatch() is { } mismatch)
        {
            DiscardCorruptCopy(mismatch);
            return;
        }

        parseDownloadTime();
        bool isLocal = _downloadLocation != DownloadLocation.REMOTE;
        // A copy just confirmed by the server (304), or served because the network failed, is used as it is.
        if (isLocal && doUseCacheTimeout && !_isRevalidated && !_isStale && !_pIsCacheInDate)
        {
            if (!doRemoteDownload && (_downloadLocation == DownloadLocation.LOCAL_PERSISTANT || !File.Exists(localFilePath)))
            {
                // Nothing fresher can be had: an out-of-date copy is better than none.
                Log.Warning(LOG_TAG + "The local copy of [" + (requestName.Length > 0 ? requestName : fileName) + "] is out of date, and this request may not download; using it.");
            }
            else if (_downloadLocation == DownloadLocation.LOCAL_STREAMING)
            {
                Debug("Streaming assets copy was out of date. Checking persistant location");
                DestroyUpdateObject();
                ClearSendMarks();
                hasTriedStreamingAssets = true;
                download();
                return;
            }
            else
            {
                Debug("Locally cached copy was out of date. Downloading remotely");
                // Its validators go with the request, and it stays to be confirmed (304) or, when allowed, served if all fails.
                if (_downloadLocation == DownloadLocation.LOCAL_PERSISTANT && IsOwnCacheCopy) _staleCopyHeaders = new Dictionary<string, string>(_responseHeaders, StringComparer.OrdinalIgnoreCase);
                FallBackToRemote();
                return;
            }
        }
        DestroyUpdateObject();
        _isSending = false;
        onSuccessCallBack?.Invoke(this);
        _onResult?.Invoke();
    }

    /// <summary>What is wrong with a local copy whose header file records its length and SHA-256 and doesn't match them; null when it matches or records neither.</summary>
    string? StoredBodyMismatch()
    {
        if (_webRequest is not { IsDone: true } read) return null;
        if (_responseHeaders.TryGetValue(BODY_LENGTH_KEY, out var length) && length != read.BodyLength.ToString(CultureInfo.InvariantCulture))
            return "its length is " + read.BodyLength + " bytes, its header file says " + length;
        if (_responseHeaders.TryGetValue(BODY_SHA256_KEY, out var sha) && !sha.Equals(read.BodySha256, StringComparison.OrdinalIgnoreCase))
            return "its SHA-256 does not match its header file";
        return null;
    }

    void parseDownloadTime()
    {
        if (_currentStatus != DownloadStatus.SUCCEEDED) return;
        // A Date later than the copy was received (a server's wrong clock) counts as the time it was received.
        var received = ReceivedTime();
        var date = ParseHttpDate(_responseHeaders.GetValueOrDefault(DATE_KEY)) ?? CopyTime();
        _downloadTime = date > received ? received : date;
        _hasDLDateBeenSet = true;

        string? cacheControl = _responseHeaders.GetValueOrDefault(CACHE_CONTROL_KEY);
        var timeout = ParseCacheTimeout(cacheControl);
        if (doHonourExpires && !HasMaxAge(cacheControl) && !IsNoCache(cacheControl) && _responseHeaders.TryGetValue("Expires", out var expires))
        {
            // An Expires that does not read is in the past, as HTTP has it.
            var until = ParseHttpDate(expires);
            var left = until is { } u ? u - _downloadTime : TimeSpan.Zero;
            _cacheTimeout = left > TimeSpan.Zero ? left : TimeSpan.FromSeconds(-1);
        }
        else if (timeout is { } t)
        {
            _cacheTimeout = t;
        }
        else
        {
            // Without Cache-Control the copy is usable whatever its age.
            _cacheTimeout = TimeSpan.Zero;
            doUseCacheTimeout = false;
        }
        _hasCacheTimeoutBeenSet = true;
    }

    /// <summary>The time the local copy was written, or now for a transfer just received.</summary>
    DateTime CopyTime()
    {
        string? path = _downloadLocation switch
        {
            DownloadLocation.LOCAL_PERSISTANT => localFilePath,
            DownloadLocation.LOCAL_STREAMING => streamingFilePath,
            _ => null,
        };
        return path is not null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.UtcNow;
    }

    /// <summary>When the stored response was received: its header file was written then (again at a 304), else as <see cref="CopyTime"/>.</summary>
    DateTime ReceivedTime()
    {
        string? path = _downloadLocation switch
        {
            DownloadLocation.LOCAL_PERSISTANT => _persistantHeaderInfoFilePath,
            DownloadLocation.LOCAL_STREAMING => _streamingHeaderInfoFilePath,
            _ => null,
        };
        return path is not null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : CopyTime();
    }

    /// <summary>An HTTP date (RFC 1123, read with the invariant culture) in UTC, or null.</summary>
    public static DateTime? ParseHttpDate(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (DateTime.TryParseExact(value.Trim(), "r", CultureInfo.InvariantCulture, utc, out var exact)) return exact;
        return DateTime.TryParse(value, CultureInfo.InvariantCulture, utc, out var loose) ? loose : null;
    }

    /// <summary>
    /// The cache time-out of a Cache-Control value: a "max-age=N" directive gives N seconds (0 or a non-number
    /// gives -1 s), "no-cache" or "no-store" gives -1 s, later directives override earlier ones, none of these
    /// gives -1 s. Null when there is no Cache-Control at all.
    /// </summary>
    public static TimeSpan? ParseCacheTimeout(string? cacheControl)
    {
        if (cacheControl is null) return null;
        TimeSpan? timeout = null;
        foreach (var directive in cacheControl.Split(','))
        {
            if (directive.Contains(MAX_AGE_KEY, StringComparison.OrdinalIgnoreCase))
            {
                var parts = directive.Split('=');
                if (parts.Length != 2) continue;
                int seconds = int.TryParse(parts[1].Trim().Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : 0;
                timeout = TimeSpan.FromSeconds(seconds == 0 ? -1 : seconds);
            }
            else if (directive.Contains("no-cache", StringComparison.OrdinalIgnoreCase) || directive.Contains("no-store", StringComparison.OrdinalIgnoreCase))
            {
                timeout = TimeSpan.FromSeconds(-1);
            }
        }
        return timeout ?? TimeSpan.FromSeconds(-1);
    }

    static bool HasMaxAge(string? cacheControl) =>
        cacheControl is not null && cacheControl.Contains(MAX_AGE_KEY, StringComparison.OrdinalIgnoreCase);

    static bool IsNoCache(string? cacheControl) =>
        cacheControl is not null && (cacheControl.Contains("no-cache", StringComparison.OrdinalIgnoreCase) || cacheControl.Contains("no-store", StringComparison.OrdinalIgnoreCase));

    static bool IsNoStore(string? cacheControl) =>
        cacheControl is not null && cacheControl.Split(',').Any(d => d.Trim().Equals("no-store", StringComparison.OrdinalIgnoreCase));

    // ---- Headers ----

    void CopyResponseHeaders(WebTransfer transfer)
    {
        _responseHeaders = NewHeaders();
        foreach (var (name, value) in transfer.ResponseHeaders) AddHeader(_responseHeaders, name, value);
    }

    /// <summary>The first value of a name wins, except Cache-Control, whose repeated lines are one list.</summary>
    static void AddHeader(Dictionary<string, string> headers, string name, string value)
    {
        if (!headers.TryGetValue(name, out var existing)) headers[name] = value;
        else if (name.Equals(CACHE_CONTROL_KEY, StringComparison.OrdinalIgnoreCase)) headers[name] = existing + ", " + value;
    }

    /// <summary>
    /// The header-info text: "{", then per header CR LF, TAB and "name":"value", (with " and \ escaped by a
    /// backslash), the last comma (or, with no headers, the "{") taken off, then CR LF and "}".
    /// </summary>
    public static string BuildHeaderInfo(IEnumerable<KeyValuePair<string, string>> headers)
    {
        var sb = new StringBuilder("{");
        foreach (var (name, value) in headers)
            sb.Append(NEW_LINE).Append(TAB).Append(QUOTE).Append(Escape(name)).Append(QUOTE).Append(':')
                .Append(QUOTE).Append(Escape(value)).Append(QUOTE).Append(',');
        sb.Length--;
        return sb.Append(NEW_LINE).Append('}').ToString();
    }

    /// <summary>
    /// Reads a header-info text back: the quoted strings, in order, are alternately a name and its value.
    /// A backslash before " or \ escapes it; files written before escaping (a plain \ elsewhere) read as before.
    /// </summary>
    public static List<KeyValuePair<string, string>> ParseHeaderInfo(string text)
    {
        var strings = new List<string>();
        StringBuilder? current = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (current is null)
            {
                if (c == QUOTE) current = new StringBuilder();
                continue;
            }
            if (c == '\\' && i + 1 < text.Length && text[i + 1] is QUOTE or '\\')
            {
                current.Append(text[++i]);
            }
            else if (c == QUOTE)
            {
                strings.Add(current.ToString());
                current = null;
            }
            else
            {
                current.Append(c);
            }
        }
        var pairs = new List<KeyValuePair<string, string>>();
        for (int i = 0; i + 1 < strings.Count; i += 2) pairs.Add(new(strings[i], strings[i + 1]));
        return pairs;
    }

    static string Escape(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    // ---- Writing the cache ----

    /// <summary>Writes the body and the header info of an accepted remote transfer, each through a temporary file and a rename.</summary>
    bool WriteCache()
    {
        if (IsNoStore(_responseHeaders.GetValueOrDefault(CACHE_CONTROL_KEY)))
        {
            _webRequest?.TakeBodyIntoMemory(); // the server asked us not to keep it
            return true;
        }
        if (doCacheDownload && _webRequest is { Handler: not WebTransferHandler.ASSET_BUNDLE } transfer)
        {
            Debug("Download complete. Writing download to file [" + localFilePath + "]");
            if (!EnsureDataFolder()) return false;
            try
            {
                if (transfer.BodyFile is not null) transfer.MoveBodyTo(localFilePath);
                else if (transfer.Data is { } bytes) SafeFile.WriteAll(localFilePath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Failed to write download [" + requestName + "] to file! Error [" + e.Message + "]");
                return false;
            }
        }
        if (doCacheHeaderInfo)
        {
            var kept = STORED_HEADERS
                .Where(_responseHeaders.ContainsKey)
                .Select(name => new KeyValuePair<string, string>(name, _responseHeaders[name]))
                .ToList();
            if (doCacheDownload && _webRequest is { Handler: not WebTransferHandler.ASSET_BUNDLE } body)
            {
                kept.Add(new(BODY_LENGTH_KEY, body.BodyLength.ToString(CultureInfo.InvariantCulture)));
                kept.Add(new(BODY_SHA256_KEY, body.BodySha256));
            }
            if (!WriteHeaderInfo(kept)) return false;
        }
        return true;
    }

    bool WriteHeaderInfo(IEnumerable<KeyValuePair<string, string>> kept)
    {
        string text = BuildHeaderInfo(kept);
        Debug("Header info save location [" + _persistantHeaderInfoFilePath + "]");
        if (!EnsureDataFolder()) return false;
        try
        {
            SafeFile.WriteAll(_persistantHeaderInfoFilePath, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to write header info to file! Error [" + e.Message + "]");
            return false;
        }
    }

    bool EnsureDataFolder()
    {
        if (Directory.Exists(_dataPath)) return true;
        Debug("Directory [" + _dataPath + "] did not exist, attempting to Create.");
        try
        {
            Directory.CreateDirectory(_dataPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Failed to Create directory, EXEPTION: " + e);
            return false;
        }
    }

    void DeleteCacheFiles()
    {
        foreach (var path in new[] { localFilePath, _persistantHeaderInfoFilePath })
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(LOG_TAG + "Could not delete [" + path + "]: " + e.Message);
            }
        }
    }

    // ---- Reading the header info of a local copy ----

    void StartLocalHeaderRead()
    {
        _hasCheckedForLocalHeaderInfo = true;
        _lastBytes = 0;
        _timeoutTimer = 0f;
        EnsureUpdateObject();
        string url = FileUrl(_downloadLocation == DownloadLocation.LOCAL_STREAMING ? _streamingHeaderInfoFilePath : _persistantHeaderInfoFilePath);
        Debug("Fetching local header info from [" + url + "]");
        if (_downloadLibrary != EDownloadLibrary.WEB_REQUEST) return;
        _localHeaderInfoDownload_WebRequest = new WebTransfer(url);
        _localHeaderInfoDownload_WebRequest.Send(LocalFolders);
    }

    void updateLocalHeaderDownload_WebRequest()
    {
        var read = _localHeaderInfoDownload_WebRequest!;
        if (read.IsDone && read.Error is not null)
        {
            Debug("local header file download failed. Error [" + read.Error + "]");
            OnLocalHeaderReadFailed();
        }
        else if (!read.IsDone && updateTimeout(read.BytesTransferred))
        {
            Debug("local header file download failed. Timed out.");
            OnLocalHeaderReadFailed();
        }
        else if (read.IsDone)
        {
            _localHeaderInfoDownload_WebRequest = null;
            string text = read.Text;
            if (text.Length == 0)
            {
                Debug("local header file download succeeded but was empty!");
                OnLocalHeaderReadFailed();
                return;
            }
            var pairs = ParseHeaderInfo(text);
            Debug("Local header file downloaded. [" + string.Join(", ", pairs.Select(p => p.Key + ": " + p.Value)) + "]");
            var fromFile = NewHeaders();
            foreach (var (name, value) in pairs) AddHeader(fromFile, name, value);
            foreach (var (name, value) in fromFile) _responseHeaders.TryAdd(name, value);
            DestroyUpdateObject();
            success();
        }
    }

    void OnLocalHeaderReadFailed()
    {
        DropTransfer(ref _localHeaderInfoDownload_WebRequest);
        DestroyUpdateObject();
        success();
    }
}
