namespace KeltraEngine;

public sealed partial class SimpleMathExpression
{
    internal enum EOpCode : byte
    {
        Number,
        Named,
        Add, Subtract, Multiply, Divide, Remainder, Power, Atan2, Min, Max,
        Negate, Abs, Sign, Sqrt, Int, Sin, Cos, Tan, Asin, Acos, Atan,
    }

    /// <summary>One token of the compiled (postfix) form: a number with its value, or an operator or name.</summary>
    public readonly struct RpnToken
    {
        static readonly Dictionary<string, EOpCode> _sBuiltIns = new(StringComparer.Ordinal)
        {
            ["+"] = EOpCode.Add, ["-"] = EOpCode.Subtract, ["*"] = EOpCode.Multiply, ["/"] = EOpCode.Divide,
            ["%"] = EOpCode.Remainder, ["^"] = EOpCode.Power, ["atan2"] = EOpCode.Atan2,
            ["min"] = EOpCode.Min, ["max"] = EOpCode.Max, ["~"] = EOpCode.Negate, ["abs"] = EOpCode.Abs,
            ["sign"] = EOpCode.Sign, ["sqrt"] = EOpCode.Sqrt, ["int"] = EOpCode.Int,
            ["sin"] = EOpCode.Sin, ["cos"] = EOpCode.Cos, ["tan"] = EOpCode.Tan,
            ["asin"] = EOpCode.Asin, ["acos"] = EOpCode.Acos, ["atan"] = EOpCode.Atan,
        };

        public readonly string _str;
        public readonly float? _value;

        // Resolved once here so that evaluation switches on a byte instead of comparing text.
        internal readonly EOpCode _opCode;
        internal readonly float _number;
        internal readonly bool _isX;

        public RpnToken(string str, float? value)
        {
            _str = str;
            _value = value;
            _number = value.GetValueOrDefault();
            _opCode = value.HasValue ? EOpCode.Number
                : _sBuiltIns.TryGetValue(str, out var opCode) ? opCode
                : EOpCode.Named;
            _isX = _opCode == EOpCode.Named && str is "x" or "X";
        }

        public override string ToString() => _str;

        /// <summary>The argument count of a built-in function; null for an operator or any other name.</summary>
        internal static int? FunctionArity(string name) =>
            !_sBuiltIns.TryGetValue(name, out var op) || !char.IsLetter(name[0]) ? null
            : op is EOpCode.Atan2 or EOpCode.Min or EOpCode.Max ? 2 : 1;
    }
}
