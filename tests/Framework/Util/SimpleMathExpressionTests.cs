/*
 * Exercises formulas given as text, from compiling them into postfix tokens to evaluating those
 * tokens on a stack of floats. Numbers, operators and built-in functions are worked out by the
 * expression, while other names go to a handler passed in with the evaluation. The handler takes
 * its arguments from the value stack, pushes its results and returns true, or returns false to
 * leave the name unresolved. The tests cover results, exact error messages, the compiled token
 * list, and the stack and operator lookups that evaluation rests on.
 */
using KeltraEngine;
using static KeltraEngine.SimpleMathParser;

namespace Forecourt.Framework.Tests.Util;

public sealed class SimpleMathExpressionTests
{
    const EParseOptions NONE = EParseOptions.NONE;
    const EParseOptions ALGEBRA = EParseOptions.ALGEBRA;

    /// <summary>x = 3, y = 5, speed = 2; nothing else.</summary>
    static bool Variables(string name, SimpleMathExpression.IValueStack stack)
    {
        // Null marks an unknown name. The match is on the whole name and its case, so without
        // algebra "xy" is one unknown name, not x times y.
        float? value = name switch { "x" => 3f, "y" => 5f, "speed" => 2f, _ => null };
        // Returning false before any push is what turns a name such as "foo" into "Unhandled
        // token: foo".
        if (value is null) return false;
        stack.PushValues([value.Value]);
        return true;
    }

    /// <summary>
    /// Minus before an operand binds tighter than "^": -2 is read as one number and squared to 4,
    /// and -x^2 is (-3)^2 = 9. "^" groups to the right, so 2^3^2 is 2^9 = 512, while 8-3-2 groups
    /// to the left and gives 3. "int" cuts towards zero, and "sign" gives 1 for zero. With ALGEBRA,
    /// neighbours multiply, so 2x^2+3x is 18 + 9 = 27.
    /// </summary>
    [Theory]
    [InlineData("2^3^2", NONE, 512f)]
    [InlineData("8-3-2", NONE, 3f)]
    [InlineData("8/2/2", NONE, 2f)]
    [InlineData("2+3*4", NONE, 14f)]
    [InlineData("(2+3)*4", NONE, 20f)]
    [InlineData("-2^2", NONE, 4f)]
    [InlineData("-x^2", NONE, 9f)]
    [InlineData("2^-x", NONE, 0.125f)]
    [InlineData("2*-x", NONE, -6f)]
    [InlineData("--3", NONE, 3f)]
    [InlineData("1.5*2", NONE, 3f)]
    [InlineData("speed*x", NONE, 6f)]
    [InlineData("3 +4", NONE, 7f)]
    [InlineData("3+4", NONE, 7f)]
    [InlineData(" 3\t+\n4 ", NONE, 7f)]
    [InlineData("max(2,5)", NONE, 5f)]
    [InlineData("min(2,5)", NONE, 2f)]
    [InlineData("max(1+1, 2*3)", NONE, 6f)]
    [InlineData("atan2(1,1)", NONE, 0.7853982f)]
    [InlineData("atan2(1,-1)", NONE, 2.3561945f)]
    [InlineData("abs(-3)", NONE, 3f)]
    [InlineData("sign(0)", NONE, 1f)]
    [InlineData("sign(-0.5)", NONE, -1f)]
    [InlineData("sqrt(16)", NONE, 4f)]
    [InlineData("int(-2.7)", NONE, -2f)]
    [InlineData("int(2.7)", NONE, 2f)]
    [InlineData("cos(0)+tan(0)", NONE, 1f)]
    [InlineData("asin(1)", NONE, 1.5707964f)]
    [InlineData("acos(1)", NONE, 0f)]
    [InlineData("atan(1)", NONE, 0.7853982f)]
    [InlineData("sin(2", NONE, 0.9092974f)] // an unclosed call still calls
    [InlineData("7%3", NONE, 1f)]
    [InlineData("-7%3", NONE, -1f)]
    [InlineData("2*7%4", NONE, 2f)] // same rank as "*", left to right
    [InlineData("7%4*2", NONE, 6f)]
    [InlineData("1+7%4", NONE, 4f)]
    [InlineData("2^3%3", NONE, 2f)]
    [InlineData("2x", ALGEBRA, 6f)]
    [InlineData("xy", ALGEBRA, 15f)]
    [InlineData("2xy", ALGEBRA, 30f)]
    [InlineData("x(y)", ALGEBRA, 15f)]
    [InlineData("(x)(y)", ALGEBRA, 15f)]
    [InlineData("2(3)", ALGEBRA, 6f)]
    [InlineData("x2", ALGEBRA, 6f)]
    [InlineData("sin(x)", ALGEBRA, 0.14112f)]
    [InlineData("2x^2+3x", ALGEBRA, 27f)]
    [InlineData("x-2", ALGEBRA, 1f)]
    [InlineData("x y", ALGEBRA, 15f)]
    public void Evaluates(string expr, EParseOptions options, float expected)
    {
        var expression = new SimpleMathExpression(expr, options);

        // One compiled instance serves both calls, so a value left behind by TryEvaluate would
        // show up in Evaluate below.
        Assert.True(expression.TryEvaluate(Variables, out float result));
        // Compared to five decimals, because rows such as sin(2) hold rounded results.
        Assert.Equal(expected, result, 5);
        Assert.Equal(expected, expression.Evaluate(Variables), 5);
    }

