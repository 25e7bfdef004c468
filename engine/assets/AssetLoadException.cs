namespace Forecourt.Engine;

/// <summary>A data-asset file that exists but cannot be read into its type. The message names the file, the member and the line.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string filePath, string? member, long? line, string problem, Exception? inner = null)
        : base(Describe(filePath, member, line, problem), inner)
    {
        FilePath = filePath;
        Member = member;
        Line = line;
        Problem = problem;
    }

    public string FilePath { get; }

    /// <summary>The member path within the file, such as <c>_pumpUpgradeCosts[1]._costs[0]</c>; null when the fault is not inside one.</summary>
    public string? Member { get; }

    /// <summary>One-based line number, when known.</summary>
    public long? Line { get; }

    public string Problem { get; }

    static string Describe(string filePath, string? member, long? line, string problem)
    {
        var where = line is null ? $"'{filePath}'" : $"'{filePath}' line {line}";
        if (!string.IsNullOrEmpty(member)) where += $", member '{member}'";
        return $"Asset {where}: {problem}";
    }
}
