namespace KeltraEngine;

/// <summary>
/// URLs as they may appear in logs, which are saved to files: without user name and password, with query
/// values masked (their names stay, for diagnosis) and without the fragment.
/// </summary>
public static class LogUrl
{
    public const string MASK = "***";

    public static string Of(string? url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        int hash = url.IndexOf('#');
        if (hash >= 0) url = url[..hash];

        int schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd >= 0)
        {
            int authorityStart = schemeEnd + 3;
            int authorityEnd = url.IndexOfAny(['/', '?'], authorityStart);
            if (authorityEnd < 0) authorityEnd = url.Length;
            int at = url.LastIndexOf('@', authorityEnd - 1, authorityEnd - authorityStart);
            if (at >= 0) url = url[..authorityStart] + url[(at + 1)..];
        }

        int question = url.IndexOf('?');
        if (question < 0) return url;
        var pairs = url[(question + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            int equals = pairs[i].IndexOf('=');
            if (equals >= 0 && equals < pairs[i].Length - 1) pairs[i] = pairs[i][..(equals + 1)] + MASK;
        }
        return url[..(question + 1)] + string.Join('&', pairs);
    }
}
