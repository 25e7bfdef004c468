using Forecourt.Engine;

namespace KeltraEngine;

// The per-frame drive: polling the transfer, stalls, retries and the end of a send.
public partial class DownloadRequest
{
    void EnsureUpdateObject()
    {
        string name = "Download [" + fileName + "]";
        if (EngineObject.Alive(_updateObject))
        {
            _updateObject!.Name = name;
            return;
        }
        _updateObject = new SceneObject(name);
        _updateObject.AddComponent<UpdateForwarder>().OnUpdateFunction = Update;
    }

    void DestroyUpdateObject()
    {
        if (_updateObject is not null) EngineObject.Destroy(_updateObject);
        _updateObject = null;
    }

    /// <summary>Called every frame by the update object while a transfer or a header read runs.</summary>
    public void Update()
    {
        if (doVerboseDebug)
            Verbose("Updating [" + _downloadLocation + "] download using [" + _downloadLibrary + "]. Current status [" + _currentStatus + "]");
        if (_downloadLibrary == EDownloadLibrary.WEB_REQUEST && _localHeaderInfoDownload_WebRequest is not null) updateLocalHeaderDownload_WebRequest();
        if (_currentStatus != DownloadStatus.DOWNLOADING) return;
        _sendElapsed += Time.UnscaledDeltaTime;
        // Only the network is held to it: a local read is quick, and a stale copy served past it must still be read.
        if (_requestDeadline >= 0f && _sendElapsed > _requestDeadline && _downloadLocation == DownloadLocation.REMOTE && !(_webRequest?.IsDone ?? false))
        {
            PassDeadline();
            return;
        }
        UpdateWebRequestDownload();
        _pOnUpdateDownload?.Invoke();
    }

    /// <summary>The whole send took too long, however steadily its bytes came: no more tries.</summary>
    void PassDeadline()
    {
        _hasPassedDeadline = true;
        _webRequest?.Abort();
        Debug("Passed the deadline of [" + _requestDeadline + "] seconds.");
        _currentStatus = DownloadStatus.FAILED;
        fail();
    }

    void UpdateWebRequestDownload()
    {
        if (_downloadLibraryUsed != EDownloadLibrary.WEB_REQUEST) return;
        var transfer = _webRequest;
        if (transfer is null)
        {
            if (_currentStatus == DownloadStatus.DOWNLOADING)
            {
                _currentStatus = DownloadStatus.FAILED;
                Debug("Download became null.");
                fail();
            }
            else
            {
                _currentStatus = DownloadStatus.NOT_DOWNLOADING;
            }
            return;
        }

        // Done is tested before the stall, so a transfer that finished during a long frame is not taken for stalled.
        string message;
        if (transfer.IsDone)
        {
            if (transfer.ResponseCode == 304 && _downloadLocation == DownloadLocation.REMOTE && _staleCopyHeaders is not null)
            {
                OnNotModified(transfer);
                return;
            }
            if (transfer.Error is null)
            {
                OnTransferDone(transfer);
                return;
            }
            if (transfer.IsContentError && _downloadLocation == DownloadLocation.LOCAL_PERSISTANT && IsOwnCacheCopy)
            {
                DiscardCorruptCopy(transfer.Error);
                return;
            }
            message = "Error [" + transfer.Error + "]";
        }
        else
        {
            if (!updateTimeout(transfer.BytesTransferred)) return;
            transfer.Abort();
            message = "Timed out after [" + _requestTimeout + "] seconds.";
        }
        RetryPath(message, transfer);
    }

    /// <summary>
    /// The server confirmed the stale copy: its body stays as it is, its header file takes the new response's
    /// headers (the body's length and hash stay), and the copy is read as a success.
    /// </summary>
    void OnNotModified(WebTransfer transfer)
    {
        Debug("Not modified: the cached copy is current.");
        _hasBeenDownloaded = true;
        var headers = new Dictionary<string, string>(_staleCopyHeaders!, StringComparer.OrdinalIgnoreCase);
        var fresh = NewHeaders();
        foreach (var (name, value) in transfer.ResponseHeaders) AddHeader(fresh, name, value);
        foreach (var name in STORED_HEADERS)
            if (fresh.TryGetValue(name, out var value)) headers[name] = value;
        // Confirmed now, whatever Date the answer carried.
        if (!fresh.ContainsKey(DATE_KEY)) headers[DATE_KEY] = DateTime.UtcNow.ToString("r", System.Globalization.CultureInfo.InvariantCulture);
        if (doCacheHeaderInfo)
        {
            var kept = STORED_HEADERS.Append(BODY_LENGTH_KEY).Append(BODY_SHA256_KEY)
                .Where(headers.ContainsKey)
                .Select(name => new KeyValuePair<string, string>(name, headers[name]));
            WriteHeaderInfo(kept);
        }
        _isRevalidated = true;
        _hasCheckedForLocalHeaderInfo = true;
        LoadStaleCopy(headers);
    }

    /// <summary>Reads the cached copy again with the headers it is to be judged by.</summary>
    void LoadStaleCopy(Dictionary<string, string> headers)
    {
        _staleCopyHeaders = null;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _reloadHeaders = headers;
        LocalLoad();
    }

