using System.Globalization;

/// <summary>What is wrong with a data asset: the member (as a path such as <c>_payUpgradeCosts[1]._costs</c>) and the problem.</summary>
public sealed record DataFault(string Member, string Problem)
{
    public static DataFault? Missing(string member, object? value) => value is null ? new DataFault(member, "is missing") : null;

    /// <summary>The first entry of a table that breaks a rule, with the rule's text.</summary>
    public static DataFault? FirstEntry<T>(string member, T[] table, Func<T, bool> isFault, string rule)
    {
        for (int i = 0; i < table.Length; i++)
            if (isFault(table[i]))
                return new DataFault($"{member}[{i}]", string.Format(CultureInfo.InvariantCulture, "{0} (it is {1})", rule, table[i]));
        return null;
    }
}
