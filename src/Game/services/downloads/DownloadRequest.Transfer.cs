/*
 * Carries one request from the choice of a place to its end, as a state machine polled once per
 * frame. download() picks the place and StartTransfer sends a background transfer; the driver
 * object then calls Update, which polls until RetryOrFail, fail or success takes over. Falling
 * back works by re-entry: success and fail change flags and call download() again, so a flag set
 * in one method decides the branch taken in another. The body and the local header file have
 * separate request fields but share one driver and one stall watch, so the watch is reset whenever
 * either transfer starts.
 */
using System.Globalization;
using Pravok.Engine;
using Pravok.Engine.Net;

public partial class DownloadRequest
{
    public void Send() => download();

    /// <summary>Starts, or restarts, the request from the first place that applies.</summary>
    public void download()
    {
        // The first pass only runs the hook. onPreProcessComplete sets the flag and calls
        // download() again, and that second call does the work below, so this one must return.
        if (!_hasPreprocessed)
        {
            preProcessRequest();
            return;
        }
        // The file paths depend on whether a given file is read. If that answer has changed since
        // the URL was parsed, the paths must be made again before hasLocalFile tests them.
        if (_readsGivenFile != ReadsGivenFile()) parseURL();
        Log("Starting download...");
        // Falling back to another place comes through here too, so each place starts with its full
        // number of retries.
        numAttempts = 0;
        if (doLocalDownload && hasLocalFile)
        {
            Log("Downloading local file.");
            startLocalDownload();
        }
        else if (hasTriedStreamingAssets || !doLocalDownload || _readsGivenFile)
        {
            // Reached when no local place is left to try: the streaming copy was tried, local
            // copies are switched off, or the given file does not exist.
            if (!doRemoteDownload)
            {
                if (_downloadLocation == DownloadLocation.REMOTE) _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
                if (doDebug || doVerboseDebug)
                    Log("File locations [" + localFilePath + "] and [" + streamingFilePath + "] were checked for existing asset and none were found.");
                Log("Unable to download local file.");
                fail();
                return;
            }
            Log(doLocalDownload
                ? "No local copy of asset [" + fileName + "] exists. Starting download from [" + _requestURL + "]"
                : "Forcing new download from [" + _requestURL + "]");
            startRemoteDownload();
        }
        else
        {
            Log("Downloading local file from streaming assets");
            // The streaming copy is not looked for first. If it is missing, the transfer ends in
            // an error, and once the retries are used up fail() moves on to the next place.
            startLocalDownload();
        }
    }

    public void ClearDownload()
    {
        destroyUpdateObject();
        hasTriedStreamingAssets = false;
        ClearRestartFlags();
    }

    /// <summary>For a success handler that rejects the content: retried while attempts remain, else a failure.</summary>
    public void FailedExternalVarification()
    {
        Log("Download has failed external verification.");
        RetryOrFail();
    }

    public void onPreProcessComplete()
    {
        _hasPreprocessed = true;
        download();
    }

    public void onPostProcessComplete() => success();

    /// <summary>
    /// An override may finish later, but must end by calling onPreProcessComplete(), or the request
    /// never gets past its first step.
    /// </summary>
    protected virtual void preProcessRequest() => onPreProcessComplete();

    /// <summary>
    /// An override must end by calling onPostProcessComplete(); until then the status stays
    /// DOWNLOADING. The hook runs before the freshness test in success(), so it can be given a
    /// local copy that then proves stale.
    /// </summary>
    protected virtual void postProcessResponse() => success();