    void OnTransferDone(WebTransfer transfer)
    {
        int code = transfer.ResponseCode;
        _hasBeenDownloaded = true;
        Debug("Download complete. Response code [" + code + "]");
        CopyResponseHeaders(transfer);
        if (_reloadHeaders is { } stored)
        {
            foreach (var (name, value) in stored) _responseHeaders.TryAdd(name, value);
            _reloadHeaders = null;
        }
        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE)
            _assetBundleFromWebRequest = transfer.Bundle ?? ReadBundle(transfer);

        if (code == 206)
        {
            RetryPath("Download had response code 206 ( partial content )", transfer);
            return;
        }
        if (transfer.Handler == WebTransferHandler.TEXTURE && doFail8x8Textures && transfer.Texture is { Width: 8, Height: 8 })
        {
            RetryPath("Download had 8x8 pixel texture. Assuming failed/corrupt download.", transfer);
            return;
        }
        _currentStatus = DownloadStatus.SUCCEEDED;
        postProcessResponse();
    }

    /// <summary>A bundle whose bytes were kept for the cache is read from them here; a damaged one is logged and gives null.</summary>
    SceneBundle? ReadBundle(WebTransfer transfer)
    {
        if (transfer.Data is not { } bytes) return null;
        var bundle = SceneBundle.Read(bytes, Path.GetFileName(localFilePath), out var error);
        if (bundle is null) Log.Error(LOG_TAG + error);
        return bundle;
    }

    /// <summary>
    /// Stall check: a reading (bytes sent plus received) equal to the last one adds the frame's unscaled time to
    /// the timer, any change resets it. True when the timer has passed a non-negative <see cref="_requestTimeout"/>.
    /// </summary>
    bool updateTimeout(long reading)
    {
        if (reading == _lastBytes)
        {
            _timeoutTimer += Time.UnscaledDeltaTime;
            if (doVerboseDebug) Verbose("Updating timeout [" + MathF.Floor(_timeoutTimer * 10f) * 0.1f + "/" + _requestTimeout + "]");
        }
        else
        {
            _timeoutTimer = 0f;
            if (doVerboseDebug) Verbose("Updating progress [" + _pDecimalProgress * 100f + "%]");
        }
        _lastBytes = reading;
        return _requestTimeout >= 0f && _timeoutTimer > _requestTimeout;
    }

    void RetryPath(string message, WebTransfer transfer)
    {
        Debug(message);
        // A POST has side effects: once any of it went out (or an answer came back) it is never sent again.
        // A local file that does not read as what was expected will not read better a second time.
        bool isRemote = _downloadLocation == DownloadLocation.REMOTE;
        bool mayRetry = transfer.IsRetryable && !(isRemote && transfer.IsPost && transfer.HasSentAnything) && !(!isRemote && transfer.IsContentError);
        if (mayRetry && numAttempts < maxAttempts)
        {
            retry();
            return;
        }
        _currentStatus = DownloadStatus.FAILED;
        fail();
    }

    void retry()
    {
        Debug("Retrying download...");
        numAttempts++;
        if (_downloadLocation == DownloadLocation.REMOTE) RemoteDownload();
        else LocalLoad();
    }

    void fail()
    {
        if (!hasTriedStreamingAssets && _downloadLocation == DownloadLocation.LOCAL_STREAMING)
        {
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        if (doServeStaleOnError && _staleCopyHeaders is not null && _currentStatus != DownloadStatus.ERROR && File.Exists(localFilePath))
        {
            Log.Warning(LOG_TAG + "Every try for [" + (requestName.Length > 0 ? requestName : fileName) + "] failed (" + _pErrorString + "); serving the stale cached copy.");
            _isStale = true;
            _hasPassedDeadline = false;
            LoadStaleCopy(_staleCopyHeaders);
            return;
        }
        // Whatever path led here, a send that ends in failure says so: a waiting caller tests the status.
        if (_currentStatus != DownloadStatus.ERROR) _currentStatus = DownloadStatus.FAILED;
        Debug("Request failed [" + _pErrorString + "]");
        DestroyUpdateObject();
        _isSending = false;
        onFailCallback?.Invoke(this);
        _onResult?.Invoke();
    }

    /// <summary>For a caller that examined the content and rejected it: the copy it came with is not kept, and the download is retried.</summary>
    public void FailedExternalVarification()
    {
        Debug("Download has failed external verification.");
        if (_hasWrittenCache) DeleteCacheFiles();
        if (numAttempts < maxAttempts)
        {
            retry();
            return;
        }
        _currentStatus = DownloadStatus.FAILED;
        fail();
    }

    /// <summary>A cached copy that does not read is deleted and fetched anew (or the send fails when it may not download).</summary>
    void DiscardCorruptCopy(string error)
    {
        Log.Warning(LOG_TAG + "The cached copy of [" + (requestName.Length > 0 ? requestName : fileName) + "] was damaged (" + error + "); it was deleted.");
        DeleteCacheFiles();
        if (!doRemoteDownload)
        {
            _currentStatus = DownloadStatus.FAILED;
            fail();
            return;
        }
        FallBackToRemote();
    }

    void FallBackToRemote()
    {
        DestroyUpdateObject();
        hasTriedStreamingAssets = false;
        ClearSendMarks();
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        download();
    }
}