    [Theory]
    [InlineData("2x", 4f, 8f)]
    [InlineData("2x^2+3x-sin(x)/4", 0f, 0f)]
    [InlineData("X*X", 5f, 25f)]
    [InlineData("-x^2", 3f, 9f)]
    public void EvaluateForX_reads_algebra_with_x_and_X(string expr, float x, float expected)
    {
        // No options are passed, yet "2x" is read as a product, so this entry point must choose
        // algebra by itself.
        Assert.Equal(expected, SimpleMathExpression.EvaluateForX(expr, x), 5);

        var compiled = new SimpleMathExpression(expr, ALGEBRA);
        Assert.Equal(expected, compiled.EvaluateForX(x), 5);
        // Compared without tolerance: two runs with the same new x must agree exactly, even after
        // a run with another x.
        Assert.Equal(compiled.EvaluateForX(x + 1f), compiled.EvaluateForX(x + 1f));
    }

    /// <summary>
    /// The message tells the stage that failed. Bad syntax, a wrong argument count or a built-in
    /// name without its brackets fails to parse; a name the handler declines is an unhandled token;
    /// an operator short of operands, as in "2+", fails in evaluation. Arguments are counted per
    /// call: max(1,2,3)*min(4) has four in total, enough for two functions of two, and is still
    /// refused. An unknown function has no known count, so foo(1,2,3) gets as far as the handler.
    /// </summary>
    [Theory]
    [InlineData("2+3)", NONE, "Failed to parse expression: 2+3)")]
    [InlineData(")", NONE, "Failed to parse expression: )")]
    [InlineData("()", NONE, "Failed to parse expression: ()")]
    [InlineData("2$3", NONE, "Failed to parse expression: 2$3")]
    [InlineData("2x", NONE, "Failed to parse expression: 2x")]
    [InlineData("xy", EParseOptions.SINGLE_LETTER_VARIABLES, "Failed to parse expression: xy")]
    [InlineData("3\t+4", NONE, "Failed to parse expression: 3\t+4")] // only a blank triggers removal of whitespace
    [InlineData("(2+3", NONE, "Unhandled token: (")]
    [InlineData("xy", NONE, "Unhandled token: xy")]
    [InlineData("foo(1)", NONE, "Unhandled token: foo")]
    [InlineData("f(x)", EParseOptions.SINGLE_LETTER_VARIABLES, "Unhandled token: f")]
    [InlineData("2+", NONE, "Failed to evaluate expression: 2+")]
    [InlineData("", NONE, "Failed to evaluate expression: ")]
    [InlineData("1,2", NONE, "Failed to parse expression: 1,2")]
    [InlineData("max(1)", NONE, "Failed to parse expression: max(1)")]
    [InlineData("max(1,2,3)", NONE, "Failed to parse expression: max(1,2,3)")]
    [InlineData("max(1,2,3)*min(4)", NONE, "Failed to parse expression: max(1,2,3)*min(4)")]
    [InlineData("(1,2)*min(3)", NONE, "Failed to parse expression: (1,2)*min(3)")]
    [InlineData("sin(1,2)", NONE, "Failed to parse expression: sin(1,2)")]
    [InlineData("atan2(1)", NONE, "Failed to parse expression: atan2(1)")]
    [InlineData("max(min(1,2,3),4)", NONE, "Failed to parse expression: max(min(1,2,3),4)")]
    [InlineData("sqrt+4", NONE, "Failed to parse expression: sqrt+4")]
    [InlineData("2*max", NONE, "Failed to parse expression: 2*max")]
    [InlineData("foo(1,2,3)", NONE, "Unhandled token: foo")]
    public void Fails_with_the_documented_message(string expr, EParseOptions options, string message)
    {
        // Compiling and evaluating both happen inside the lambda, so an error from either stage is
        // caught here.
        var error = Assert.Throws<MathExpressionException>(() => SimpleMathExpression.Evaluate(expr, options, Variables));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("2+")]
    [InlineData("")]
    public void TryEvaluate_reports_a_malformed_stack_with_false_and_zero(string expr)
    {
        // In "2+" the plus finds one operand where it needs two. Evaluate throws for the same
        // text; this form returns false and still sets the result.
        Assert.False(SimpleMathExpression.TryEvaluate(expr, NONE, Variables, out float result));
        Assert.Equal(0f, result);
    }