    /// <summary>The per-frame step, called by the driver object.</summary>
    public void Update()
    {
        if (doVerboseDebug)
            Log("Updating [" + _downloadLocation + "] download using [" + _downloadLibraryUsed + "]. Current status [" + _currentStatus + "]");
        if (_localHeaderInfoDownload_MotraWebRequest is not null) UpdateLocalHeaderInfoDownload();
        // Tested after the header step, because that step can finish the request through success()
        // and change the status.
        if (_currentStatus != DownloadStatus.DOWNLOADING) return;
        // Once the body is accepted it must not be processed again in the frames spent on its
        // header file or on a slow hook.
        if (!_hasBeenAccepted) UpdateMotraWebRequestDownload();
        _onUpdateDownload?.Invoke(this);
    }

    private void startLocalDownload()
    {
        _currentStatus = DownloadStatus.DOWNLOADING;
        ResetStallWatch();
        // Decided anew at each start, so a retry reads the persistent copy if one exists by then.
        bool persistent = hasLocalFile;
        _downloadLocation = persistent ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.LOCAL_STREAMING;
        ensureUpdateObject();
        // Streaming assets are a plain folder on the desktop, read like any other file.
        string url = ToFileUrl(persistent ? localFilePath : streamingFilePath);
        Log("Downloading from Local file path [" + url + "]");
        _downloadLibraryUsed = _downloadLibrary;
        StartTransfer(WebRequest.Get(url));
    }

    private void startRemoteDownload()
    {
        ResetStallWatch();
        _currentStatus = DownloadStatus.DOWNLOADING;
        _downloadLocation = DownloadLocation.REMOTE;
        ensureUpdateObject();
        _downloadLibraryUsed = _downloadLibrary;
        WebRequest request;
        // Form fields win over raw post data, which is sent as JSON; with neither, the request is
        // a GET. A null field value is sent as empty text.
        if (formData.Count > 0)
        {
            var fields = new List<KeyValuePair<string, string>>(formData.Count);
            foreach (var entry in formData) fields.Add(new(entry.key, entry.value ?? ""));
            request = WebRequest.PostForm(_requestURL, fields);
        }
        else if (!string.IsNullOrEmpty(_postData))
        {
            request = WebRequest.PostText(_requestURL, _postData, "application/json");
        }
        else
        {
            request = WebRequest.Get(_requestURL);
        }
        foreach (var (name, value) in formHeaders) request.SetRequestHeader(name, value);
        if (StartTransfer(request)) Log("Request sent [" + _requestURL + "]");
    }

    /// <summary>
    /// Returns true only when the request was really sent; the other libraries leave the request
    /// without a transfer.
    /// </summary>
    private bool StartTransfer(WebRequest request)
    {
        // Whatever this replaces must not go on using the connection or the cache file.
        _motraWebRequest?.Abort();
        _motraWebRequest = null;
        switch (_downloadLibraryUsed)
        {
            case EDownloadLibrary.ALT_WEB:
                Pravok.Engine.Log.Error("[DownloadRequest] Download library '" + EDownloadLibrary.ALT_WEB + "' is not supported");
                return false;
            case EDownloadLibrary.MOTRA:
                return false;
        }
        request.DownloadHandler = MakeDownloadHandler();
        // The stall watch is the only time limit, as a long download that keeps moving must be allowed to finish.
        request.TimeoutSeconds = float.PositiveInfinity;
        _motraWebRequest = request;
        // The result of Send is not awaited. The per-frame step reads the outcome from IsDone and
        // Error instead.
        _ = request.Send();
        return true;
    }

    /// <summary>
    /// The first match wins. A bundle is handled directly only when nothing is to be cached,
    /// because caching needs the raw bytes. With caching on it falls through to the plain buffer,
    /// and the bundle is loaded from those bytes once they have arrived.
    /// </summary>
    private DownloadHandler MakeDownloadHandler() => _assetTypeExpected switch
    {
        EDownloadAssetType.ASSET_BUNDLE when !doCacheDownload => new DownloadHandlerSceneBundle(),
        EDownloadAssetType.TEXTURE => new DownloadHandlerTexture(),
        _ => new DownloadHandlerBuffer(),
    };

