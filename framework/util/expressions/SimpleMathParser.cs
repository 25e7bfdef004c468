using System.Globalization;
using System.Text.RegularExpressions;

namespace KeltraEngine;

/// <summary>
/// Splits an infix expression into numbers, operators, brackets, names and separators, reporting each
/// through a callback. It alternates between expecting an operand and expecting an operator, which is
/// what tells a prefix minus from subtraction.
/// </summary>
public static class SimpleMathParser
{
    public const string LOG_TAG = "[SimpleMathParser] ";

    [Flags]
    public enum EParseOptions
    {
        NONE = 0,

        /// <summary>Juxtaposition multiplies: 2x, x(y) and (a)(b) are products.</summary>
        IMPLICIT_MULTIPLICATION = 1,

        /// <summary>Every variable is one letter, so xy is two variables.</summary>
        SINGLE_LETTER_VARIABLES = 2,

        ALGEBRA = IMPLICIT_MULTIPLICATION | SINGLE_LETTER_VARIABLES,
        PROGRAM = NONE,
    }

    const string INFIX_OPERATORS = "%*+-/^";

    static readonly Regex _sWhitespace = new(@"\s+", RegexOptions.CultureInvariant);

    /// <summary>
    /// Tokenises <paramref name="expr"/>. Returns false, after reporting the index where it stopped
    /// through <paramref name="onEnd"/>, when the text is not a well-formed sequence of tokens.
    /// </summary>
    public static bool ParseExpression(string? expr,
        Action<string, float>? onNumber,
        Action<string, int>? onOperator,
        Action<string?>? onOpenParenthesis,
        Action? onCloseParenthesis,
        Action<string>? onVariable,
        Action? onSeparator,
        Action<int>? onEnd,
        EParseOptions parseOptions = EParseOptions.NONE)
    {
        expr ??= "";
        if (expr.Contains(' ')) expr = _sWhitespace.Replace(expr, "");

        bool implicitMultiplication = (parseOptions & EParseOptions.IMPLICIT_MULTIPLICATION) != 0;
        bool expectingOperand = true;
        int i = 0;
        while (i < expr.Length)
        {
            if (expectingOperand)
            {
                if (IsNumber(expr, i, out int numberLength, out float value))
                {
                    onNumber?.Invoke(expr.Substring(i, numberLength), value);
                    i += numberLength;
                    expectingOperand = false;
                }
                else if (IsName(expr, i, out int nameLength, out string name, out bool isFunction, parseOptions))
                {
                    if (isFunction)
                    {
                        onOpenParenthesis?.Invoke(name);
                        i += nameLength + 1;
                    }
                    else
                    {
                        onVariable?.Invoke(name);
                        i += nameLength;
                        expectingOperand = false;
                    }
                }
                else if (expr[i] == '(')
                {
                    onOpenParenthesis?.Invoke(null);
                    i++;
                }
                else if (IsOperator(expr, i, false, out int operatorLength, out int arity))
                {
                    onOperator?.Invoke(expr.Substring(i, operatorLength), arity);
                    i += operatorLength;
                }
                else break;
            }
            else
            {
                if (IsOperator(expr, i, true, out int operatorLength, out int arity))
                {
                    onOperator?.Invoke(expr.Substring(i, operatorLength), arity);
                    i += operatorLength;
                    expectingOperand = true;
                }
                else if (expr[i] == ')')
                {
                    onCloseParenthesis?.Invoke();
                    i++;
                }
                else if (expr[i] == ',')
                {
                    onSeparator?.Invoke();
                    i++;
                    expectingOperand = true;
                }
                else if (implicitMultiplication && StartsOperand(expr, i, parseOptions))
                {
                    // Nothing is consumed: the operand is read on the next turn.
                    onOperator?.Invoke("*", 0);
                    expectingOperand = true;
                }
                else break;
            }
        }

        onEnd?.Invoke(i);
        return i == expr.Length;
    }

    /// <summary>An optional "-", then digits with at most one "."; at least one digit.</summary>
    public static bool IsNumber(string str, int start, out int length, out float value)
    {
        length = 0;
        value = 0f;
        int i = start;
        if (i < str.Length && str[i] == '-') i++;
        bool hasDigit = false, hasPoint = false;
        for (; i < str.Length; i++)
        {
            char c = str[i];
            if (IsDigit(c)) hasDigit = true;
            else if (c == '.' && !hasPoint) hasPoint = true;
            else break;
        }
        if (!hasDigit) return false;

        length = i - start;
        return float.TryParse(str.AsSpan(start, length), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Expecting an operand, only the prefix "-" (arity -1) is an operator; expecting an infix or postfix
    /// operator, one of "%*+-/^" (arity 0).
    /// </summary>
    public static bool IsOperator(string str, int start, bool isExpectingInfixOrPostfix, out int length, out int arity)
    {
        length = 0;
        arity = 0;
        if (start < 0 || start >= str.Length) return false;
        char c = str[start];
        if (isExpectingInfixOrPostfix)
        {
            if (INFIX_OPERATORS.IndexOf(c) < 0) return false;
        }
        else
        {
            if (c != '-') return false;
            arity = -1;
        }
        length = 1;
        return true;
    }

    /// <summary>
    /// A letter (or "_" unless single-letter variables are on) followed by letters, digits and "_"; a
    /// function call when "(" follows.
    /// </summary>
    public static bool IsName(string str, int start, out int length, out string name, out bool isFunction,
        EParseOptions options = EParseOptions.NONE)
    {
        length = 0;
        name = "";
        isFunction = false;
        if (start < 0 || start >= str.Length) return false;

        bool singleLetter = (options & EParseOptions.SINGLE_LETTER_VARIABLES) != 0;
        char first = str[start];
        if (!IsLetter(first) && (singleLetter || first != '_')) return false;

        int end = start + 1;
        while (end < str.Length && (IsLetter(str[end]) || IsDigit(str[end]) || str[end] == '_')) end++;
        length = end - start;
        isFunction = end < str.Length && str[end] == '(';

        if (singleLetter)
        {
            // x(y) is x times y under algebra, and a long name that is not a call is a row of one-letter names.
            if (isFunction && length == 1 && (options & EParseOptions.IMPLICIT_MULTIPLICATION) != 0)
                isFunction = false;
            else if (!isFunction)
                length = 1;
        }

        name = str.Substring(start, length);
        return true;
    }

    static bool StartsOperand(string str, int start, EParseOptions options) =>
        IsNumber(str, start, out _, out _) || IsName(str, start, out _, out _, out _, options) || str[start] == '(';

    static bool IsDigit(char c) => c is >= '0' and <= '9';
    static bool IsLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
}
