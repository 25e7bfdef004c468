using Forecourt.Engine;

// The designer fields are set from the asset file.
#pragma warning disable CS0649

/// <summary>The remarks customers make. Loaded by the name "CommentData".</summary>
public sealed class CommentData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[CommentData] ";

    string[]? _comments;

    public IReadOnlyList<string>? _pComments => _comments;

    /// <summary>One remark chosen uniformly by the engine's random source; null when there are none.</summary>
    public string? GetRandomComment() => _comments is { Length: > 0 } comments ? comments[Rng.Range(0, comments.Length)] : null;

    public DataFault? FindFault() => DataFault.Missing(nameof(_comments), _comments);
}