    /// <summary>
    /// Retries and the header file transfer reuse a driver that still exists, so that Update is not
    /// called twice per frame; only its name is refreshed.
    /// </summary>
    private void ensureUpdateObject()
    {
        string name = "Download [" + fileName + "]";
        if (_updateObject != null)
        {
            _updateObject.Name = name;
            return;
        }
        _updateObject = new SceneObject(name);
        var forwarder = _updateObject.AddComponent<UpdateForwarder>();
        forwarder.OnUpdateFunction = Update;
    }

    private void destroyUpdateObject()
    {
        if (_updateObject is null) return;
        // The object goes at the end of the frame; it must not step this request again meanwhile.
        var forwarder = _updateObject.GetComponent<UpdateForwarder>();
        if (forwarder is not null) forwarder.OnUpdateFunction = null;
        EngineObject.Destroy(_updateObject);
        _updateObject = null;
    }

    /// <summary>
    /// Also clears the time-out text, since _pErrorString judges by the same timer.
    /// </summary>
    private void ResetStallWatch()
    {
        _lastBytes = 0;
        _timeoutTimer = 0f;
    }

    /// <summary>True once the progress has not moved for longer than the time-out.</summary>
    private bool updateTimeout(float progress)
    {
        // These are not bytes but steps of 1/100000 of the whole: 0.25 gives 25000. In a file of
        // 1,000,000,000 bytes, less than about 10,000 new bytes may count as no movement.
        int bytes = (int)Math.Floor(progress * 100000.0);
        if (bytes == _lastBytes)
        {
            _timeoutTimer += Time.UnscaledDeltaTime;
            if (doVerboseDebug)
                Log("Updating timeout [" + _timeoutTimer.ToString("F1", CultureInfo.InvariantCulture) + "/" + _requestTimeout.ToString(CultureInfo.InvariantCulture) + "]");
        }
        else
        {
            _timeoutTimer = 0f;
            if (doVerboseDebug) Log("Updating progress [" + (progress * 100f).ToString(CultureInfo.InvariantCulture) + "%]");
        }
        _lastBytes = bytes;
        // The limit itself still passes. With 2.5 seconds and frames of 0.5, the fifth still frame
        // reaches 2.5 and goes on, and the sixth reaches 3.0 and times out.
        return _requestTimeout >= 0f && _timeoutTimer > _requestTimeout;
    }

    private void UpdateMotraWebRequestDownload()
    {
        if (_downloadLibraryUsed != EDownloadLibrary.MOTRA_WEBREQUEST) return;
        var request = _motraWebRequest;
        if (request is null)
        {
            _currentStatus = DownloadStatus.FAILED;
            Log("Download became null.");
            fail();
            return;
        }

        bool timedOut = updateTimeout(request.Progress);
        string? error = request.IsDone ? request.Error : null;
        if (!timedOut && !request.IsDone) return;
        if (timedOut || error is not null)
        {
            Log(timedOut
                ? "Timed out after [" + _requestTimeout.ToString(CultureInfo.InvariantCulture) + "] seconds."
                : "Error [" + error + "]");
            RetryOrFail();
            return;
        }
        // The body may have arrived while its handler is still working on it. The stall watch
        // above runs in each of these frames too, so a handler that never finishes ends in a
        // time-out.
        if (request.DownloadHandler is { IsDone: false }) return;

        // Set before the checks below, so it is also true for a body that is then rejected.
        _hasBeenDownloaded = true;
        Log("Download complete. Response code [" + request.ResponseCode + "]");
        TakeResponseHeaders(request);
        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE)
            _assetBundle = request.DownloadHandler is DownloadHandlerSceneBundle bundles ? bundles.Bundle : SceneBundle.LoadFromBytes(request.Data);