    [Fact]
    public void EvaluateForX_rejects_other_variables()
    {
        // Here "y" gets its own message, unlike the "Unhandled token" that follows when a caller's
        // handler returns false.
        var error = Assert.Throws<MathExpressionException>(() => SimpleMathExpression.EvaluateForX("x+y", 1f));
        Assert.Equal("Unexpected variable: y", error.Message);
    }

    [Fact]
    public void An_unclosed_bracket_leaves_a_stray_token_that_a_handler_may_accept()
    {
        var expression = new SimpleMathExpression("(2+3", NONE);
        // The bracket that was never closed ends up last, behind the plus it enclosed.
        Assert.Equal(["2", "3", "+", "("], expression._pRpnTokens.Select(t => t._str));

        // Accepting "(" without touching the stack leaves 2+3 = 5 as the single value, which is a
        // valid end state. The Variables handler declines the same token, and evaluation then
        // throws.
        float result = expression.Evaluate((name, _) => name == "(");

        Assert.Equal(5f, result);
    }

    [Fact]
    public void Compiles_to_postfix_with_numbers_carrying_their_values()
    {
        var expression = new SimpleMathExpression("-x^2+max(1,-2.5)", NONE);

        // The prefix minus is compiled to "~", which keeps it apart from the binary "-". It stands
        // before "2 ^", so x is negated first and squared afterwards. The minus of -2.5 belongs to
        // the number and yields no token of its own.
        Assert.Equal(["x", "~", "2", "^", "1", "-2.5", "max", "+"], expression._pRpnTokens.Select(t => t._str));
        Assert.Equal([null, null, 2f, null, 1f, -2.5f, null, null], expression._pRpnTokens.Select(t => t._value));
    }

