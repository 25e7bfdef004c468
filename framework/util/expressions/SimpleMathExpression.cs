using System.Runtime.InteropServices;
using static KeltraEngine.SimpleMathParser;

namespace KeltraEngine;

/// <summary>
/// A formula compiled once into postfix form (shunting-yard) and evaluated on a stack of 32-bit floats.
/// Names that are not built in go to a caller's <see cref="DNamedTokenHandler"/>. Compiling and
/// evaluating raise <see cref="MathExpressionException"/>; an evaluation allocates nothing.
/// Not safe for concurrent use.
/// </summary>
public sealed partial class SimpleMathExpression
{
    public const string LOG_TAG = "[SimpleMathExpression] ";

    readonly struct StackEntry(string str, int prec, bool left)
    {
        public readonly string _str = str;
        public readonly int _prec = prec;
        public readonly bool _left = left;
    }

    readonly string _expr;
    readonly EParseOptions _parseOptions;
    readonly List<RpnToken> _rpnTokens = new();
    string? _cachedOpStr;
    Operator? _cachedOp;

    ValueStack _valueStack = new(1);
    bool _isEvaluating;
    float _x;
    readonly float[] _xValue = new float[1];
    DNamedTokenHandler? _forXHandler;

    /// <summary>Compiles at once; raises "Failed to parse expression: " and the text when it cannot.</summary>
    public SimpleMathExpression(string? expr, EParseOptions parseOptions = EParseOptions.NONE)
    {
        _expr = expr ?? "";
        _parseOptions = parseOptions;
        CreateRpn();
    }

    public string _pExpression => _expr;
    public EParseOptions _pParseOptions => _parseOptions;
    public IReadOnlyList<RpnToken> _pRpnTokens => _rpnTokens;

    public static bool TryEvaluate(string? expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler, out float result) =>
        new SimpleMathExpression(expr, parseOptions).TryEvaluate(namedTokenHandler, out result);

    public static float Evaluate(string? expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler) =>
        new SimpleMathExpression(expr, parseOptions).Evaluate(namedTokenHandler);

    /// <summary>Compiles with <see cref="EParseOptions.ALGEBRA"/>, so 2x^2+3x works, and evaluates for x.</summary>
    public static float EvaluateForX(string? expr, float x) =>
        new SimpleMathExpression(expr, EParseOptions.ALGEBRA).EvaluateForX(x);

    /// <summary>False with result 0 when the formula does not leave exactly one value.</summary>
    public bool TryEvaluate(DNamedTokenHandler? namedTokenHandler, out float result) =>
        EvaluateRpn(namedTokenHandler, false, out result);

    public float Evaluate(DNamedTokenHandler? namedTokenHandler) => Evaluate(namedTokenHandler, false);

    float Evaluate(DNamedTokenHandler? namedTokenHandler, bool isForX)
    {
        if (!EvaluateRpn(namedTokenHandler, isForX, out float result))
            throw new MathExpressionException("Failed to evaluate expression: " + _expr);
        return result;
    }

    /// <summary>Evaluates with "x" and "X" standing for <paramref name="x"/>; any other name is an error.</summary>
    public float EvaluateForX(float x)
    {
        _x = x;
        return Evaluate(_forXHandler ??= PushX, isForX: true);
    }

    bool PushX(string name, IValueStack valueStack)
    {
        if (name != "x" && name != "X") throw new MathExpressionException("Unexpected variable: " + name);
        _xValue[0] = _x;
        valueStack.PushValues(_xValue);
        return true;
    }

    public Operator? FindOperator(string str)
    {
        if (str == _cachedOpStr) return _cachedOp;
        foreach (var op in _sOperators)
        {
            if (op._str != str) continue;
            _cachedOpStr = str;
            _cachedOp = op;
            return op;
        }
        return null;
    }

    public bool IsOperator(string str) => FindOperator(str) is not null;

    /// <summary>-1 for a text that is not an operator.</summary>
    public int GetOperatorPrecedence(string str) => FindOperator(str)?._prec ?? -1;

    public bool IsOperatorLeftAssociative(string str) => FindOperator(str)?._left ?? false;

    /// <summary>Compiles the text into <see cref="_pRpnTokens"/>.</summary>
    public void CreateRpn()
    {
        _rpnTokens.Clear();
        var stack = new Stack<StackEntry>();
        // The commas seen in each open bracket or call, innermost on top: a built-in function's argument
        // count is checked at its own closing bracket, so a surplus in one call can't feed another.
        var commas = new Stack<int>();
        bool isMalformed = false;

        void PopToOutput()
        {
            var entry = stack.Pop();
            _rpnTokens.Add(new RpnToken(entry._str, null));
        }

        void PopOperatorsToOpen()
        {
            while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET) PopToOutput();
        }