        // These checks must come before cacheDownload, or a partial or broken body would be stored
        // and later served as a good copy.
        string? rejection = null;
        if (request.ResponseCode == 206) rejection = "Download had response code 206 ( partial content )";
        else if (doFail8x8Textures && request.DownloadHandler is DownloadHandlerTexture { Texture: { Width: 8, Height: 8 } })
            rejection = "Download had 8x8 pixel texture. Assuming failed/corrupt download.";
        else if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE && _assetBundle is null)
            rejection = "Download was not a valid scene bundle.";
        if (rejection is not null)
        {
            Log(rejection);
            RetryOrFail();
            return;
        }

        // A bundle handled directly exists only when caching is off, so its body skips
        // cacheDownload. If storing the body fails, the header file is not attempted.
        bool streamedBundle = request.DownloadHandler is DownloadHandlerSceneBundle;
        if ((!streamedBundle && !cacheDownload(request.Data)) || !cacheHeaderInfo())
        {
            // A failed store is not retried. fail() leaves the ERROR status in place, so callers
            // can tell it from a failed transfer.
            _hasEncounteredFatalError = true;
            _currentStatus = DownloadStatus.ERROR;
            fail();
            return;
        }
        // Set before the hook, because the default hook runs success() at once, and that may
        // restart the request and clear this flag again.
        _hasBeenAccepted = true;
        postProcessResponse();
    }

    private void RetryOrFail()
    {
        // The limit counts retries, not transfers: with maxAttempts at 3, a place gets one first
        // transfer and up to three more.
        if (numAttempts < maxAttempts)
        {
            retry();
            return;
        }
        _currentStatus = DownloadStatus.FAILED;
        fail();
    }

    private void retry()
    {
        Log("Retrying download...");
        // Restarts the transfer directly rather than through download(), which would set this
        // count back to zero so that retries never ran out.
        numAttempts++;
        if (_downloadLocation == DownloadLocation.REMOTE) startRemoteDownload();
        else startLocalDownload();
    }

    private void TakeResponseHeaders(WebRequest request)
    {
        // Built anew for each body, so headers of an earlier transfer do not mix with these.
        _responseHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        _responseHeaderOrder = new List<string>();
        foreach (var (name, value) in request.ResponseHeaderList) AddResponseHeader(name, value);
    }

    private void AddResponseHeader(string name, string value)
    {
        // The first value of a name wins, ignoring case. Values from the local header file are
        // added later, so they only fill in names the transfer did not supply.
        if (!_responseHeaders.TryAdd(name, value)) return;
        _responseHeaderOrder.Add(name);
    }

    public void success()
    {
        // For a local copy this method can run twice. The first pass fetches the header file, and
        // the second, now marked as checked, goes on to the freshness test that needs those
        // headers.
        if (doLocalHeaderInfo && !_hasCheckedForLocalHeaderInfo && _downloadLocation != DownloadLocation.REMOTE)
        {
            fetchLocalHeaderInfo();
            return;
        }
        parseDownloadTime();
        if (_downloadLocation == DownloadLocation.LOCAL_STREAMING && doUseCacheTimeout && !_pIsCacheInDate)
        {
            Log("Streaming assets copy was out of date. Checking persistant location");
            destroyUpdateObject();
            ClearRestartFlags();
            // Keeps download() from choosing the same stale streaming copy again.
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        if (_downloadLocation != DownloadLocation.REMOTE && doUseCacheTimeout && !_pIsCacheInDate)
        {
            Log("Locally cached copy was out of date. Downloading remotely");
            destroyUpdateObject();
            hasTriedStreamingAssets = false;
            ClearRestartFlags();
            // The stale file is still on disk, so with local copies left on, download() would pick
            // it again without end. If remote downloads are off, this restart ends in fail().
            doLocalDownload = false;
            doLocalHeaderInfo = false;
            download();
            return;
        }
        _currentStatus = DownloadStatus.SUCCEEDED;
        // The driver goes before the callback runs, so a handler that starts the request again
        // keeps the new driver it gets.
        destroyUpdateObject();
        _onSuccessCallBack?.Invoke(this);
    }

    public void fail()
    {
        // A failed streaming copy is not the end: it is marked as tried and the next place is
        // used. The pre-process hook is not run again, as its flag stays set.
        if (_downloadLocation == DownloadLocation.LOCAL_STREAMING && !hasTriedStreamingAssets)
        {
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        Log("Request failed [" + _pErrorString + "]");
        // A waiting caller must see the end, also where no transfer was made (no local copy and no server).
        if (_currentStatus != DownloadStatus.ERROR) _currentStatus = DownloadStatus.FAILED;
        // The request is aborted but not cleared, so failure handlers can still read it through
        // the properties.
        _motraWebRequest?.Abort();
        destroyUpdateObject();
        _onFailCallback?.Invoke(this);
    }

    /// <summary>
    /// Makes the next download() run the pre-process hook again. hasTriedStreamingAssets is left to
    /// the callers, which need different values for it.
    /// </summary>
    private void ClearRestartFlags()
    {
        _hasPreprocessed = false;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _hasBeenDownloaded = false;
        _hasEncounteredFatalError = false;
        _hasBeenAccepted = false;
    }

    private void fetchLocalHeaderInfo()
    {
        // Set before the outcome is known, so a missing, empty or stalled header file is not asked
        // for again when success() resumes.
        _hasCheckedForLocalHeaderInfo = true;
        ResetStallWatch();
        ensureUpdateObject();
        string url = ToFileUrl(_downloadLocation == DownloadLocation.LOCAL_STREAMING ? _streamingHeaderInfoFilePath : _persistantHeaderInfoFilePath);
        Log("Fetching local header info from [" + url + "]");
        var request = WebRequest.Get(url);
        request.DownloadHandler = new DownloadHandlerBuffer();
        request.TimeoutSeconds = float.PositiveInfinity;
        _localHeaderInfoDownload_MotraWebRequest = request;
        _ = request.Send();
    }

    private void UpdateLocalHeaderInfoDownload()
    {
        var request = _localHeaderInfoDownload_MotraWebRequest!;
        if (request.IsDone && request.Error is not null)
        {
            Log("local header file download failed. Error [" + request.Error + "]");
            LocalHeaderInfoFailed();
        }
        else if (!request.IsDone)
        {
            // No retries here: one stall beyond the time-out gives up on the header file.
            if (!updateTimeout(request.Progress)) return;
            Log("local header file download failed. Timed out.");
            LocalHeaderInfoFailed();
        }
        else
        {
            LocalHeaderInfoSucceeded(request.Text);
        }
    }

    /// <summary>
    /// A missing header file does not fail the request. success() carries on with whatever headers
    /// and file time there are.
    /// </summary>
    private void LocalHeaderInfoFailed()
    {
        _localHeaderInfoDownload_MotraWebRequest?.Abort();
        _localHeaderInfoDownload_MotraWebRequest = null;
        // Must come before success(), which may restart the request with a driver of its own that
        // would otherwise be destroyed here.
        destroyUpdateObject();
        success();
    }

    private void LocalHeaderInfoSucceeded(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log("local header file download succeeded but was empty!");
            LocalHeaderInfoFailed();
            return;
        }
        if (doDebug || doVerboseDebug)
            Log("Local header file downloaded. [" + text.Replace(NEW_LINE, "", StringComparison.Ordinal).Replace(TAB.ToString(), "", StringComparison.Ordinal)
                .Replace("{", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal) + "]");
        var strings = ReadQuotedStrings(text);
        // The strings are read as name, value, name, value. With three strings, the first two make
        // one header and the last, having no value, is dropped.
        for (int i = 0; i + 1 < strings.Count; i += 2) AddResponseHeader(strings[i], strings[i + 1]);
        // Cleared before success(), so that Update does not handle the same header file again.
        _localHeaderInfoDownload_MotraWebRequest = null;
        destroyUpdateObject();
        success();
    }
}
