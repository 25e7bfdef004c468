namespace KeltraEngine;

/// <summary>Reads "a=1&amp;b=2" style text: pairs between one separator, key and value split at the first of another.</summary>
public sealed class KeyValueTextReader(char pairSeparator, char keySeparator, string missingValue)
{
    /// <summary>The pairs in order; empty pieces are skipped, text after a second key separator is ignored.</summary>
    public IEnumerable<(string Key, string Value)> Read(string text)
    {
        foreach (var piece in text.Split(pairSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(keySeparator);
            yield return (parts[0], parts.Length > 1 ? parts[1] : missingValue);
        }
    }
}
