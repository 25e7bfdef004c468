using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>How a transfer reads what it received.</summary>
public enum WebTransferHandler
{
    /// <summary>The raw bytes (and their text).</summary>
    BUFFER = 0,
    /// <summary>The bytes decoded as an image.</summary>
    TEXTURE = 1,
    /// <summary>The bytes read and checked as a scene bundle.</summary>
    ASSET_BUNDLE = 2,
}

/// <summary>
/// One transfer: an HTTP(S) GET or POST through the one shared <see cref="HttpClient"/>, or a read of a local
/// file. It runs on a worker task; the main thread polls <see cref="IsDone"/>, <see cref="BytesTransferred"/>
/// and the results once per frame, and only reads the results once <see cref="IsDone"/> is set.
/// </summary>
/// <remarks>
/// Only http and https go to the network, with the platform's certificate checks; .NET never follows a
/// redirect from https to http. Cookies are neither sent nor kept. Local reads are allowed only inside the
/// folders the caller names. A response outside 2xx is an error ("HTTP 404 Not Found"); its body is kept
/// for the caller but never counts as content. A body past <see cref="MaxBytes"/> (counted as it is read, after
/// decompression) ends the transfer with an error; with a <see cref="BodyFile"/> the body goes to that file
/// instead of memory, and the file is deleted unless the transfer succeeded and it was moved away.
/// </remarks>
public sealed class WebTransfer : IDisposable
{
    const int CHUNK = 16 * 1024;

    static readonly Lazy<HttpClient> _sharedClient = new(CreateClient);

    /// <summary>The process's one client: its connection pool is meant to be shared for the whole run.</summary>
    public static HttpClient SharedClient => _sharedClient.Value;

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Stalls are judged by the download itself (no progress for a while), not by a total time.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    readonly CancellationTokenSource _cancel = new();
    readonly byte[]? _body;
    readonly string? _contentType;
    string[] _allowedFolders = [];

    long _bytesSent, _bytesReceived, _contentLength = -1;
    volatile bool _isDone;
    bool _started, _disposed;

    // Written by the worker before _isDone, read by the main thread after it.
    string? _error;
    bool _isContentError, _isRetryable = true;
    int _responseCode;
    List<KeyValuePair<string, string>> _responseHeaders = new();
    byte[]? _data;
    long _bodyLength;
    string _bodySha256 = "";
    string? _bodyFile;
    Texture2D? _texture;
    SceneBundle? _bundle;

    public WebTransfer(string url, string method = "GET", byte[]? body = null, string? contentType = null)
    {
        Url = url ?? "";
        Method = method;
        _body = body;
        _contentType = contentType;
    }

    public string Url { get; }
    public string Method { get; }
    public bool IsPost => Method == "POST";

