using System.Collections.ObjectModel;

namespace KeltraEngine;

public sealed partial class SimpleMathExpression
{
    public sealed class Operator
    {
        public readonly string _str;
        public readonly int _prec;
        public readonly bool _left;

        public Operator(string str, int prec, bool left)
        {
            _str = str;
            _prec = prec;
            _left = left;
        }
    }

    /// <summary>The precedence of an open bracket or call while it waits on the operator stack.</summary>
    public const int OPERATOR_PRECEDENCE_OPEN_BRACKET = 10;

    /// <summary>"~" is the prefix minus; "%" is the remainder, bound like "*" and "/".</summary>
    public static readonly ReadOnlyCollection<Operator> _sOperators = Array.AsReadOnly(new[]
    {
        new Operator("+", 1, true),
        new Operator("-", 1, true),
        new Operator("*", 2, true),
        new Operator("/", 2, true),
        new Operator("^", 3, false),
        new Operator("~", 4, false),
        new Operator("%", 2, true),
    });
}