    [Fact]
    public void A_custom_function_gets_its_arguments_deepest_first()
    {
        var args = new float[2];
        bool Subtract(string name, SimpleMathExpression.IValueStack stack)
        {
            // The name is tested first, so a call for another name takes nothing off the stack.
            // PopValues fills the array in push order: args[0] is 10 and args[1] is 4, giving 6,
            // where the reverse order would give -6.
            if (name != "sub" || !stack.PopValues(2, args)) return false;
            stack.PushValues([args[0] - args[1]]);
            return true;
        }

        Assert.Equal(6f, SimpleMathExpression.Evaluate("sub(10,4)", NONE, Subtract));
    }

    [Fact]
    public void A_handler_may_push_more_values_than_the_formula_has_tokens()
    {
        bool Many(string name, SimpleMathExpression.IValueStack stack)
        {
            if (name == "sum")
            {
                var two = new float[2];
                if (!stack.PopValues(2, two)) return false;
                stack.PushValues([two[0] + two[1]]);
                return true;
            }
            // "pair" pushes two ones and any other name pushes a hundred, far more than the
            // formula has tokens, so the stack can't be sized by the token count alone.
            stack.PushValues(Enumerable.Repeat(1f, name == "pair" ? 2 : 100).ToArray());
            return true;
        }

        // A handler's own function takes what the handler's names pushed, whatever the commas say.
        Assert.Equal(5f, SimpleMathExpression.Evaluate("1+sum(pair)*2", NONE, Many));
        // A hundred ones and the literal 1 make 101 values. The plus turns two into one, and the
        // 100 left over are not a single result.
        Assert.False(SimpleMathExpression.TryEvaluate("many+1", NONE, Many, out _));
    }

    [Fact]
    public void A_handler_may_evaluate_the_same_expression_again()
    {
        // Set to null first so that the local function can capture it; the real expression is
        // assigned before the handler first runs.
        SimpleMathExpression expression = null!;
        int depth = 0;
        bool Nested(string name, SimpleMathExpression.IValueStack stack)
        {
            // The counter goes up before the nested call, which stops the recursion at one level.
            // The inner "a" gives 1, so the inner run gives 2 and the outer run 2+1 = 3.
            float value = depth++ == 0 ? expression.Evaluate(Nested) : 1f;
            stack.PushValues([value]);
            return true;
        }
        expression = new SimpleMathExpression("a+1", NONE);

        Assert.Equal(3f, expression.Evaluate(Nested));
    }

    [Fact]
    public void The_value_stack_pops_in_push_order_and_refuses_short_pops()
    {
        // The 2 is no upper limit: the push below puts three values on the stack.
        var stack = new SimpleMathExpression.ValueStack(2);
        stack.PushValues([1f, 2f, 3f]);
        var two = new float[2];

        // Both refusals, for too few values and for too short an array, must leave the stack as it
        // was. The pop after them still finds 2 and 3 on top, with 1 underneath.
        Assert.False(stack.PopValues(4, new float[4]));
        Assert.False(stack.PopValues(2, new float[1]));
        Assert.True(stack.PopValues(2, two));
        Assert.Equal([2f, 3f], two);
        Assert.Equal(1, stack._pCount);
    }

    [Theory]
    [InlineData("+", 1, true)]
    [InlineData("-", 1, true)]
    [InlineData("*", 2, true)]
    [InlineData("/", 2, true)]
    [InlineData("%", 2, true)]
    [InlineData("^", 3, false)]
    [InlineData("~", 4, false)]
    public void The_operator_table(string op, int precedence, bool left)
    {
        // The formula is irrelevant here; an instance is needed to reach the operator lookups.
        var expression = new SimpleMathExpression("1", NONE);

        Assert.True(expression.IsOperator(op));
        Assert.Equal(precedence, expression.GetOperatorPrecedence(op));
        Assert.Equal(left, expression.IsOperatorLeftAssociative(op));
        // Repeated lookups must give the same object, not an equal copy.
        Assert.Same(expression.FindOperator(op), expression.FindOperator(op));
        Assert.False(expression.IsOperator("max"));
    }
}
