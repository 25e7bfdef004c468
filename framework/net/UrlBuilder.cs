using System.Text;

namespace KeltraEngine;

/// <summary>
/// Builds a URL part by part (scheme, authority, path, query) and refuses a part in the wrong order with an
/// error, appending nothing. Only <see cref="AppendQuery"/> with escaping on escapes anything.
/// </summary>
public sealed class UrlBuilder
{
    public const string LOG_TAG = "[UrlBuilder] ";

    public enum EPart
    {
        NULL = 0,
        SCHEME = 1,
        AUTH = 2,
        PATH = 3,
        QUERY = 4,
    }

    readonly StringBuilder _sb = new();
    EPart _lastPart = EPart.NULL;

    public UrlBuilder() { }

    public UrlBuilder(string url) => SetUrl(url);

    public EPart _pLastPart => _lastPart;

    public UrlBuilder Reset()
    {
        _sb.Clear();
        _lastPart = EPart.NULL;
        return this;
    }

    /// <summary>Starts again from a whole URL; the part it ends with decides what may follow. A misplaced slash leaves the builder unchanged.</summary>
    public UrlBuilder SetUrl(string url)
    {
        var lastPart = GetLastPart(url);
        Reset();
        _sb.Append(url);
        _lastPart = lastPart;
        return this;
    }

    public UrlBuilder AppendScheme(string scheme)
    {
        Expect(EPart.NULL);
        _sb.Append(scheme).Append(':');
        _lastPart = EPart.SCHEME;
        return this;
    }

    public UrlBuilder AppendAuthority(string host, string? user, int port)
    {
        Expect(EPart.SCHEME);
        _sb.Append("//");
        if (!string.IsNullOrEmpty(user)) _sb.Append(user).Append('@');
        _sb.Append(host);
        if (port >= 0) _sb.Append(':').Append(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _lastPart = EPart.AUTH;
        return this;
    }

    public UrlBuilder AppendPath(string path)
    {
        Expect(EPart.SCHEME, EPart.AUTH, EPart.PATH);
        if (!path.StartsWith('/')) _sb.Append('/');
        _sb.Append(path);
        _lastPart = EPart.PATH;
        return this;
    }

    public UrlBuilder AppendQuery(string key, string value, bool doUrlEncode)
    {
        Expect(EPart.PATH, EPart.QUERY);
        _sb.Append(_lastPart == EPart.PATH ? '?' : '&');
        _sb.Append(doUrlEncode ? UrlEncode(key) : key).Append('=').Append(doUrlEncode ? UrlEncode(value) : value);
        _lastPart = EPart.QUERY;
        return this;
    }

    void Expect(params EPart[] allowed)
    {
        if (Array.IndexOf(allowed, _lastPart) < 0) throw new InvalidOperationException("Invalid call. _lastPart = " + _lastPart);
    }

    /// <summary>The part a URL ends with: a query when it has "?", else judged by its last "/".</summary>
    public static EPart GetLastPart(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.Contains('?')) return EPart.QUERY;
        int slash = url.LastIndexOf('/');
        if (slash < 0) return url.Contains(':') ? EPart.SCHEME : EPart.NULL;
        if (slash >= 2) return url[slash - 1] == '/' ? EPart.AUTH : EPart.PATH;
        throw new ArgumentException("Invalid slash placement: " + slash, nameof(url));
    }

    public static string UrlEncode(string str) => Uri.EscapeDataString(str ?? "");

    public override string ToString() => _sb.ToString();
}
