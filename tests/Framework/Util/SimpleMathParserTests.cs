/*
 * Checks how a formula is cut into tokens, before anything is compiled or evaluated. The parser
 * reports what it finds through callbacks, and the Tokens helper writes them down in call order,
 * so that a case can be compared as one line of text. The number and name scanners are also called
 * directly, from the start of a string.
 */
using KeltraEngine;
using static KeltraEngine.SimpleMathParser;

namespace Forecourt.Framework.Tests.Util;

public sealed class SimpleMathParserTests
{
    static (bool ok, string tokens) Tokens(string expr, EParseOptions options)
    {
        var tokens = new List<string>();
        // A negative arity marks a prefix operator, and a null name marks a plain bracket rather
        // than a function call. The last callback gets the position where scanning stopped, and it
        // is called after a failure too: "1.2.3" ends at 3, on the second point.
        bool ok = ParseExpression(expr,
            (text, value) => tokens.Add($"num {text}={value}"),
            (text, arity) => tokens.Add($"op {text}{(arity < 0 ? " prefix" : "")}"),
            name => tokens.Add("open " + (name ?? "(")),
            () => tokens.Add("close"),
            name => tokens.Add("var " + name),
            () => tokens.Add("sep"),
            end => tokens.Add("end " + end),
            options);
        return (ok, string.Join(" | ", tokens));
    }

    /// <summary>
    /// A minus joins the digits after it where an operand is expected, so "3--2" is 3, minus, -2,
    /// but after an operand it is an operator, as in "3-2". Implied products are reported as an
    /// ordinary "*".
    /// </summary>
    [Theory]
    [InlineData("-2^2", true, EParseOptions.NONE, "num -2=-2 | op ^ | num 2=2 | end 4")]
    [InlineData("-x", true, EParseOptions.NONE, "op - prefix | var x | end 2")]
    [InlineData("3-2", true, EParseOptions.NONE, "num 3=3 | op - | num 2=2 | end 3")]
    [InlineData("3--2", true, EParseOptions.NONE, "num 3=3 | op - | num -2=-2 | end 4")]
    [InlineData("max(a_1,.5)", true, EParseOptions.NONE, "open max | var a_1 | sep | num .5=0.5 | close | end 11")]
    [InlineData("_v%1.25", true, EParseOptions.NONE, "var _v | op % | num 1.25=1.25 | end 7")]
    [InlineData("2x", true, EParseOptions.ALGEBRA, "num 2=2 | op * | var x | end 2")]
    [InlineData("xy", true, EParseOptions.ALGEBRA, "var x | op * | var y | end 2")]
    [InlineData("x(y)", true, EParseOptions.ALGEBRA, "var x | op * | open ( | var y | close | end 4")]
    [InlineData("sin(x)", true, EParseOptions.ALGEBRA, "open sin | var x | close | end 6")]
    [InlineData("f(x)", true, EParseOptions.SINGLE_LETTER_VARIABLES, "open f | var x | close | end 4")]
    [InlineData("(1)(2)", true, EParseOptions.IMPLICIT_MULTIPLICATION, "open ( | num 1=1 | close | op * | open ( | num 2=2 | close | end 6")]
    [InlineData("ab(1)", true, EParseOptions.IMPLICIT_MULTIPLICATION, "open ab | num 1=1 | close | end 5")]
    [InlineData("1.2.3", false, EParseOptions.NONE, "num 1.2=1.2 | end 3")]
    [InlineData("2 $", false, EParseOptions.NONE, "num 2=2 | end 1")]
    [InlineData("", true, EParseOptions.NONE, "end 0")]
    public void Reports_each_token(string expr, bool expectedOk, EParseOptions options, string expected)
    {
        var (ok, tokens) = Tokens(expr, options);

        Assert.Equal(expected, tokens);
        Assert.Equal(expectedOk, ok);
    }

    /// <summary>
    /// The length counts the characters taken and is 0 on failure. In "12.5.1" the second point
    /// ends the number after four characters, and a closing point, as in "7.", is included.
    /// </summary>
    [Theory]
    [InlineData("-", false, 0)]
    [InlineData(".", false, 0)]
    [InlineData("-.", false, 0)]
    [InlineData("-.5x", true, 3)]
    [InlineData("12.5.1", true, 4)]
    [InlineData("7.", true, 2)]
    public void IsNumber_needs_a_digit_and_takes_one_point(string str, bool expected, int expectedLength)
    {
        Assert.Equal(expected, IsNumber(str, 0, out int length, out _));
        Assert.Equal(expectedLength, length);
    }

    /// <summary>
    /// In single-letter mode "xyz+" yields just "x", but a bracket right after the letters makes
    /// them a function name, so "xyz(" is kept whole. A leading underscore is refused in that mode.
    /// </summary>
    [Theory]
    [InlineData("_a", EParseOptions.SINGLE_LETTER_VARIABLES, false, "")]
    [InlineData("_a", EParseOptions.NONE, true, "_a")]
    [InlineData("xyz+", EParseOptions.SINGLE_LETTER_VARIABLES, true, "x")]
    [InlineData("xyz(", EParseOptions.SINGLE_LETTER_VARIABLES, true, "xyz")]
    [InlineData("Speed2", EParseOptions.NONE, true, "Speed2")]
    [InlineData("2a", EParseOptions.NONE, false, "")]
    [InlineData("é", EParseOptions.NONE, false, "")]
    public void IsName_takes_letters_digits_and_underscores(string str, EParseOptions options, bool expected, string expectedName)
    {
        Assert.Equal(expected, IsName(str, 0, out _, out string name, out _, options));
        Assert.Equal(expectedName, name);
    }
}