        void OnOperator(string str, int arity)
        {
            if (arity < 0)
            {
                // Prefix minus binds tighter than everything and waits for its operand.
                var negate = FindOperator("~")!;
                stack.Push(new StackEntry(negate._str, negate._prec, negate._left));
                return;
            }
            var op = FindOperator(str)!;
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (top._prec == OPERATOR_PRECEDENCE_OPEN_BRACKET) break;
                if (top._prec < op._prec || (top._prec == op._prec && !top._left)) break;
                PopToOutput();
            }
            stack.Push(new StackEntry(op._str, op._prec, op._left));
        }

        void OnOpen(string? name)
        {
            stack.Push(new StackEntry(name ?? "(", OPERATOR_PRECEDENCE_OPEN_BRACKET, false));
            commas.Push(0);
        }
        void OnSeparator()
        {
            PopOperatorsToOpen();
            // A comma only separates the arguments of a call; in a bracket or outside any, it is an error.
            if (stack.Count == 0 || stack.Peek()._str == "(") isMalformed = true;
            else commas.Push(commas.Pop() + 1);
        }
        void OnClose()
        {
            PopOperatorsToOpen();
            if (stack.Count == 0)
            {
                isMalformed = true;
                return;
            }
            var open = stack.Pop();
            int arguments = commas.Pop() + 1;
            if (open._str == "(") return;
            // A handler's own functions keep their own argument rules.
            if (BuiltInArity(open._str) is { } arity && arguments != arity) isMalformed = true;
            _rpnTokens.Add(new RpnToken(open._str, null));
        }
        void OnVariable(string name)
        {
            if (BuiltInArity(name) is not null) isMalformed = true; // a built-in function needs its "("
            _rpnTokens.Add(new RpnToken(name, null));
        }

        bool isParsed = ParseExpression(_expr,
            onNumber: (str, value) => _rpnTokens.Add(new RpnToken(str, value)),
            onOperator: OnOperator,
            onOpenParenthesis: OnOpen,
            onCloseParenthesis: OnClose,
            onVariable: OnVariable,
            onSeparator: OnSeparator,
            onEnd: _ =>
            {
                // An unclosed call appends its name, an unclosed bracket a stray "(".
                while (stack.Count > 0) PopToOutput();
            },
            _parseOptions);

        if (!isParsed || isMalformed) throw new MathExpressionException("Failed to parse expression: " + _expr);
        _valueStack = new ValueStack(_rpnTokens.Count);
    }

    static int? BuiltInArity(string name) => RpnToken.FunctionArity(name);

    /// <summary>Runs the compiled form; false with result 0 when a token lacks operands or the stack does not end with one value.</summary>
    public bool EvaluateRpn(DNamedTokenHandler? namedTokenHandler, out float result) =>
        EvaluateRpn(namedTokenHandler, false, out result);

    /// <summary><paramref name="isForX"/>: the handler is the one of <see cref="EvaluateForX(float)"/>, so x is pushed directly.</summary>
    bool EvaluateRpn(DNamedTokenHandler? namedTokenHandler, bool isForX, out float result)
    {
        // A handler that evaluates this same expression again gets a stack of its own.
        if (_isEvaluating) return Run(new ValueStack(_rpnTokens.Count), namedTokenHandler, isForX, out result);
        _isEvaluating = true;
        try
        {
            return Run(_valueStack, namedTokenHandler, isForX, out result);
        }
        finally
        {
            _isEvaluating = false;
        }
    }

    bool Run(ValueStack stack, DNamedTokenHandler? namedTokenHandler, bool isForX, out float result)
    {
        result = 0f;
        var tokens = CollectionsMarshal.AsSpan(_rpnTokens);
        float[] s = stack._values;
        int n = 0;
        for (int i = 0; i < tokens.Length; i++)
        {
            ref readonly var token = ref tokens[i];
            var opCode = token._opCode;
            if (opCode == EOpCode.Number)
            {
                s[n++] = token._number;
                continue;
            }
            if (opCode == EOpCode.Named)
            {
                // What the x handler would push, without the call.
                if (token._isX && isForX)
                {
                    s[n++] = _x;
                    continue;
                }
                stack._count = n;
                if (namedTokenHandler is null || !namedTokenHandler(token._str, stack))
                    throw new MathExpressionException("Unhandled token: " + token._str);
                // The handler may have pushed any number of values; every later token pushes at most one.
                stack.EnsureCapacity(stack._count + tokens.Length - i);
                s = stack._values;
                n = stack._count;
                continue;
            }
            if (opCode <= EOpCode.Max)
            {
                if (n < 2) return false;
                float a = s[n - 2], b = s[n - 1];
                s[n - 2] = opCode switch
                {
                    EOpCode.Add => a + b,
                    EOpCode.Subtract => a - b,
                    EOpCode.Multiply => a * b,
                    EOpCode.Divide => a / b,
                    EOpCode.Remainder => a % b,
                    EOpCode.Power => MathF.Pow(a, b),
                    EOpCode.Atan2 => MathF.Atan2(a, b),
                    EOpCode.Min => MathF.Min(a, b),
                    _ => MathF.Max(a, b),
                };
                n--;
                continue;
            }
            if (n < 1) return false;
            float v = s[n - 1];
            s[n - 1] = opCode switch
            {
                EOpCode.Negate => -v,
                EOpCode.Abs => MathF.Abs(v),
                EOpCode.Sign => v >= 0f ? 1f : -1f,
                EOpCode.Sqrt => MathF.Sqrt(v),
                EOpCode.Int => MathF.Truncate(v),
                EOpCode.Sin => MathF.Sin(v),
                EOpCode.Cos => MathF.Cos(v),
                EOpCode.Tan => MathF.Tan(v),
                EOpCode.Asin => MathF.Asin(v),
                EOpCode.Acos => MathF.Acos(v),
                _ => MathF.Atan(v),
            };
        }
        if (n != 1) return false;
        result = s[0];
        return true;
    }
}