    /// <summary>Request headers, set before <see cref="Send"/>.</summary>
    public Dictionary<string, string> RequestHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);

    public WebTransferHandler Handler { get; set; } = WebTransferHandler.BUFFER;

    /// <summary>Most bytes the body may have; negative for no limit. Set before <see cref="Send"/>.</summary>
    public long MaxBytes { get; set; } = -1;

    /// <summary>When set before <see cref="Send"/>, the body is written to this file rather than kept in memory.</summary>
    public string? BodyFile
    {
        get => _bodyFile;
        set
        {
            if (_started) throw new InvalidOperationException("The body file is chosen before the transfer is sent.");
            _bodyFile = value;
        }
    }

    /// <summary>The body's length in bytes, once done.</summary>
    public long BodyLength => _isDone ? _bodyLength : 0;

    /// <summary>The body's SHA-256 in lower-case hex, once done.</summary>
    public string BodySha256 => _isDone ? _bodySha256 : "";

    public bool IsDone => _isDone;
    public bool IsLocalFile => Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    /// <summary>The failure, or null. Set for network and file errors, responses outside 2xx and content that could not be read.</summary>
    public string? Error => _isDone ? _error : null;

    /// <summary>The bytes arrived but are not what was expected (an image or bundle that does not read).</summary>
    public bool IsContentError => _isDone && _isContentError;

    /// <summary>False for failures that a retry cannot mend: a refused URL or folder.</summary>
    public bool IsRetryable => !_isDone || _isRetryable;

    public int ResponseCode => _isDone ? _responseCode : 0;

    /// <summary>Response headers in the order received; a header sent on several lines comes as one, its values joined by ", ".</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders => _isDone ? _responseHeaders : [];

    /// <summary>The body; one written to a <see cref="BodyFile"/> is read from it on first use.</summary>
    public byte[]? Data
    {
        get
        {
            return _isDone ? LoadBody() : null;
        }
    }

    byte[]? LoadBody()
    {
        if (_data is null && _bodyFile is not null && _error is null && File.Exists(_bodyFile)) _data = File.ReadAllBytes(_bodyFile);
        return _data;
    }

    public string Text => Data is { } data ? Encoding.UTF8.GetString(data) : "";

    /// <summary>Moves a finished body file to <paramref name="path"/> (replacing what is there); it is then kept.</summary>
    public void MoveBodyTo(string path)
    {
        if (!_isDone || _bodyFile is null) throw new InvalidOperationException("Only a finished transfer's body file can be moved.");
        File.Move(_bodyFile, path, overwrite: true);
        _bodyFile = path;
        _keepBodyFile = true;
    }

    bool _keepBodyFile;

    /// <summary>Takes a finished body file into memory and deletes it (a body that may not be kept on disk).</summary>
    public void TakeBodyIntoMemory()
    {
        if (!_isDone || _bodyFile is null) return;
        LoadBody();
        DeleteBodyFile();
        _bodyFile = null;
    }
    public Texture2D? Texture => _isDone ? _texture : null;
    public SceneBundle? Bundle => _isDone ? _bundle : null;

    /// <summary>Bytes sent plus bytes received so far: the reading a stall check compares from frame to frame.</summary>
    public long BytesTransferred => Interlocked.Read(ref _bytesSent) + Interlocked.Read(ref _bytesReceived);

    /// <summary>True once any of the request body has gone out or any answer has come back.</summary>
    public bool HasSentAnything => Interlocked.Read(ref _bytesSent) > 0 || Volatile.Read(ref _responseCode) != 0;

    /// <summary>Received share, 0 to 1; 0 while the length is unknown, 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_isDone) return 1f;
            long length = Interlocked.Read(ref _contentLength);
            if (length <= 0) return 0f;
            return Math.Clamp((float)((double)Interlocked.Read(ref _bytesReceived) / length), 0f, 1f);
        }
    }

    /// <summary>Starts the transfer. Local files are read only inside <paramref name="allowedFolders"/> (the data folders when none are given).</summary>
    public WebTransfer Send(params string[] allowedFolders)
    {
        if (_started) throw new InvalidOperationException("A transfer is sent once.");
        _started = true;
        _allowedFolders = allowedFolders.Length > 0 ? allowedFolders : [DataPaths.PersistentDataPath, DataPaths.ReadOnlyDataPath];
        var token = _cancel.Token;
        _ = Task.Run(() => RunAsync(token));
        return this;
    }

    /// <summary>Stops a transfer in flight (its connection is dropped) and lets its results go.</summary>
    public void Abort()
    {
        if (_disposed) return;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        _disposed = true;
        // A worker still running deletes its file itself when it sees the abort.
        if (_isDone) DeleteBodyFile();
    }

    void DeleteBodyFile()
    {
        if (_bodyFile is null || _keepBodyFile) return;
        try
        {
            File.Delete(_bodyFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[WebTransfer] Could not delete [" + _bodyFile + "]: " + e.Message);
        }
    }

    async Task RunAsync(CancellationToken token)
    {
        try
        {
            if (IsLocalFile) await ReadFileAsync(token).ConfigureAwait(false);
            else await DownloadAsync(token).ConfigureAwait(false);
            if (_error is null && Handler != WebTransferHandler.BUFFER && LoadBody() is not null && (_responseCode is >= 200 and < 300)) ReadContent();
        }
        catch (OperationCanceledException)
        {
            _error = "The transfer was aborted.";
            _isRetryable = false;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            _error = e.Message;
        }
        catch (Exception e)
        {
            // A worker must never die silently: the main thread waits for _isDone.
            _error = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            if (_error is not null) DeleteBodyFile();
            _isDone = true;
            if (_disposed) DeleteBodyFile();
        }
    }

    async Task DownloadAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Refuse("Only http and https URLs can be downloaded.");
            return;
        }
        using var request = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (_body is not null)
        {
            request.Content = new CountingContent(_body, this);
            if (!string.IsNullOrEmpty(_contentType)) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType);
        }
        foreach (var (name, value) in RequestHeaders)
            if (!request.Headers.TryAddWithoutValidation(name, value)) request.Content?.Headers.TryAddWithoutValidation(name, value);

        using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        _responseHeaders = CollectHeaders(response);
        Interlocked.Exchange(ref _contentLength, response.Content.Headers.ContentLength ?? -1);
        Volatile.Write(ref _responseCode, (int)response.StatusCode);

        // A length announced past the limit is refused before any of the body is read.
        if (MaxBytes >= 0 && response.Content.Headers.ContentLength > MaxBytes)
        {
            Refuse("The response is larger than the limit of " + MaxBytes + " bytes.");
            return;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        _data = await ReadAllAsync(stream, token).ConfigureAwait(false);
        if (_error is null && !response.IsSuccessStatusCode) _error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
    }

    async Task ReadFileAsync(CancellationToken token)
    {
        string path;
        try
        {
            path = Path.GetFullPath(new Uri(Url).LocalPath);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or NotSupportedException)
        {
            Refuse("Not a local file URL.");
            return;
        }
        if (!_allowedFolders.Any(folder => IsInside(path, folder)))
        {
            Refuse("Local files are read only from the data folders.");
            return;
        }
        if (!File.Exists(path))
        {
            _error = "File not found.";
            return;
        }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, CHUNK, useAsync: true);
        Interlocked.Exchange(ref _contentLength, stream.Length);
        _data = await ReadAllAsync(stream, token).ConfigureAwait(false);
        Volatile.Write(ref _responseCode, 200);
    }

    /// <summary>Reads the body into memory, or into the body file, hashing it on the way; null past the byte limit.</summary>
    async Task<byte[]?> ReadAllAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[CHUNK];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        await using Stream sink = _bodyFile is null
            ? new MemoryStream()
            : new FileStream(_bodyFile, FileMode.Create, FileAccess.Write, FileShare.None, CHUNK, useAsync: true);
        long total = 0;
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (MaxBytes >= 0 && total > MaxBytes)
            {
                Refuse("The response is larger than the limit of " + MaxBytes + " bytes.");
                return null;
            }
            hash.AppendData(buffer, 0, read);
            await sink.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            Interlocked.Add(ref _bytesReceived, read);
        }
        _bodyLength = total;
        _bodySha256 = Convert.ToHexStringLower(hash.GetHashAndReset());
        return sink is MemoryStream memory ? memory.ToArray() : null;
    }

    void ReadContent()
    {
        string? problem = null;
        switch (Handler)
        {
            case WebTransferHandler.TEXTURE:
                _texture = Texture2D.Decode(LoadBody()!, out problem, SourceName);
                break;
            case WebTransferHandler.ASSET_BUNDLE:
                _bundle = SceneBundle.Read(LoadBody()!, SourceName, out problem);
                break;
        }
        if (problem is null) return;
        _error = problem;
        _isContentError = true;
    }

    /// <summary>The last part of the URL's path, which names what was fetched in messages.</summary>
    string SourceName => Uri.TryCreate(Url, UriKind.Absolute, out var uri) ? Path.GetFileName(uri.LocalPath) : Path.GetFileName(Url);

    void Refuse(string reason)
    {
        _error = reason;
        _isRetryable = false;
    }

    internal static bool IsInside(string path, string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    static List<KeyValuePair<string, string>> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var (name, values) in response.Headers.NonValidated) headers.Add(new(name, Join(values)));
        foreach (var (name, values) in response.Content.Headers.NonValidated) headers.Add(new(name, Join(values)));
        return headers;
    }

    static string Join(HeaderStringValues values) => values.Count == 1 ? values.ToString() : string.Join(", ", values);

    /// <summary>A request body that counts what has gone out, so a POST is never sent twice once any of it has.</summary>
    sealed class CountingContent(byte[] body, WebTransfer owner) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            await SerializeToStreamAsync(stream, context, CancellationToken.None).ConfigureAwait(false);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            for (int at = 0; at < body.Length; at += CHUNK)
            {
                int count = Math.Min(CHUNK, body.Length - at);
                await stream.WriteAsync(body.AsMemory(at, count), cancellationToken).ConfigureAwait(false);
                Interlocked.Add(ref owner._bytesSent, count);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }

    public override string ToString() => $"{Method} {LogUrl.Of(Url)}";
}
